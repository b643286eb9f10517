using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace SaucerHop.Platform;

/// <summary>
/// The key-value preference store: integer, float and text values. Changes stay in memory
/// until <see cref="Save"/> (or a clean exit) hands a copy of them to the background writer,
/// which writes the whole file.
/// Reading accepts any file: one that cannot be parsed is set aside as ".corrupt", a bad entry
/// in a good file is dropped with a warning naming its key.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Preferences are a few keys; a larger file is not read.</summary>
    public const int MaxFileBytes = 1 << 20;

    enum Kind { Int, Float, Text }
    readonly record struct Entry(Kind kind, long i, float f, string? s)
    {
        public bool SameAs(Entry o) => kind == o.kind && i == o.i
            && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(o.f) && string.Equals(s, o.s, StringComparison.Ordinal);
    }

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly Log log;
    readonly FileWriter.Target target;
    /// <summary>The copy the next save fills, handed back by the last one.</summary>
    Copy? next;
    bool dirty;
    /// <summary>The file exists (it was read, or a save has been handed over).</summary>
    bool onDisk;

    public PreferenceStore(string path, Log log, FileWriter writer)
    {
        this.path = path;
        this.log = log;
        target = writer.For(path, $"cannot write preferences to {path}", $"preferences written to {path}");
        Load();
        // One copy being written, one waiting, one being filled: a save while the writer still
        // holds the last ones (a busy machine) finds one ready instead of making one.
        target.Reserve<Copy>(3);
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
    /// <summary>Stores text; broken UTF-16 (a lone surrogate) is stored as U+FFFD, the form the file can hold.</summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, WholeText(value ?? "")));

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { if (values.Count > 0) dirty = true; values.Clear(); }

    /// <summary>A value equal to the stored one changes nothing, so nothing is written for it.</summary>
    void Set(string key, Entry e)
    {
        // One look-up for both the test and the store.
        ref var stored = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(values, key, out bool exists);
        if (exists && stored.SameAs(e)) return;
        stored = e;
        dirty = true;
    }

    /// <summary>Hands a copy of the store to the background writer when it changed. A failure is logged once; the values stay in memory and are written when the disk allows.</summary>
    public void Save()
    {
        if (!dirty && onDisk) return;
        var copy = next ?? target.Spare<Copy>();
        copy.entries.Clear();
        foreach (var kv in values) copy.entries.Add(kv);
        next = target.Write(copy);
        dirty = false;
        onDisk = true;
    }

    /// <summary>The store's values as they were at a save, written out as the file on the writer thread.</summary>
    sealed class Copy : FileWriter.Snapshot
    {
        /// <summary>Room for this many values from the start (a game keeps a handful).</summary>
        const int Room = 32;
        public readonly List<KeyValuePair<string, Entry>> entries = new(Room);
        Utf8JsonWriter? json;

        public override void WriteTo(IBufferWriter<byte> bytes)
        {
            if (json == null) json = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true, NewLine = "\n" });
            else json.Reset(bytes);
            json.WriteStartObject();
            foreach (var (k, e) in entries)
            {
                json.WriteStartObject(k);
                switch (e.kind)
                {
                    case Kind.Int: json.WriteNumber("int", e.i); break;
                    case Kind.Float: json.WritePropertyName("float"); JsonFloat.Write(json, e.f); break;
                    default: json.WriteString("text", e.s); break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.Flush();
        }
    }

    void Load()
    {
        var status = RegularFile.Read(path, MaxFileBytes, out var bytes, out var problem);
        if (status == ReadStatus.Missing) return;
        if (status == ReadStatus.Failed)
        {
            // No rights, or the disk failed: the file may be fine, so it stays where it is.
            log.Warning($"cannot read preferences {path}: {problem}; starting with none");
            return;
        }
        if (status == ReadStatus.Ok && TryParse(bytes!, out problem))
        {
            onDisk = true;
            return;
        }
        values.Clear();
        var aside = AtomicFile.SetAside(path);
        log.Warning($"preferences file {path} is unreadable ({problem}); set aside as {aside ?? "(could not move)"}, starting with none");
    }

    bool TryParse(byte[] bytes, out string problem)
    {
        problem = "";
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.AsSpan().StartsWith("\uFEFF"u8)) text = text[3..];
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string key;
                try { key = p.Name; }
                catch (InvalidOperationException)
                {
                    log.Warning($"preferences file {path}: an entry whose key is not valid text was dropped");
                    continue;
                }
                if (values.ContainsKey(key))
                    log.Warning($"preferences file {path}: key '{key}' appears more than once; the last one is kept");
                if (TryReadableEntry(p.Value, out var e, out var why)) values[key] = e;
                else
                {
                    values.Remove(key);
                    log.Warning($"preferences file {path}: entry '{key}' dropped ({why})");
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>As <see cref="TryEntry"/>; text with a lone surrogate escape fails only when it is read, and makes a bad entry.</summary>
    static bool TryReadableEntry(JsonElement v, out Entry e, out string why)
    {
        try { return TryEntry(v, out e, out why); }
        catch (InvalidOperationException)
        {
            e = default;
            why = "it holds text that is not valid";
            return false;
        }
    }

    /// <summary>One entry: an object with exactly one of "int", "float" or "text".</summary>
    static bool TryEntry(JsonElement v, out Entry e, out string why)
    {
        e = default;
        why = "";
        if (v.ValueKind != JsonValueKind.Object) { why = "not an object"; return false; }
        JsonProperty only = default;
        int count = 0;
        foreach (var m in v.EnumerateObject()) { only = m; count++; }
        if (count != 1) { why = "it must hold exactly one of int, float or text"; return false; }
        var val = only.Value;
        if (only.NameEquals("int"))
        {
            if (val.ValueKind == JsonValueKind.Number && val.TryGetInt64(out long l) && l >= int.MinValue && l <= int.MaxValue)
            {
                e = new Entry(Kind.Int, l, 0, null);
                return true;
            }
            why = "int is not a whole number in range";
            return false;
        }
        if (only.NameEquals("float"))
        {
            if (val.ValueKind == JsonValueKind.Number && val.TryGetDouble(out double d) && float.IsFinite((float)d))
            {
                e = new Entry(Kind.Float, 0, (float)d, null);
                return true;
            }
            if (JsonFloat.TryName(val, out float named))
            {
                e = new Entry(Kind.Float, 0, named, null);
                return true;
            }
            why = "float is not a number in range";
            return false;
        }
        if (only.NameEquals("text"))
        {
            if (val.ValueKind == JsonValueKind.String)
            {
                e = new Entry(Kind.Text, 0, 0, val.GetString()!);
                return true;
            }
            why = "text is not valid text";
            return false;
        }
        why = "unknown kind";
        return false;
    }

    /// <summary>The text itself when it is whole UTF-16, else a copy with each lone surrogate replaced by U+FFFD.</summary>
    static string WholeText(string s)
    {
        char[]? fixedUp = null;
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            fixedUp ??= s.ToCharArray();
            fixedUp[i] = '\uFFFD';
        }
        return fixedUp == null ? s : new string(fixedUp);
    }

    public override string ToString() => string.Join(", ", values.Select(kv => $"{kv.Key}={Format(kv.Value)}"));

    static string Format(Entry e) => e.kind switch
    {
        Kind.Int => e.i.ToString(CultureInfo.InvariantCulture),
        Kind.Float => e.f.ToString(CultureInfo.InvariantCulture),
        _ => e.s!,
    };
}
