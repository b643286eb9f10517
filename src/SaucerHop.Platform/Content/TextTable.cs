using YamlDotNet.RepresentationModel;

namespace SaucerHop.Platform;

/// <summary>
/// Every text the game shows, keyed by name, with one column per language. Read from
/// texts/&lt;group&gt;.yaml: each file maps a key to <c>{ es: "...", en: "...", it: "...", pt: "..." }</c>,
/// and the key of an entry is "group.key" (<c>menu.niveles</c>, <c>skull.burla7</c>).
/// </summary>
public sealed class TextTable
{
    /// <summary>The language columns, in the order files list them.</summary>
    public static readonly IReadOnlyList<string> Columns = ["es", "en", "it", "pt"];

    public static readonly TextTable Empty = new(new Dictionary<string, string[]>(), new List<string>(), Array.Empty<ContentError>());

    readonly Dictionary<string, string[]> rows;
    readonly List<string> order;

    TextTable(Dictionary<string, string[]> rows, List<string> order, IReadOnlyList<ContentError> errors)
    {
        this.rows = rows; this.order = order; this.errors = errors;
    }

    /// <summary>Problems found while reading the files; the entries that were well formed are still there.</summary>
    public IReadOnlyList<ContentError> errors { get; }

    /// <summary>Every key, file by file (files sorted by name), each file in its own order.</summary>
    public IReadOnlyList<string> Keys => order;

    public bool Has(string key) => rows.ContainsKey(key);

    /// <summary>The keys of one file in file order (<c>KeysOf("skull")</c>).</summary>
    public IReadOnlyList<string> KeysOf(string group)
    {
        var prefix = group + ".";
        return order.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="column"/> ("es", "en", "it", "pt").
    /// A key the table lacks gives the key itself, so a missing text shows on screen instead of failing.
    /// </summary>
    public string Get(string key, string column)
    {
        int c = ColumnIndex(column);
        return rows.TryGetValue(key, out var texts) && c >= 0 ? texts[c] : key;
    }

    static int ColumnIndex(string column)
    {
        for (int i = 0; i < Columns.Count; i++)
            if (Columns[i] == column) return i;
        return -1;
    }

    /// <summary>Reads every texts/*.yaml of a content root; no folder gives an empty table.</summary>
    public static TextTable Load(string root, Func<string, string> label)
    {
        var folder = Path.Combine(root, "texts");
        if (!Directory.Exists(folder)) return Empty;
        var files = Directory.GetFiles(folder, "*.yaml");
        Array.Sort(files, StringComparer.Ordinal);
        var sources = new List<(string group, string file, string text)>();
        var errors = new List<ContentError>();
        foreach (var f in files)
        {
            if (ContentFile.Read(f, ContentFile.AssetLimit, out var problem) is { } text) sources.Add((Path.GetFileNameWithoutExtension(f), label(f), text));
            else errors.Add(new ContentError(label(f), 1, $"the file {problem}"));
        }
        var table = Parse(sources);
        return errors.Count == 0 ? table : new TextTable(table.rows, table.order, errors.Concat(table.errors).ToList());
    }

    /// <summary>Builds a table from (group, file label, text) sources; every mistake becomes an error at its line.</summary>
    public static TextTable Parse(IEnumerable<(string group, string file, string text)> sources)
    {
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var order = new List<string>();
        var errors = new List<ContentError>();
        foreach (var (group, file, text) in sources)
        {
            var y = new YamlChecks(file);
            var root = y.Load(text);
            if (root != null && y.Mapping(root, "a text file") is { } map)
            {
                foreach (var entry in map.Children)
                {
                    var name = YamlChecks.Scalar(entry.Key);
                    if (string.IsNullOrEmpty(name)) { y.Error(entry.Key, "a text key must be a name"); continue; }
                    // The YAML reader already rejects a key written twice in one file.
                    var key = group + "." + name;
                    if (ReadRow(y, entry.Value, name) is { } row)
                    {
                        rows[key] = row;
                        order.Add(key);
                    }
                }
            }
            errors.AddRange(y.errors);
        }
        return new TextTable(rows, order, errors);
    }

    static string[]? ReadRow(YamlChecks y, YamlNode node, string name)
    {
        if (y.Mapping(node, $"the text '{name}'") is not { } map) return null;
        y.OnlyKeys(map, $"the text '{name}'", [.. Columns]);
        var row = new string[Columns.Count];
        bool complete = true;
        for (int i = 0; i < Columns.Count; i++)
        {
            var value = YamlChecks.Get(map, Columns[i]);
            if (value == null) { y.Error(map, $"the text '{name}' has no '{Columns[i]}'"); complete = false; continue; }
            if (value is not YamlScalarNode s || YamlChecks.IsNull(value))
            {
                y.Error(value, $"'{Columns[i]}' of the text '{name}' must be a text");
                complete = false;
                continue;
            }
            row[i] = s.Value ?? "";
        }
        return complete ? row : null;
    }
}
