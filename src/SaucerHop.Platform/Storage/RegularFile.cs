using System.Runtime.InteropServices;

namespace SaucerHop.Platform;

/// <summary>What a path names on disk.</summary>
public enum PathKind { Missing, Regular, Directory, Other }

/// <summary>How a bounded read of a regular file went.</summary>
public enum ReadStatus { Ok, Missing, NotRegular, TooLarge, Failed }

/// <summary>
/// Reads of whole files that the game did not make itself (saves, preferences, input scripts):
/// only regular files, never more than a given size, and never a wait on a FIFO or a device.
/// </summary>
public static partial class RegularFile
{
    /// <summary>What <paramref name="path"/> is, following links. Never blocks: nothing is opened.</summary>
    public static PathKind Kind(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatxMode(path, out var mode, out var missing))
        {
            if (missing) return PathKind.Missing;
            return (mode & S_IFMT) switch
            {
                S_IFREG => PathKind.Regular,
                S_IFDIR => PathKind.Directory,
                _ => PathKind.Other,
            };
        }
        if (Directory.Exists(path)) return PathKind.Directory;
        return File.Exists(path) ? PathKind.Regular : PathKind.Missing;
    }

    /// <summary>
    /// Reads the whole of a regular file of at most <paramref name="maxBytes"/> bytes. Returns null
    /// with the reason in <paramref name="problem"/> when it is missing, not a regular file, too large
    /// or cannot be read; throws nothing.
    /// </summary>
    public static byte[]? TryRead(string path, int maxBytes, out string problem) =>
        Read(path, maxBytes, out var bytes, out problem) == ReadStatus.Ok ? bytes : null;

    /// <summary>As <see cref="TryRead"/>, telling why a read failed.</summary>
    public static ReadStatus Read(string path, int maxBytes, out byte[]? bytes, out string problem)
    {
        bytes = null;
        problem = "";
        switch (Kind(path))
        {
            case PathKind.Missing: problem = "no such file"; return ReadStatus.Missing;
            case PathKind.Directory: problem = "it is a folder, not a file"; return ReadStatus.NotRegular;
            case PathKind.Other: problem = "it is not a regular file (a FIFO, socket or device)"; return ReadStatus.NotRegular;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            bytes = ReadBounded(fs, maxBytes, out problem);
            return bytes != null ? ReadStatus.Ok : ReadStatus.TooLarge;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "no such file";
            return ReadStatus.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return ReadStatus.Failed;
        }
    }

    /// <summary>Reads a stream to its end, refusing more than <paramref name="maxBytes"/> bytes.</summary>
    public static byte[]? ReadBounded(Stream s, int maxBytes, out string problem)
    {
        problem = "";
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(81920, maxBytes + 1)];
        int n;
        while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes)
            {
                problem = $"larger than {Describe(maxBytes)}";
                return null;
            }
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>A size in bytes as people read it ("1 MiB").</summary>
    public static string Describe(int bytes) =>
        bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : bytes % 1024 == 0 ? $"{bytes >> 10} KiB" : $"{bytes} bytes";

    const ushort S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;
    const int AT_FDCWD = -100, ENOENT = 2, ENOTDIR = 20;
    const uint STATX_TYPE = 1;

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct StatxBuffer
    {
        [FieldOffset(28)] public ushort mode;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, out StatxBuffer buffer);

    /// <summary>The file type bits of a path; false when the call itself is not available.</summary>
    static bool TryStatxMode(string path, out ushort mode, out bool missing)
    {
        mode = 0;
        missing = false;
        try
        {
            if (Statx(AT_FDCWD, path, 0, STATX_TYPE, out var b) == 0)
            {
                mode = b.mode;
                return true;
            }
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) { missing = true; return true; }
            // Any other refusal (no rights on a parent, a name too long): .NET's own checks report it.
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
