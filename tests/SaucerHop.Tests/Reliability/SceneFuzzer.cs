/*
 * Runs a series of damage-and-play cases over copies of the shipped content and gathers what went
 * wrong in one report. Run gives each case its own seed and passes the same Report along. Case
 * copies the content, lets Mutate damage it, validates the copy and stops there if problems were
 * reported; otherwise it hands the affected scenes to Play. Play starts a fresh host for a scene,
 * feeds it the script from Taps and turns an exception or an unexpected logged error into a
 * Finding. The seed drives both the damage and the taps, so a finding can be repeated from its
 * seed while the content stays the same.
 */
using System.Text;
using System.Text.RegularExpressions;
using SaucerHop.Platform;
using SaucerHop.Tests.Play;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Reliability;

/// <summary>
/// Seeded fuzzing of content files: each case copies the shipped content, damages one to three
/// files (characters, lines, blocks, keys, values, tags, names, nesting, aliases,
/// self-including templates, grown tile maps, truncation, a folder in a file's place), validates
/// the folder and, when it validates clean, loads and plays the affected scenes for a few seconds
/// with taps. A crash is an exception out of the checks or the frame loop; a run-time failure is
/// an error logged after a clean validate.
/// </summary>
public sealed class SceneFuzzer
{
    /// <summary>
    /// Bounds both the frame loop in Play and the tap times in Taps, so the script holds no tap for
    /// a frame that is not played.
    /// </summary>
    public const int Frames = 150;

    /// <summary>
    /// The seed is that of the single case, so Run(seed, 1) repeats it without the cases before it.
    /// </summary>
    public sealed record Finding(int seed, string kind, string detail, IReadOnlyList<string> mutations);

    public sealed class Report
    {
        /// <summary>
        /// The last of these counts scenes, not cases: one clean case with a damaged template plays
        /// many scenes, so it can exceed validatedClean.
        /// </summary>
        public int cases, validatedClean, played;
        public readonly List<Finding> crashes = new(), runtimeFailures = new(), linesOutside = new();
        /// <summary>
        /// Content that the checks reject does not count against a run; a crash, a run-time failure
        /// or a misplaced line does.
        /// </summary>
        public bool clean => crashes.Count == 0 && runtimeFailures.Count == 0 && linesOutside.Count == 0;
        /// <summary>
        /// The counts cover the whole run, while the details stop at ten findings, crashes first,
        /// to keep a failing test readable.
        /// </summary>
        public override string ToString() =>
            $"{cases} cases: {validatedClean} validated clean, {played} scenes played, {crashes.Count} crashes, {runtimeFailures.Count} run-time failures, {linesOutside.Count} reports past the end of their file"
            + string.Concat(crashes.Concat(runtimeFailures).Concat(linesOutside).Take(10).Select(f => $"\n  seed {f.seed} {f.kind}: {f.detail}\n    after: {string.Join("; ", f.mutations)}"));
    }

    /// <summary>
    /// Errors the game logs on purpose, by how they start: the interstitial ad asked for before
    /// one has loaded, or while another is showing (a scene with a low crash count per ad asks
    /// often).
    /// </summary>
    static readonly string[] Expected = ["Interstitial ad is not ready yet.", "Interstitial ad failed to open: "];

    /// <summary>
    /// Pasted into the text as raw YAML, so quotes belong to the entry: without them a value
    /// starting with # would be read as a comment. The mix covers wrong types, lists of the wrong
    /// length, huge and negative numbers, and names that exist but do not fit the key.
    /// </summary>
    static readonly string[] Values =
    [
        "0", "-1", "1", "2.5", "1e30", "-1e30", "99999999999", "~", "null", "''", "\"\"", "true", "false", "[]", "{}",
        "[1, 2]", "[1, 2, 3]", "[1, 2, 3, 4]", "[0, 0]", "\"#FF00FF\"", "\"#12\"", "Nave", "HUD", "HUD/Transicion", "Main Camera",
        "Nave:Nave", "Nave:Rigidbody2D", ".", "../x", "/etc/passwd", "Suelo", "Player", "NextLevel", "Menu", "Nivel 1", "tiles/Suelo",
        "fx/Hop", "Ship", "ship", "hop", "Transition", "Kinematic", "Static", "Dynamic", "-0.5", "0.0001", "[[1]]", "'a: b'",
    ];

    /// <summary>
    /// The source is read and copied; the damage goes to the copy in a temporary folder.
    /// </summary>
    readonly string shipped = ShippedGame.ContentRoot;
    readonly string[] files;
    readonly string[] tags;
    readonly string[] shippedScenes;

    public SceneFuzzer()
    {
        // Directory order is not guaranteed, and a file is picked by its index, so the ordinal
        // sort is what makes a seed pick the same file again. Forward slashes let the "scenes/"
        // and "templates/" prefixes match on Windows too.
        files = Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(shipped, f).Replace('\\', '/'))
            .Where(f => f.EndsWith(".yaml") || f.EndsWith(".txt"))
            .OrderBy(f => f, StringComparer.Ordinal).ToArray();
        // Relies on the public fields of Names.Tags being string constants; GetRawConstantValue
        // throws for a field that is not a constant.
        tags = typeof(Names.Tags).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToArray();
        shippedScenes = new ContentLibrary(shipped, [typeof(Nave).Assembly]).SceneNames.ToArray();
    }

    /// <summary>
    /// Seeds are consecutive: Run(1, 40) covers seeds 1 to 40. A count of zero gives an empty
    /// report, which is clean.
    /// </summary>
    public Report Run(int firstSeed, int cases)
    {
        var report = new Report();
        for (int i = 0; i < cases; i++) Case(firstSeed + i, report);
        return report;
    }

    /// <summary>
    /// A case ends early when the checks throw or when they report problems; otherwise it goes on
    /// to play.
    /// </summary>
    void Case(int seed, Report report)
    {
        report.cases++;
        // One generator serves the whole case, so adding, removing or reordering a draw changes
        // what the seeds after that point produce.
        var random = new Random(seed);
        using var folder = new TempFolder("fuzz");
        Copy(shipped, folder.path);
        var mutations = new List<string>();
        // A set, because two rounds may hit the same file; the second then damages the result of
        // the first.
        var touched = new HashSet<string>();
        int count = 1 + random.Next(3);
        // One round in four picks a scene, two in four a template, and the rest pick from the
        // whole list, which holds scenes and templates as well.
        for (int m = 0; m < count; m++)
        {
            // Scenes and templates are what levels are made of: damage them most often.
            var file = random.Next(4) switch
            {
                0 => Pick(random, files.Where(f => f.StartsWith("scenes/")).ToArray()),
                1 or 2 => Pick(random, files.Where(f => f.StartsWith("templates/")).ToArray()),
                _ => Pick(random, files),
            };
            var path = Path.Combine(folder.path, file);
            if (!File.Exists(path)) continue; // replaced by a folder already
            // Something that is not a file where a file should be (not a scene: a missing scene is
            // a scene the game cannot reach, which the play-through tests cover).
            if (!file.StartsWith("scenes/") && random.Next(40) == 0)
            {
                // The file has to go first: a directory cannot be created where a file of that
                // name exists.
                File.Delete(path);
                Directory.CreateDirectory(path);
                mutations.Add($"{file}: replaced by a folder");
                touched.Add(file);
                continue;
            }
            var text = File.ReadAllText(path);
            var (mutated, what) = Mutate(random, file, text);
            File.WriteAllText(path, mutated);
            // Recorded even when Mutate found nothing to change, such as "no tag", so the list
            // shows what each round did.
            mutations.Add($"{file}: {what}");
            touched.Add(file);
        }

        IReadOnlyList<ContentError> errors;
        ContentLibrary library;
        try
        {
            // Building the library is inside the try as well, so an exception while reading the
            // folder counts as a crash of the checks.
            library = new ContentLibrary(folder.path, [typeof(Nave).Assembly]);
            errors = library.ValidateAll();
        }
        catch (Exception e)
        {
            // Without a result from the checks there is nothing to compare or play, so the case
            // ends here.
            report.crashes.Add(new Finding(seed, "validate crashed", $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}", mutations));
            return;
        }
        foreach (var e in errors)
        {
            var file = Path.Combine(folder.path, e.file);
            // A missing file, or a folder in its place, has no lines to compare with; File.Exists
            // is false for a folder.
            if (!File.Exists(file)) continue;
            int lines = Math.Max(1, File.ReadAllText(file).TrimEnd('\n').Split('\n').Length);
            if (e.line < 1 || e.line > lines)
                report.linesOutside.Add(new Finding(seed, "line outside the file", $"{e} ({lines} lines)", mutations));
        }
        // Reporting problems is a correct answer to damaged content, so the case ends without a
        // finding.
        if (errors.Count > 0) return;
        report.validatedClean++;

        // A damaged scene is played itself; a damaged template or asset in every scene.
        var scenes = touched.Where(f => f.StartsWith("scenes/")).Select(f => f["scenes/".Length..^".yaml".Length]).ToList();
        // More touched files than scenes means that something other than a scene was damaged too.
        // One scene and one template give 2 > 1, so the whole library is played.
        if (scenes.Count == 0 || touched.Count > scenes.Count) scenes = library.SceneNames.ToList();
        foreach (var scene in scenes.Where(library.HasScene))
        {
            // Counted before playing, so a scene that crashes is included.
            report.played++;
            Play(library, scene, seed, mutations, report);
        }
    }

    /// <summary>
    /// Adds at most one finding for a scene: the exception that ended it or, if it ran through, the
    /// first unexpected error in its log.
    /// </summary>
    void Play(ContentLibrary library, string scene, int seed, List<string> mutations, Report report)
    {
        // Declared before the host, so it is disposed after it. A new folder for each scene keeps
        // data saved by one from reaching the next.
        using var data = new TempFolder("fuzz-data");
        using var host = QuietHost.Create(data.path, library.Scenes, seed);
        try
        {
            // Inside the try, since a scene that passed the checks must also load without an
            // exception.
            host.scenes.LoadNow(scene);
            var input = Taps(seed);
            for (int f = 0; f < Frames; f++) host.Step(input);
        }
        catch (Exception e)
        {
            report.crashes.Add(new Finding(seed, $"'{scene}' crashed", $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}", mutations));
            return;
        }
        // Stops at the first match, so an error repeated on each frame gives one finding instead
        // of 150.
        foreach (var entry in host.log.Entries)
            if (entry.level == LogLevel.Error && !Expected.Any(e => entry.message.StartsWith(e, StringComparison.Ordinal)))
            {
                report.runtimeFailures.Add(new Finding(seed, $"'{scene}' frame {entry.frame}", entry.message, mutations));
                return;
            }
    }

    /// <summary>A hop to one side or the other every few frames, the same for a seed.</summary>
    static InputScript Taps(int seed)
    {
        // Has its own generator, so the number of draws spent on damage does not shift the taps,
        // and the scenes of a case get the same script.
        var random = new Random(seed);
        var text = new StringBuilder();
        // Starts at frame 5 and leaves 6 to 17 frames between taps, one script line per tap such
        // as "5 tap 0.2 0.5".
        for (int frame = 5; frame < Frames; frame += 6 + random.Next(12))
            text.Append(frame).Append(random.Next(2) == 0 ? " tap 0.2 0.5\n" : " tap 0.8 0.5\n");
        return InputScript.Parse(text.ToString(), "fuzz", new WatchTypes([typeof(Nave).Assembly]));
    }

    (string text, string what) Mutate(Random random, string file, string text)
    {
        // Split returns at least one entry, even for empty text, so there is a line to pick at the
        // start.
        var lines = text.Split('\n').ToList();
        // Gives a zero-based index; the descriptions add 1 to match the line numbers of an editor.
        int Line() => random.Next(Math.Max(lines.Count, 1));
        string Join() => string.Join('\n', lines);
        // Sixteen equally likely draws: 5, 6 and 7 share the replaced value, which makes it three
        // times as frequent, and 13 falls to the default. Damage that needs something the file
        // lacks either jumps to a simpler kind or returns the text unchanged.
        switch (random.Next(16))
        {
            case 14:
            {
                // A key (a field, a state, a component) misspelt.
                var keys = Regex.Matches(text, @"(?<=^\s*-?\s*)[A-Za-z][\w ]*(?=:)", RegexOptions.Multiline);
                // Removing a line needs no match, so it serves as the fallback here and in several
                // other cases.
                if (keys.Count == 0) goto case 1;
                var k = keys[random.Next(keys.Count)];
                return (text[..k.Index] + k.Value + "x" + text[(k.Index + k.Length)..], $"key '{k.Value}' misspelt");
            }
            case 15:
            {
                // A block (a component with its settings, an object with its children) removed whole.
                var starts = Enumerable.Range(0, lines.Count).Where(i => Regex.IsMatch(lines[i], @"^\s*(- )?[A-Za-z][\w ]*:\s*$")).ToList();
                if (starts.Count == 0) goto case 1;
                int at = starts[random.Next(starts.Count)];
                // A block runs from its header over blank lines and lines indented deeper. With a
                // header at indent 2, lines at 4 go with it and the next line at 2 ends it.
                int indent = lines[at].Length - lines[at].TrimStart().Length;
                int end = at + 1;
                while (end < lines.Count && (lines[end].Trim().Length == 0 || lines[end].Length - lines[end].TrimStart().Length > indent)) end++;
                var what = lines[at].Trim();
                lines.RemoveRange(at, end - at);
                return (Join(), $"block '{what}' ({end - at} lines) removed");
            }
            case 0:
            {
                // Next(0) gives 0, and slicing from index 1 of an empty string would throw.
                if (text.Length == 0) return (text, "nothing to flip");
                int at = random.Next(text.Length);
                const string chars = " :-[]{}#&*!|>'\",.0123456789abcXYZ\t\n";
                var c = chars[random.Next(chars.Length)];
                return (text[..at] + c + text[(at + 1)..], $"character {at} -> '{c}'");
            }
            case 1:
            {
                int at = Line();
                if (lines.Count > 0) lines.RemoveAt(at);
                return (Join(), $"line {at + 1} removed");
            }
            case 2:
            {
                int at = Line();
                if (lines.Count > 0) lines.Insert(at, lines[at]);
                return (Join(), $"line {at + 1} doubled");
            }
            case 3:
            {
                int a = Line(), b = Line();
                if (lines.Count > 0) (lines[a], lines[b]) = (lines[b], lines[a]);
                return (Join(), $"lines {a + 1} and {b + 1} swapped");
            }
            case 4:
            {
                // The + 1 includes both ends: 0 leaves an empty file, the full length leaves it
                // unchanged.
                int at = random.Next(text.Length + 1);
                return (text[..at], $"cut at {at}");
            }
            case 5:
            case 6:
            case 7:
            {
                // A value after "key: " (block or flow style) becomes something else.
                var matches = Regex.Matches(text, @"(?<=[\w\]]: )[^,{}\n#][^,}\n#]*");
                // A match stops at a comma, so "size: [1, 2]" with the value -1 becomes "size: -1,
                // 2]", which also breaks the list.
                if (matches.Count == 0) return (text, "no value to replace");
                var m = matches[random.Next(matches.Count)];
                var v = Values[random.Next(Values.Length)];
                return (text[..m.Index] + v + text[(m.Index + m.Length)..], $"value '{m.Value.Trim()}' -> {v}");
            }
            case 8:
            {
                var matches = Regex.Matches(text, @"(?<=tag: )\w+");
                if (matches.Count == 0) return (text, "no tag");
                var m = matches[random.Next(matches.Count)];
                // One time in four the tag gets an x appended; otherwise it becomes a known tag,
                // possibly the same one.
                var t = random.Next(4) == 0 ? m.Value + "x" : tags[random.Next(tags.Length)];
                return (text[..m.Index] + t + text[(m.Index + m.Length)..], $"tag {m.Value} -> {t}");
            }
            case 9:
            {
                // Between 20 and 219 levels, to try the parser's handling of deep nesting.
                int depth = 20 + random.Next(200);
                int at = Line();
                lines.Insert(at, "deep: " + new string('[', depth) + new string(']', depth));
                return (Join(), $"{depth} levels of nesting at line {at + 1}");
            }
            case 10:
            {
                var matches = Regex.Matches(text, @"(?<=: )\w[\w ]*");
                if (matches.Count < 2) return (text, "no value to alias");
                var a = matches[random.Next(matches.Count)];
                var b = matches[random.Next(matches.Count)];
                if (a.Index == b.Index) return (text, "one value only");
                // YAML wants an anchor before its alias, so the two are put in text order: "a:
                // red" and "b: blue" become "a: &x red" and "b: *x".
                var (first, second) = a.Index < b.Index ? (a, b) : (b, a);
                var s = text[..first.Index] + "&x " + first.Value + text[(first.Index + first.Length)..(second.Index)] + "*x" + text[(second.Index + second.Length)..];
                return (s, $"alias of '{first.Value}'");
            }
            case 11:
            {
                if (!file.StartsWith("templates/")) goto case 1;
                var self = file["templates/".Length..^".yaml".Length];
                // Tries both ways to include: as the base at the top of the file, or as a child at
                // its end.
                if (random.Next(2) == 0) lines.Insert(0, $"template: {self}");
                else lines.AddRange(["children:", $"  - template: {self}"]);
                return (Join(), $"includes itself ({self})");
            }
            case 12:
            {
                // A tile map grown tall and wide.
                int rows = lines.FindIndex(l => l.TrimStart().StartsWith("rows: |"));
                if (rows < 0) goto case 5;
                int times = 2 + random.Next(30);
                int end = rows + 1;
                while (end < lines.Count && lines[end].StartsWith("      ")) end++;
                // The first six characters are the indentation, so the rest is appended without
                // it: "      ##.." becomes "      ##..##..".
                var block = lines.GetRange(rows + 1, end - rows - 1).Select(l => l + l[6..]).ToList();
                // Three rows with times at 4 become twelve, the whole block repeated in order.
                var grown = Enumerable.Repeat(block, times).SelectMany(b => b).ToList();
                lines.RemoveRange(rows + 1, end - rows - 1);
                lines.InsertRange(rows + 1, grown);
                return (Join(), $"tile rows x{times}, twice as wide");
            }
            default:
            {
                // One object name becomes another's, so references may be ambiguous or missing.
                var names = Regex.Matches(text, @"(?<=name: )[^\n#]+").Select(m => m).ToList();
                if (names.Count < 2) goto case 1;
                var a = names[random.Next(names.Count)];
                var b = names[random.Next(names.Count)];
                return (text[..a.Index] + b.Value + text[(a.Index + a.Length)..], $"name '{a.Value}' -> '{b.Value}'");
            }
        }
    }

    /// <summary>
    /// Needs a non-empty array, so the content must hold at least one scene and one template.
    /// </summary>
    static string Pick(Random random, string[] from) => from[random.Next(from.Length)];

    static void Copy(string from, string to)
    {
        // Folders come first, because File.Copy does not create them.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
