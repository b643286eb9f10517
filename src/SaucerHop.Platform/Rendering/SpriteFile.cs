using System.Globalization;
using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// Reads pixel-art sprite text files (Content/sprites/*.txt): a header (<c>ppu</c>, <c>pivot</c>),
/// a <c>palette</c> of one-character names and a block of <c>pixels</c> rows, top row first.
/// </summary>
/// <remarks>
/// A <c>#</c> at the start of a line or after whitespace, followed by whitespace or the end of the
/// line, starts a comment. So <c>#2E3440</c> is a colour, and a palette entry <c># = #FF0000</c>
/// still names the character <c>#</c> (the entry's character is read before comments are cut).
/// </remarks>
public static class SpriteFile
{
    const float DefaultPixelsPerUnit = 16f;

    enum Section { Header, Palette, Pixels }

    /// <summary>Parses one sprite file; <paramref name="file"/> names it in errors. Throws <see cref="ContentException"/> with every mistake found.</summary>
    public static Sprite Parse(string text, string name, string file)
    {
        var errors = new List<ContentError>();
        var palette = new Dictionary<char, Color>();
        var rows = new List<string>();
        var rowLines = new List<int>();
        float ppu = DefaultPixelsPerUnit;
        var pivot = new Vector2(0.5f, 0.5f);
        var section = Section.Header;
        bool sawPixels = false;

        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var raw = lines[i];
            void Error(string message) => errors.Add(new ContentError(file, lineNo, message));

            // A palette entry names its character first: "# = #FF0000" is an entry, not a comment.
            if (section == Section.Palette && TryPaletteEntry(raw, out var key, out var rest))
            {
                var value = StripComment(rest).Trim();
                if (palette.ContainsKey(key)) Error($"palette character '{key}' is defined twice");
                else
                {
                    // A bad colour still defines its character, so the rows do not repeat the mistake.
                    if (!TryParseColour(value, out var colour)) Error($"bad colour '{value}' for '{key}' (expected transparent, #RRGGBB or #RRGGBBAA)");
                    palette[key] = colour;
                }
                continue;
            }

            var line = StripComment(raw);
            if (line.Trim().Length == 0) continue;

            if (TryHeader(line, out var header, out var arg))
            {
                switch (header)
                {
                    case "ppu":
                        if (!float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out ppu) || !(ppu > 0))
                        {
                            Error($"ppu must be a positive number, not '{arg}'");
                            ppu = DefaultPixelsPerUnit;
                        }
                        section = Section.Header;
                        break;
                    case "pivot":
                        if (!TryParsePivot(arg, out pivot))
                        {
                            Error($"pivot must be two numbers (fractions of the size from the bottom left), not '{arg}'");
                            pivot = new Vector2(0.5f, 0.5f);
                        }
                        section = Section.Header;
                        break;
                    case "palette":
                        if (arg.Length > 0) Error("palette entries go on the lines below 'palette:'");
                        section = Section.Palette;
                        break;
                    case "pixels":
                        if (arg.Length > 0) Error("pixel rows go on the lines below 'pixels:'");
                        section = Section.Pixels;
                        sawPixels = true;
                        break;
                }
                continue;
            }

            switch (section)
            {
                case Section.Palette:
                    Error($"bad palette entry '{line.Trim()}' (expected 'c = #RRGGBB')");
                    break;
                case Section.Pixels:
                    rows.Add(line.Trim());
                    rowLines.Add(lineNo);
                    break;
                default:
                    Error($"unexpected line '{line.Trim()}' (expected ppu:, pivot:, palette: or pixels:)");
                    break;
            }
        }

        if (!sawPixels) errors.Add(new ContentError(file, lines.Length, "missing 'pixels:' section"));
        else if (rows.Count == 0) errors.Add(new ContentError(file, lines.Length, "no pixel rows under 'pixels:'"));

        int width = CommonWidth(rows);
        var pixels = new Color[width * rows.Count];
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Length != width)
            {
                errors.Add(new ContentError(file, rowLines[r], $"row {r + 1} is {row.Length} pixels wide; the other rows are {width}"));
                continue;
            }
            for (int c = 0; c < row.Length; c++)
            {
                if (palette.TryGetValue(row[c], out var colour)) { pixels[r * width + c] = colour; continue; }
                errors.Add(new ContentError(file, rowLines[r], $"unknown character '{row[c]}' in pixels (not in the palette)"));
                break;
            }
        }

        if (errors.Count > 0) throw new ContentException(errors);
        return new Sprite(name, width, rows.Count, pixels, ppu, pivot);
    }

    /// <summary>Cuts a comment: '#' at the start or after whitespace, followed by whitespace or the end.</summary>
    static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] != '#') continue;
            bool startsWord = i == 0 || char.IsWhiteSpace(line[i - 1]);
            bool endsWord = i + 1 == line.Length || char.IsWhiteSpace(line[i + 1]);
            if (startsWord && endsWord) return line[..i];
        }
        return line;
    }

    /// <summary>An unindented "key:" line with one of the known keys.</summary>
    static bool TryHeader(string line, out string key, out string arg)
    {
        key = ""; arg = "";
        if (line.Length == 0 || char.IsWhiteSpace(line[0])) return false;
        int colon = line.IndexOf(':');
        if (colon <= 0) return false;
        var k = line[..colon].Trim();
        if (k is not ("ppu" or "pivot" or "palette" or "pixels")) return false;
        key = k;
        arg = line[(colon + 1)..].Trim();
        return true;
    }

    /// <summary>"c = value": one non-space character, an equals sign, the rest.</summary>
    static bool TryPaletteEntry(string line, out char key, out string rest)
    {
        key = '\0'; rest = "";
        var t = line.TrimStart();
        if (t.Length < 2 || char.IsWhiteSpace(t[0])) return false;
        int j = 1;
        while (j < t.Length && (t[j] == ' ' || t[j] == '\t')) j++;
        if (j >= t.Length || t[j] != '=') return false;
        key = t[0];
        rest = t[(j + 1)..];
        return true;
    }

    static bool TryParseColour(string value, out Color colour)
    {
        colour = Color.clear;
        if (value == "transparent") return true;
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        for (int i = 1; i < value.Length; i++)
            if (!Uri.IsHexDigit(value[i])) return false;
        return Color.TryParseHtml(value, out colour);
    }

    static bool TryParsePivot(string arg, out Vector2 pivot)
    {
        pivot = default;
        var parts = arg.Trim('[', ']').Split(new[] { ' ', ',', '\t' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2) return false;
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)) return false;
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)) return false;
        pivot = new Vector2(x, y);
        return true;
    }

    /// <summary>
    /// The width most rows have (on a tie, the first row's): a row that differs is the one to
    /// blame, even when it is the first.
    /// </summary>
    static int CommonWidth(List<string> rows)
    {
        if (rows.Count == 0) return 0;
        var counts = new Dictionary<int, int>();
        foreach (var r in rows) counts[r.Length] = counts.GetValueOrDefault(r.Length) + 1;
        int width = rows[0].Length;
        foreach (var (w, n) in counts)
            if (n > counts[width]) width = w;
        return width;
    }
}
