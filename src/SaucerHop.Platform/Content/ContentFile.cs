using System.Text;

namespace SaucerHop.Platform;

/// <summary>
/// Reads content files: only regular files with text in them, up to a size limit, as UTF-8 (through
/// <see cref="RegularFile"/>, so a FIFO or device is refused without being opened).
/// </summary>
internal static class ContentFile
{
    /// <summary>Scene files: far above the largest level, enough for a 1000-column tile map of 1000 rows.</summary>
    public const int SceneLimit = 2 << 20;
    /// <summary>Templates, sprites, sounds, animations and text tables.</summary>
    public const int AssetLimit = 1 << 20;

    static readonly UTF8Encoding strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The problems of one file with every line kept inside it (a parser may point one past the end).</summary>
    public static List<ContentError> InsideFile(IEnumerable<ContentError> errors, string file, string text)
    {
        int lines = YamlGuard.LineCount(text);
        return errors.Select(e => e.file == file ? e with { line = Math.Clamp(e.line, 1, lines) } : e).ToList();
    }

    /// <summary>The file's text, or null with the reason in <paramref name="problem"/> ("is a FIFO ...", to follow "the file").</summary>
    public static string? Read(string path, int limit, out string? problem)
    {
        var status = RegularFile.Read(path, limit, out var bytes, out var why);
        problem = status switch
        {
            ReadStatus.Ok => bytes is { Length: > 0 } ? null : "is empty",
            ReadStatus.TooLarge => $"is {why}, the most content files of this kind may hold",
            ReadStatus.NotRegular => why.StartsWith("it ", StringComparison.Ordinal) ? why[3..] : why,
            _ => $"cannot be read: {why}",
        };
        if (problem != null) return null;
        int start = bytes!.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try { return strict.GetString(bytes!, start, bytes!.Length - start); }
        catch (DecoderFallbackException) { problem = "is not UTF-8 text"; return null; }
    }
}
