using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace SaucerHop.Platform;

/// <summary>
/// Reading helpers shared by the animation and sound parsers: each check records a
/// <see cref="ContentError"/> at the node's line and returns a fallback, so one pass finds
/// every mistake in a file.
/// </summary>
internal sealed class YamlChecks
{
    public YamlChecks(string file) { this.file = file; }

    public readonly string file;
    public readonly List<ContentError> errors = new();
    /// <summary>Names a value may be one of (sprites of an animation), for "did you mean" hints.</summary>
    public IEnumerable<string>? names { get; init; }

    public static int Line(YamlNode node) => (int)Math.Max(1, node.Start.Line);

    public void Error(YamlNode node, string message) => errors.Add(new ContentError(file, Line(node), message));
    public void Error(int line, string message) => errors.Add(new ContentError(file, Math.Max(1, line), message));

    /// <summary>Loads the single document of a file; a syntax error is recorded and null returned.</summary>
    public YamlNode? Load(string text)
    {
        var parser = new YamlGuard(text);
        // The parser may point just past the end of the text; keep the line inside the file.
        int lines = YamlGuard.LineCount(text);
        try
        {
            var stream = new YamlStream();
            stream.Load(parser);
            if (stream.Documents.Count == 0) { Error(1, "the file is empty"); return null; }
            return stream.Documents[0].RootNode;
        }
        catch (YamlException e)
        {
            var msg = Yaml.StripMarks(e.InnerException?.Message ?? e.Message);
            Error((int)Math.Clamp(e.Start.Line, 1, lines), $"not valid YAML: {msg}");
            return null;
        }
        catch (InvalidOperationException)
        {
            int line = parser.Current is { } last ? (int)Math.Clamp(last.End.Line, 1, lines) : 1;
            Error(line, "not valid YAML (an unclosed bracket or quote?)");
            return null;
        }
    }

    public YamlMappingNode? Mapping(YamlNode node, string what)
    {
        if (node is YamlMappingNode m) return m;
        Error(node, $"{what} must be a mapping");
        return null;
    }

    public YamlSequenceNode? Sequence(YamlNode node, string what)
    {
        if (node is YamlSequenceNode s) return s;
        Error(node, $"{what} must be a list");
        return null;
    }

    public static string? Scalar(YamlNode node) => node is YamlScalarNode s ? s.Value : null;

    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode s && s.Style == YamlDotNet.Core.ScalarStyle.Plain && (s.Value is null or "" or "~" or "null");

    public static bool TryFloat(YamlNode node, out float value)
    {
        value = 0;
        return node is YamlScalarNode s && s.Value != null &&
               float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    public float Float(YamlNode node, string what, float fallback = 0)
    {
        if (TryFloat(node, out var v)) return v;
        Error(node, $"{what} must be a number, not '{Describe(node)}'");
        return fallback;
    }

    public static bool TryBool(YamlNode node, out bool value)
    {
        value = false;
        var s = Scalar(node);
        if (string.Equals(s, "true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        return string.Equals(s, "false", StringComparison.OrdinalIgnoreCase);
    }

    public string? Text(YamlNode node, string what)
    {
        var s = Scalar(node);
        if (!string.IsNullOrEmpty(s)) return s;
        Error(node, $"{what} must be a text");
        return null;
    }

    /// <summary>Reads a list of 2 to 4 numbers ("[x, y]"); records an error and returns null otherwise.</summary>
    public float[]? Numbers(YamlNode node, string what, int min, int max)
    {
        if (node is YamlSequenceNode seq && seq.Children.Count >= min && seq.Children.Count <= max)
        {
            var values = new float[seq.Children.Count];
            bool ok = true;
            for (int i = 0; i < values.Length; i++)
                if (!TryFloat(seq.Children[i], out values[i])) ok = false;
            if (ok) return values;
        }
        var shape = min == max ? $"{min}" : $"{min} to {max}";
        Error(node, $"{what} must be a list of {shape} numbers, not '{Describe(node)}'");
        return null;
    }

    /// <summary>Reports every key of <paramref name="map"/> that is not in <paramref name="known"/>.</summary>
    public void OnlyKeys(YamlMappingNode map, string what, params string[] known)
    {
        foreach (var entry in map.Children)
        {
            var key = Scalar(entry.Key);
            if (key == null || Array.IndexOf(known, key) < 0)
                Error(entry.Key, $"unknown key '{key}' in {what}{Suggest.DidYouMean(key ?? "", known)} (known: {string.Join(", ", known)})");
        }
    }

    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var entry in map.Children)
            if (Scalar(entry.Key) == key) return entry.Value;
        return null;
    }

    public static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s => s.Value ?? "",
        YamlSequenceNode => "a list",
        YamlMappingNode => "a mapping",
        _ => "?",
    };
}
