/*
 * Makes random save records and preference files as bytes, and plants them at a path either
 * damaged or replaced by a folder, FIFO or link. A caller passes the bytes from Record or
 * Preferences to Plant, which edits a copy and returns what it planted, so that the caller can
 * judge whether the result is still clean. The helpers edit text and bytes without a JSON parser,
 * and look for ": " before a value and for members on lines of their own, indented by two spaces.
 * The path's folder must exist and the path itself be free, since links and folders cannot be
 * created over a file.
 */
using System.Globalization;
using System.Text;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Reliability;

/// <summary>Seeded damage to JSON files, and things that are not files at all, planted where the game reads.</summary>
public static class Mutations
{
    /// <summary>A save record with random values, as the game writes it.</summary>
    public static byte[] Record(Random r)
    {
        var d = new Datos();
        foreach (var field in typeof(Datos).GetFields())
        {
            // Each value is boxed as its field's own type, which SetValue requires. The last arm
            // takes whatever is left as a Vector2, so a field of a new type needs an arm here or
            // SetValue throws.
            object value = field.FieldType == typeof(float) ? RandomFloat(r)
                : field.FieldType == typeof(string) ? $"{r.Next(100):00}:{r.Next(60):00}"
                : field.FieldType == typeof(bool) ? r.Next(2) == 0
                : field.FieldType == typeof(int) ? r.Next(11)
                : new System.Numerics.Vector2(RandomFloat(r), RandomFloat(r));
            field.SetValue(d, value);
        }
        return Encoding.UTF8.GetBytes(ControladorDatosJuego.ATexto(d));
    }

    /// <summary>A preferences file with random int, float and text entries.</summary>
    public static byte[] Preferences(Random r)
    {
        var sb = new StringBuilder("{\n");
        int n = r.Next(1, 8);
        for (int i = 0; i < n; i++)
        {
            // Each entry is an object with one member naming its kind. The two texts cover raw
            // multi-byte UTF-8 and JSON escapes, among them a surrogate pair.
            var value = r.Next(3) switch
            {
                0 => $"{{ \"int\": {r.Next(int.MinValue, int.MaxValue)} }}",
                1 => $"{{ \"float\": {Number(RandomFloat(r))} }}",
                _ => $"{{ \"text\": \"{(r.Next(2) == 0 ? "Español" : "k\\u00f1 \\ud83d\\ude80")}\" }}",
            };
            sb.Append($"  \"key{i}\": {value}{(i + 1 < n ? "," : "")}\n");
        }
        return Encoding.UTF8.GetBytes(sb.Append('}').ToString());
    }

    /// <summary>
    /// Half the draws are plain quarters from 0 to 249.75, which a float holds exactly; the other
    /// half are non-finite or huge.
    /// </summary>
    static float RandomFloat(Random r) => r.Next(8) switch
    {
        0 => float.NaN,
        1 => float.PositiveInfinity,
        2 => -r.NextSingle() * 1e30f,
        3 => float.MaxValue,
        _ => r.Next(1000) / 4f,
    };

    /// <summary>
    /// JSON has no number for NaN or the infinities, so they are written as strings. The invariant
    /// culture keeps the decimal point a point.
    /// </summary>
    static string Number(float f) =>
        float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : float.IsNaN(f) ? "\"NaN\"" : f > 0 ? "\"Infinity\"" : "\"-Infinity\"";

    /// <summary>
    /// A value here is wrong only for some members: 3.5 suits a deaths member but not
    /// navesRecolectadas, and true suits a flag. The "wrong value" kind therefore does not prove a
    /// file is damaged; the returned bytes have to be checked.
    /// </summary>
    static readonly string[] WrongValues =
        ["\"x\"", "true", "null", "[1]", "{}", "1e400", "-1e39", "3.5", "\"NaN\"", "\"\\uD800\"", "123456789012345678901234567890",
         "{\"x\": 1}", "{\"x\": 1, \"y\": 2, \"z\": 3}", "{\"int\": 1}", "{\"float\": 1e39}", "{\"text\": 5}", "{\"int\": 1, \"float\": 2}",
         "-0", "1E+2", "\"Infinity\"", "{\"float\": \"Infinity\"}", "{\"text\": \"\\uDC00\"}"];

    /// <summary>
    /// Puts a damaged copy of <paramref name="good"/> at <paramref name="path"/>, or something
    /// that is no regular file; returns what was done and the bytes planted (null for no file).
    /// </summary>
    public static (string kind, byte[]? planted) Plant(string path, byte[] good, Random r)
    {
        var b = new List<byte>(good);
        string kind;
        // Thirteen of the fourteen draws edit the bytes, with "wrong value" taking two of them; 13
        // falls to PlantSpecial.
        switch (r.Next(14))
        {
            case 0:
                int flips = r.Next(1, 6);
                // Flips may hit the same bit twice and undo each other, so the file can come out
                // unchanged. An empty input would fail at the index.
                for (int i = 0; i < flips; i++) { int at = r.Next(b.Count); b[at] ^= (byte)(1 << r.Next(8)); }
                kind = $"{flips} bit flips";
                break;
            case 1:
                // keep is at most Count - 1, so at least one byte is lost; 0 leaves an empty file.
                int keep = r.Next(b.Count);
                b.RemoveRange(keep, b.Count - keep);
                kind = $"cut at {keep}";
                break;
            case 2: case 3:
                kind = "wrong value";
                b = ReplaceValue(b, r, WrongValues[r.Next(WrongValues.Length)]);
                break;
            case 4:
                kind = "repeated member";
                b = RepeatMember(b, r);
                break;
            case 5:
                kind = "bad UTF-8";
                // In order: a byte UTF-8 never uses, a lead byte without its continuation, an
                // encoded surrogate and a three-byte sequence cut short.
                var bad = r.Next(4) switch { 0 => new byte[] { 0xFF }, 1 => [0xC3, 0x28], 2 => [0xED, 0xA0, 0x80], _ => [0xE2, 0x82] };
                b.InsertRange(InsideString(b, r), bad);
                break;
            case 6:
                // The shallow half, 50 to 69, straddles System.Text.Json's default depth limit of
                // 64; the deep half goes far past it.
                int depth = r.Next(2) == 0 ? r.Next(50, 70) : r.Next(1000, 100_000);
                kind = $"nesting {depth}";
                b = ReplaceValue(b, r, new string('[', depth) + new string(']', depth));
                break;
            case 7:
                kind = "members removed";
                b = RemoveMembers(b, r);
                break;
            case 8:
                kind = "garbage";
                var junk = new byte[r.Next(0, 400)];
                r.NextBytes(junk);
                b = [.. junk];
                break;
            case 9:
                kind = "unchanged";
                break;
            case 10:
                kind = "byte order mark";
                b.InsertRange(0, [0xEF, 0xBB, 0xBF]);
                break;
            case 11:
                kind = "whitespace";
                // Only space between tokens changes, because the generated strings hold no line
                // break, so a clean record stays clean.
                b = [.. Encoding.UTF8.GetBytes(Encoding.UTF8.GetString([.. b]).Replace("\n", "\r\n\t "))];
                break;
            case 12:
                kind = "empty";
                b.Clear();
                break;
            default:
                // Returns before the write below, which would follow a link to its target or block
                // on a FIFO without a reader.
                return PlantSpecial(path, good, r);
        }
        var bytes = b.ToArray();
        File.WriteAllBytes(path, bytes);
        return (kind, bytes);
    }

    static (string, byte[]?) PlantSpecial(string path, byte[] good, Random r)
    {
        var dir = Path.GetDirectoryName(path)!;
        // Windows gets only the folder, and r is not drawn from there, so the same seed gives
        // different later files than on other systems.
        switch (OperatingSystem.IsWindows() ? 0 : r.Next(5))
        {
            case 0:
                Directory.CreateDirectory(path);
                // With something inside, the folder cannot be removed by a plain, non-recursive
                // delete.
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                return ("special: a folder", null);
            case 1:
                TestFiles.MakeFifo(path);
                return ("special: a FIFO", null);
            case 2:
                var target = Path.Combine(dir, "elsewhere.json");
                File.WriteAllBytes(target, good);
                File.CreateSymbolicLink(path, target);
                // Reading through this link yields an intact file, so its bytes are returned and
                // the caller expects no warning.
                return ("special: a link to a record", good);
            case 3:
                File.CreateSymbolicLink(path, Path.Combine(dir, "missing"));
                // SaveFileFuzzTests looks for "dangling" in this text to accept a new-file message
                // in place of a warning; keep the word.
                return ("special: a dangling link", null);
            default:
                // Reading /dev/zero never reaches an end, so a reader that does not check the
                // file's kind first would not finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                return ("special: a link to a device", null);
        }
    }

    static string Text(List<byte> b) => Encoding.UTF8.GetString([.. b]);

    /// <summary>The byte offsets just after each member's ": ".</summary>
    static List<int> ValueStarts(List<byte> b)
    {
        var starts = new List<int>();
        // The space is part of the match, so the colon in a time such as "12:34" is not taken for
        // a member's. Values inside nested objects are found too.
        for (int i = 0; i + 1 < b.Count; i++) if (b[i] == ':' && b[i + 1] == ' ') starts.Add(i + 2);
        return starts;
    }

    static List<byte> ReplaceValue(List<byte> b, Random r, string value)
    {
        var starts = ValueStarts(b);
        if (starts.Count == 0) return b;
        int at = starts[r.Next(starts.Count)];
        int end = at;
        // An object is replaced up to and including its first '}', which is enough for objects
        // without others inside. If no brace is found, end passes the end of the list, hence the
        // Min below.
        if (b[at] == '{') { while (end < b.Count && b[end] != '}') end++; end++; }
        else while (end < b.Count && b[end] != ',' && b[end] != '\n') end++;
        var result = new List<byte>(b.Take(at));
        result.AddRange(Encoding.UTF8.GetBytes(value));
        result.AddRange(b.Skip(Math.Min(end, b.Count)));
        return result;
    }

    static List<byte> RepeatMember(List<byte> b, Random r)
    {
        var lines = Text(b).Split('\n').ToList();
        var members = Enumerable.Range(0, lines.Count).Where(i => lines[i].StartsWith("  \"") && lines[i].EndsWith(',')).ToList();
        if (members.Count == 0) return b;
        int pick = members[r.Next(members.Count)];
        // Inserting at 1 to Count - 2 keeps the copy, which ends in a comma, after the opening
        // brace and before the last member. With three preferences there are five lines, and index
        // 3 is just ahead of the third.
        lines.Insert(r.Next(1, lines.Count - 1), lines[pick]);
        return [.. Encoding.UTF8.GetBytes(string.Join('\n', lines))];
    }

    static List<byte> RemoveMembers(List<byte> b, Random r)
    {
        var lines = Text(b).Split('\n').ToList();
        int n = r.Next(1, 4);
        for (int k = 0; k < n; k++)
        {
            // Indices are gathered again on each pass because a removal shifts them. The last
            // member has no comma and is never taken, as that would leave a trailing comma before
            // the closing brace.
            var members = Enumerable.Range(0, lines.Count).Where(i => lines[i].StartsWith("  \"") && lines[i].EndsWith(',') && !lines[i].EndsWith("{,")).ToList();
            if (members.Count == 0) break;
            lines.RemoveAt(members[r.Next(members.Count)]);
        }
        return [.. Encoding.UTF8.GetBytes(string.Join('\n', lines))];
    }

    static int InsideString(List<byte> b, Random r)
    {
        // Closing quotes count as well, so the insertion point can also fall just after a string.
        var quotes = Enumerable.Range(0, b.Count).Where(i => b[i] == '"').ToList();
        return quotes.Count == 0 ? r.Next(b.Count + 1) : quotes[r.Next(quotes.Count)] + 1;
    }
}
