using System.Text;

namespace SaucerHop.Platform;

/// <summary>Whole-file writes that never leave a half-written file: temporary file in the same folder, flush, rename.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string contents, string? backupPath = null) =>
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(contents), backupPath);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; with <paramref name="backupPath"/>, the previous file is kept there.</summary>
    public static void WriteAllBytes(string path, byte[] bytes, string? backupPath = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (backupPath != null && File.Exists(full))
                File.Copy(full, backupPath, overwrite: true);
            File.Move(tmp, full, overwrite: true);
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Moves a bad file aside as "name.corrupt" (replacing an older one) and returns the new path, or null if it could not be moved.</summary>
    public static string? SetAside(string path)
    {
        var aside = path + ".corrupt";
        try { File.Move(path, aside, overwrite: true); return aside; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
