using System.Text;

namespace SaucerHop.Platform;

/// <summary>
/// Reads content files: only regular files with text in them, up to a size limit, as UTF-8.
/// A FIFO, device or special file reports a size of 0 and is never opened (opening a FIFO would
/// wait for a writer), so an empty file and such a file get the same message.
/// </summary>
internal static class ContentFile
{
    /// <summary>Scene files: far above the largest level, enough for a 1000-column tile map of 1000 rows.</summary>
    public const long SceneLimit = 2 << 20;
    /// <summary>Templates, sprites, sounds, animations and text tables.</summary>
    public const long AssetLimit = 1 << 20;

    static readonly UTF8Encoding strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The problems of one file with every line kept inside it (a parser may point one past the end).</summary>
    public static List<ContentError> InsideFile(IEnumerable<ContentError> errors, string file, string text)
    {
        int lines = YamlGuard.LineCount(text);
        return errors.Select(e => e.file == file ? e with { line = Math.Clamp(e.line, 1, lines) } : e).ToList();
    }

    /// <summary>The file's text, or null with the reason in <paramref name="problem"/>.</summary>
    public static string? Read(string path, long limit, out string? problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = Directory.Exists(path) ? "is a folder, not a file" : "no such file"; return null; }
            if (info.Length == 0) { problem = "is empty (or not a regular file)"; return null; }
            if (info.Length > limit) { problem = $"is {info.Length} bytes; content files of this kind may hold at most {limit}"; return null; }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // Read at most one byte past the limit, in case the file grew since it was measured.
            var buffer = new byte[Math.Min(limit + 1, info.Length + 1)];
            int read = 0, n;
            while (read < buffer.Length && (n = stream.Read(buffer, read, buffer.Length - read)) > 0) read += n;
            if (read > limit) { problem = $"holds more than {limit} bytes, the most content files of this kind may hold"; return null; }
            int start = read >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
            return strict.GetString(buffer, start, read - start);
        }
        catch (DecoderFallbackException) { problem = "is not UTF-8 text"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot be read ({e.Message})";
        }
        return null;
    }
}
