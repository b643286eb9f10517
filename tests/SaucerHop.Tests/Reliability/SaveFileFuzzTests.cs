using System.Globalization;
using System.Text;
using System.Text.Json;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Reliability;

/// <summary>
/// Seeded fuzzing of the save record and the preference store: bit flips, truncation, wrong
/// types, repeated keys, huge and non-finite numbers, bad UTF-8, deep nesting, folders, links
/// and FIFOs in place of the file. No file may crash the game or be taken silently: a file that
/// is not a clean record is repaired or set aside with a warning, and what the game then writes
/// reads back without a word. Quick: 250 files each; full: 10,000 each.
/// </summary>
public sealed class SaveFileFuzzTests
{
    static readonly string[] Members = BuildMembers();

    static string[] BuildMembers()
    {
        var list = new List<string>();
        foreach (var g in new[] { "deaths", "cronometro", "nivelCompletado", "naveRecogida", "nuevoSpawn" })
            for (int n = 1; n <= 10; n++) list.Add(g + n.ToString(CultureInfo.InvariantCulture));
        list.Add("navesRecolectadas");
        return list.ToArray();
    }

    [Fact]
    public void Fuzzed_save_files_never_crash_and_are_never_taken_silently()
    {
        int count = Reliability.Count(quick: 250, full: 10_000);
        var random = new Random(Reliability.Seed);
        int clean = 0, repaired = 0, setAside = 0;
        for (int i = 0; i < count; i++)
        {
            using var f = new LevelFixture(purpose: "fuzz-save");
            Directory.CreateDirectory(f.dataFolder);
            var (kind, planted) = Mutations.Plant(f.SavePath, Mutations.Record(random), random);
            f.Level("Nivel 1", 1);
            var problem = $"file {i} ({kind})";
            try
            {
                f.Load("Nivel 1");
                var failed = f.Logged(LogLevel.Error).FirstOrDefault(m => m.Contains("hook failed"));
                Assert.True(failed == null, $"{problem}: {failed}");
                // A link to nothing is no file: the game says it starts a new one.
                bool said = f.Logged(LogLevel.Warning).Any(m => m.Contains(f.SavePath))
                            || (kind.Contains("dangling") && f.Logged(LogLevel.Info).Contains("No existe archivo, creando nuevo."));
                bool asideNow = File.Exists(f.SavePath + ".corrupt") || Directory.Exists(f.SavePath + ".corrupt");
                bool cleanRecord = planted != null && IsCleanRecord(planted);
                if (cleanRecord) Assert.False(said, problem + ": a clean record was warned about");
                else Assert.True(said, $"{problem}: taken without a word: {(planted == null ? "" : Encoding.UTF8.GetString(planted))}");
                if (cleanRecord) clean++; else if (asideNow) setAside++; else repaired++;

                // What the game writes after loading any of these reads back without a word.
                var loaded = ControladorDatosJuego.ATexto(f.Store.datos);
                f.Store.Guardar();
                f.host.writer.Flush();
                f.Restart();
                f.Load("Nivel 1");
                Assert.Empty(f.Logged(LogLevel.Warning));
                Assert.Equal(loaded, ControladorDatosJuego.ATexto(f.Store.datos));
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"{problem} crashed: {e}");
            }
        }
        Reliability.Report($"save fuzz: {count} files, {clean} clean, {repaired} repaired with a warning, {setAside} set aside, 0 crashes");
    }

    [Fact]
    public void Fuzzed_preference_files_never_crash_and_drop_nothing_silently()
    {
        int count = Reliability.Count(quick: 250, full: 10_000);
        var random = new Random(Reliability.Seed + 1);
        int setAside = 0, dropped = 0;
        for (int i = 0; i < count; i++)
        {
            using var folder = new TempFolder("fuzz-prefs");
            var path = Path.Combine(folder.path, "prefs.json");
            var (kind, _) = Mutations.Plant(path, Mutations.Preferences(random), random);
            var problem = $"file {i} ({kind})";
            try
            {
                Dictionary<string, string> values;
                using (var h = QuietHost.Create(folder.path, new CodeScenes()))
                {
                    var warnings = h.log.Entries.Where(e => e.level == LogLevel.Warning).Select(e => e.message).ToList();
                    bool aside = warnings.Any(m => m.Contains("set aside"));
                    if (aside) setAside++;
                    else
                        foreach (var key in KeysIn(path))
                            if (!h.prefs.HasKey(key))
                            {
                                Assert.Contains(warnings, m => m.Contains($"'{key}'"));
                                dropped++;
                            }
                    values = Values(h.prefs);
                    h.prefs.SetString("fuzz", "written");
                }
                using var again = QuietHost.Create(folder.path, new CodeScenes());
                Assert.Empty(again.log.Entries.Where(e => e.level != LogLevel.Info).Select(e => e.message));
                values["fuzz"] = "written";
                Assert.Equal(values, Values(again.prefs));
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"{problem} crashed: {e}");
            }
        }
        Reliability.Report($"preferences fuzz: {count} files, {setAside} set aside, {dropped} entries dropped with a warning, 0 crashes");
    }

    /// <summary>The store's values through its own API, as text: key -> kind and value.</summary>
    static Dictionary<string, string> Values(PreferenceStore p)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in SplitEntries(p.ToString())) d[part.key] = part.value;
        return d;
    }

    static IEnumerable<(string key, string value)> SplitEntries(string s)
    {
        if (s.Length == 0) yield break;
        foreach (var e in s.Split(", "))
        {
            int eq = e.IndexOf('=');
            if (eq > 0) yield return (e[..eq], e[(eq + 1)..]);
        }
    }

    /// <summary>The readable keys of a preferences file that is a JSON object (none otherwise).</summary>
    static IEnumerable<string> KeysIn(string path)
    {
        if (RegularFile.Kind(path) != PathKind.Regular) return [];
        var keys = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path).AsMemory());
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return [];
            foreach (var p in doc.RootElement.EnumerateObject())
                try { keys.Add(p.Name); } catch (InvalidOperationException) { }
        }
        catch (JsonException) { return []; }
        return keys;
    }

    /// <summary>
    /// Whether the planted file is a clean record: valid UTF-8, one JSON object holding each of
    /// the 51 members once with a value of its type. Anything else must be said.
    /// </summary>
    static bool IsCleanRecord(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        if (!System.Text.Unicode.Utf8.IsValid(span)) return false;
        try
        {
            using var doc = JsonDocument.Parse(span.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var seen = new HashSet<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name;
                try { name = p.Name; } catch (InvalidOperationException) { return false; }
                if (!seen.Add(name) || Array.IndexOf(Members, name) < 0) return false;
                try { if (!ValueFits(name, p.Value)) return false; }
                catch (InvalidOperationException) { return false; }
            }
            return seen.Count == Members.Length;
        }
        catch (JsonException) { return false; }
    }

    static bool ValueFits(string name, JsonElement v)
    {
        static bool Float(JsonElement e) =>
            (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f))
            || (e.ValueKind == JsonValueKind.String && (e.ValueEquals("NaN") || e.ValueEquals("Infinity") || e.ValueEquals("-Infinity")));
        if (name.StartsWith("deaths")) return Float(v);
        if (name.StartsWith("cronometro"))
        {
            if (v.ValueKind != JsonValueKind.String) return false;
            try { v.GetString(); return true; } catch (InvalidOperationException) { return false; }
        }
        if (name.StartsWith("nivelCompletado") || name.StartsWith("naveRecogida")) return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
        if (name.StartsWith("nuevoSpawn"))
        {
            if (v.ValueKind != JsonValueKind.Object) return false;
            var names = new List<string>();
            foreach (var m in v.EnumerateObject())
            {
                if (m.Name is not ("x" or "y") || !Float(m.Value)) return false;
                names.Add(m.Name);
            }
            return names.Count == 2 && names.Distinct().Count() == 2;
        }
        // A whole number, also when written with an exponent (1E+2).
        return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue;
    }
}
