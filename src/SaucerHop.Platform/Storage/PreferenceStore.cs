using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace SaucerHop.Platform;

/// <summary>
/// The key-value preference store: integer, float and text values. Changes stay in memory
/// until <see cref="Save"/> (or a clean exit) writes the whole file at once.
/// </summary>
public sealed class PreferenceStore
{
    enum Kind { Int, Float, Text }
    readonly record struct Entry(Kind kind, long i, float f, string? s);

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly Log log;
    bool dirty;

    public PreferenceStore(string path, Log log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    /// <summary>The file the store is written to.</summary>
    public string path { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) && e.kind == Kind.Int ? (int)e.i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.kind == Kind.Text ? e.s! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { if (values.Count > 0) dirty = true; values.Clear(); }

    void Set(string key, Entry e)
    {
        values[key] = e;
        dirty = true;
    }

    /// <summary>Writes the whole store to disk. A failure is logged; the values stay in memory for the next try.</summary>
    public void Save()
    {
        if (!dirty && File.Exists(path)) return;
        var root = new JsonObject();
        foreach (var (k, e) in values)
            root[k] = e.kind switch
            {
                Kind.Int => new JsonObject { ["int"] = e.i },
                Kind.Float => new JsonObject { ["float"] = e.f },
                _ => new JsonObject { ["text"] = e.s },
            };
        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot write preferences to {path}: {ex.Message}");
        }
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot read preferences {path}: {ex.Message}; starting with none");
            return;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) throw new JsonException("not an object");
            var parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var (k, node) in root)
            {
                if (node is not JsonObject v || v.Count != 1) throw new JsonException($"bad value for '{k}'");
                var (kind, val) = v.First();
                parsed[k] = kind switch
                {
                    "int" => new Entry(Kind.Int, val!.GetValue<long>(), 0, null),
                    "float" => new Entry(Kind.Float, 0, val!.GetValue<float>(), null),
                    "text" => new Entry(Kind.Text, 0, 0, val!.GetValue<string>()),
                    _ => throw new JsonException($"unknown kind '{kind}' for '{k}'"),
                };
            }
            foreach (var (k, e) in parsed) values[k] = e;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentNullException)
        {
            var aside = AtomicFile.SetAside(path);
            log.Warning($"preferences file {path} is unreadable ({ex.Message}); set aside as {aside ?? "(could not move)"}, starting with none");
            values.Clear();
        }
    }

    public override string ToString() => string.Join(", ", values.Select(kv => $"{kv.Key}={Format(kv.Value)}"));

    static string Format(Entry e) => e.kind switch
    {
        Kind.Int => e.i.ToString(CultureInfo.InvariantCulture),
        Kind.Float => e.f.ToString(CultureInfo.InvariantCulture),
        _ => e.s!,
    };
}
