using System.Text;

namespace SaucerHop.Platform;

/// <summary>
/// Whole-file writes that never leave a half-written file: temporary file in the same folder,
/// flush, fsync, rename. A kill at any moment leaves either the old or the new complete file.
/// </summary>
public static class AtomicFile
{
    /// <summary>Temporary files are named ".NAME.PID.ID.tmp" beside the file they become.</summary>
    const string TempSuffix = ".tmp";

    public static void WriteAllText(string path, string contents, string? backupPath = null) =>
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(contents), backupPath);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; with <paramref name="backupPath"/>, the previous file is kept there (atomically too).</summary>
    public static void WriteAllBytes(string path, byte[] bytes, string? backupPath = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var id = Guid.NewGuid().ToString("N");
        if (backupPath != null && File.Exists(full)) TryCopy(full, backupPath, TempPath(full, id, backup: true));
        Write(full, TempPath(full, id), bytes);
    }

    /// <summary>
    /// The temporary file beside <paramref name="full"/> of the writer <paramref name="id"/>:
    /// ".NAME.PID.ID.tmp", or ".NAME.PID.ID.bak.tmp" for the copy that becomes its backup. The
    /// name carries the process, so <see cref="RemoveLeftovers"/> knows whose it is.
    /// </summary>
    public static string TempPath(string full, string id, bool backup = false) =>
        Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{id}{(backup ? ".bak" : "")}{TempSuffix}");

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="tempPath"/>, flushes it to the disk and renames it over <paramref name="path"/>.</summary>
    public static void Write(string path, string tempPath, ReadOnlySpan<byte> bytes)
    {
        try
        {
            using (var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
        }
        finally
        {
            TryDelete(tempPath);
        }
    }

    /// <summary>
    /// Copies a file atomically (through <paramref name="tempPath"/>), so the copy is always whole.
    /// Returns null when it worked, else the reason; never throws.
    /// </summary>
    public static string? TryCopy(string from, string to, string tempPath)
    {
        try
        {
            var bytes = RegularFile.TryRead(from, MaxCopy, out var problem);
            if (bytes == null) return problem;
            Write(to, tempPath, bytes);
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    /// <summary>Backups are of small files; a larger one is not copied.</summary>
    const int MaxCopy = 16 << 20;

    /// <summary>
    /// Moves a bad file (or a folder, FIFO or device where a file should be) aside as
    /// "name.corrupt", or the next free "name.corrupt.N" when older bad files are there: they are
    /// kept, as the player may still want them. Past <see cref="MaxAside"/> of them the newest
    /// file replaces the last one. Returns the new path, or null if it could not be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        var aside = path + ".corrupt";
        try
        {
            if (RegularFile.Kind(aside) != PathKind.Missing) aside = FreeName(aside) ?? $"{aside}.{MaxAside}";
            if (RegularFile.Kind(path) == PathKind.Directory) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>How many numbered copies beside "name.corrupt" are kept at most.</summary>
    public const int MaxAside = 99;

    static string? FreeName(string stem)
    {
        for (int n = 1; n <= MaxAside; n++)
            if (RegularFile.Kind($"{stem}.{n}") == PathKind.Missing) return $"{stem}.{n}";
        return null;
    }

    /// <summary>
    /// Removes the temporary files of writes that a killed run left in <paramref name="folder"/>
    /// (those of processes still running are left alone). Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "." + "*" + TempSuffix))
            {
                if (!TryOwner(Path.GetFileName(f), out int pid) || pid == Environment.ProcessId || IsRunning(pid)) continue;
                if (TryDelete(f)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>The process id in a temporary file's name ".NAME.PID.ID[.bak].tmp".</summary>
    static bool TryOwner(string name, out int pid)
    {
        pid = 0;
        var parts = name.Split('.');
        // "", NAME parts..., PID, ID, [bak,] tmp
        int at = parts.Length >= 2 && parts[^2] == "bak" ? parts.Length - 4 : parts.Length - 3;
        return at >= 1 && int.TryParse(parts[at], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out pid);
    }

    static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
