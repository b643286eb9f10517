/*
 * Loads YAML text and answers simple questions about its nodes. Load runs the text through
 * YamlGuard and turns parse failures into ContentError entries. The node helpers report nothing
 * themselves: they answer null or false when a node does not fit, and callers such as ValueReader
 * word the error with Line and Show.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace SaucerHop.Platform;

/// <summary>Small helpers over YamlDotNet's representation model.</summary>
internal static class Yaml
{
    public static int Line(YamlNode n) => (int)n.Start.Line;

    /// <summary>Parses a whole file; a syntax error is reported with its line (inside the file) and gives null.</summary>
    public static YamlNode? Load(string text, string file, List<ContentError> errors)
    {
        var parser = new YamlGuard(text);
        int lines = YamlGuard.LineCount(text);
        int Clamp(long line) => (int)Math.Clamp(line, 1, lines);
        try
        {
            var stream = new YamlStream();
            stream.Load(parser);
            // A text with no document gives null without adding an error, so null alone does not
            // prove a failure. Only the first document is used.
            return stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
        }
        catch (YamlException e)
        {
            errors.Add(new ContentError(file, Clamp(e.Start.Line), StripMarks(e.Message)));
            return null;
        }
        catch (InvalidOperationException)
        {
            // The scanner gives up on some malformed input without a position; the last event read is close.
            int line = parser.Current is { } last ? Clamp(last.End.Line) : 1;
            errors.Add(new ContentError(file, line, "YAML syntax error (an unclosed bracket or quote?)"));
            return null;
        }
    }

    /// <summary>YamlDotNet prefixes messages with "(Line: .., Col: ..) - (Line: .., Col: ..): ".</summary>
    internal static string StripMarks(string message)
    {
        // Searching for "): " skips the first bracket, which is followed by " - ", and cuts after
        // the second.
        int k = message.StartsWith('(') ? message.IndexOf("): ", StringComparison.Ordinal) : -1;
        if (k >= 0) message = message[(k + 3)..];
        const string duplicate = "Duplicate key ";
        return message.StartsWith(duplicate, StringComparison.Ordinal) ? $"duplicate key '{message[duplicate.Length..]}'" : message;
    }

    /// <summary>An empty value, <c>~</c> or <c>null</c> (unquoted).</summary>
    public static bool IsNull(YamlNode n) =>
        n is YamlScalarNode s && s.Style is ScalarStyle.Plain or ScalarStyle.Any
        && (string.IsNullOrEmpty(s.Value) || s.Value is "~" or "null" or "Null" or "NULL");

    /// <summary>
    /// A quoted "null" is ordinary text here; only the unquoted form gives null.
    /// </summary>
    public static string? Text(YamlNode n) => n is YamlScalarNode s && !IsNull(n) ? s.Value : null;

    public static bool TryNumber(YamlNode n, out double v)
    {
        v = 0;
        // Quoting matters: "12" in quotes is text, not a number.
        if (n is not YamlScalarNode { Value: { } s } scalar || scalar.Style is not (ScalarStyle.Plain or ScalarStyle.Any)) return false;
        // The invariant culture reads 1.5 alike on every machine. IsFinite rejects NaN and
        // Infinity, which TryParse accepts.
        return double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);
    }

    /// <summary>
    /// The result tells whether the node is a bool, and v its value. Unlike TryNumber, this ignores
    /// quotes; yes and on are refused.
    /// </summary>
    public static bool TryBool(YamlNode n, out bool v)
    {
        v = false;
        if (n is not YamlScalarNode { Value: { } s }) return false;
        if (s is "true" or "True" or "TRUE") { v = true; return true; }
        return s is "false" or "False" or "FALSE";
    }

    /// <summary>A sequence of 2..max numbers.</summary>
    public static float[]? Numbers(YamlNode n, int min, int max)
    {
        // Both bounds are inclusive, so equal ones demand an exact length. One item that is not a
        // number voids the whole list.
        if (n is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max) return null;
        var r = new float[seq.Children.Count];
        for (int i = 0; i < r.Length; i++)
        {
            if (!TryNumber(seq.Children[i], out var d)) return null;
            r[i] = (float)d;
        }
        return r;
    }

    public static string Show(YamlNode n) => n switch
    {
        YamlScalarNode s => $"'{s.Value}'",
        YamlSequenceNode => "a list",
        YamlMappingNode => "a map",
        _ => "?",
    };
}
