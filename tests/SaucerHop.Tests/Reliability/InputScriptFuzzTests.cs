/*
 * Generates random input scripts, parses each one and steps a new game host through those the
 * parser accepts. Script makes the text: half the time it hands over to CleanScript, which draws
 * from the well-formed front of the tables; otherwise it mixes event lines from Line with
 * comments, junk and blanks. A UsageException counts as a refusal and ends that script's turn,
 * while other exceptions fail the test with the script's number and text. One Random drives both
 * the text and the scene choice, so a seed repeats a run, and an added draw shifts the scripts
 * after it.
 */
using System.Text;
using SaucerHop.Platform;
using SaucerHop.Tests.Play;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Reliability;

/// <summary>
/// Seeded fuzzing of input scripts: lines built from the script's events with good, odd and bad
/// frames, coordinates, keys, counts and call targets, plus junk. A script is either refused
/// with a "source:line:" usage error or plays; it never crashes reading or playing.
/// Quick: 300 scripts; full: 10,000.
/// </summary>
public sealed class InputScriptFuzzTests
{
    /// <summary>
    /// Order matters in these tables: CleanScript indexes below the Good constants, so "0" at index
    /// 6 is the first frame it cannot pick. A well-formed entry added at the end would reach only
    /// Line.
    /// </summary>
    static readonly string[] Frames = ["1", "2", "3", "5", "10", "30", "0", "-1", "2147483647", "2147483646", "99999999999", "1e3", "x", "", "01", "+4"];
    static readonly string[] Numbers = ["0", "0.5", "1", "0.999", "0.001", "-0.1", "1.5", "NaN", "Infinity", "-Infinity", "1e40", "x", "", "0,5", "0.25 0.75 9"];
    static readonly string[] Keys = ["Left", "Right", "Down", "A", "D", "S", "Space", "Escape", "Keypad4", "Keypad6", "left", "F13", "", "Ñ"];
    static readonly string[] Counts = ["1", "2", "60", "0", "-3", "2147483647", "x"];
    static readonly string[] Calls =
        ["Nave.ChocaSuelo", "Nave.ResetNavePosition", "Nave/Nave.ChocaSuelo", "ControladorDatosJuego.Guardar", "ControladorDatosJuego.BorrarDatos",
         "ControladorDatosJuego.GuardarDatosDeaths", "Nave.Menu", "Nave.LaunchProjectile", "Nope.Method", "Nave.", ".x", "Nave.ChocaSuelo 3",
         "UIManager.CambiarIdioma", "Nave.ShowInterstitialAd", "Transform.position", "a/b/c/Nave.ChocaSuelo", "/Nave.ChocaSuelo"];
    static readonly string[] Events =
        ["tap", "touch-begin", "touch-move", "touch-end", "mouse-down", "mouse-move", "mouse-up", "key", "hold", "click", "call", "net", "ad", "ads", "jump", ""];

    [Fact]
    public void Fuzzed_input_scripts_are_refused_or_played_never_a_crash()
    {
        int count = Reliability.Count(quick: 300, full: 10_000);
        // The offset gives this test its own sequence: the save fuzzer uses the seed itself and
        // the preferences fuzzer adds 1.
        var random = new Random(Reliability.Seed + 2);
        var types = new WatchTypes([typeof(Nave).Assembly]);
        int refused = 0, played = 0, errorsLogged = 0;
        using var game = new ShippedGame();
        var scenes = game.content.SceneNames;
        for (int i = 0; i < count; i++)
        {
            var text = Script(random);
            InputScript script;
            try { script = InputScript.Parse(text, "fuzz.txt", types); }
            catch (UsageException e)
            {
                // Parse was given "fuzz.txt" as the source name, so a refusal has to open with it.
                // A failed assertion here is not swallowed by the catch below, since catches of
                // one try do not cover each other.
                Assert.StartsWith("fuzz.txt:", e.Message);
                refused++;
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"script {i} crashed the reader: {e}\n{text}");
                // Assert.Fail throws, but definite assignment does not rely on that: without the
                // return, script would count as unassigned below.
                return;
            }
            using var host = QuietHost.Create(game.dataFolder, game.content.Scenes, SimulateOptions.DefaultSeed);
            try
            {
                host.scenes.LoadNow(scenes[random.Next(scenes.Count)]);
                // Forty steps cover the frames Line draws itself (1 to 39) and those of
                // CleanScript (up to 30); a table frame such as 2147483646 lies beyond the run.
                for (int f = 0; f < 40; f++) host.Step(script);
            }
            catch (Exception e)
            {
                Assert.Fail($"script {i} crashed the game: {e}\n{text}");
            }
            // Error entries are counted for the report and do not fail the test; only an exception
            // that escapes LoadNow or Step does.
            errorsLogged += host.log.Entries.Count(e => e.level == LogLevel.Error);
            played++;
        }
        Reliability.Report($"input script fuzz: {count} scripts, {refused} refused with a line number, {played} played 40 frames, " +
                           $"{errorsLogged} errors logged while playing (failed calls), 0 crashes");
    }

    // The first entries of each table above are well formed; a clean script picks only those.
    const int GoodFrames = 6, GoodNumbers = 5, GoodKeys = 10, GoodCounts = 3, GoodCalls = 7, GoodEvents = 14;

    static string Script(Random r)
    {
        if (r.Next(2) == 0) return CleanScript(r);
        var sb = new StringBuilder();
        int lines = r.Next(1, 12);
        for (int i = 0; i < lines; i++)
        {
            // Cases 0 to 2 take one line in twenty each; the other seventeen go to Line.
            switch (r.Next(20))
            {
                case 0: sb.Append("# comment ").Append(Pick(r, Events)); break;
                case 1:
                    var junk = new char[r.Next(0, 200)];
                    // The range is 1 to 0xFFFE, so junk can hold lone surrogates and line breaks,
                    // and one piece of it may read as several lines.
                    for (int k = 0; k < junk.Length; k++) junk[k] = (char)r.Next(1, 0xFFFF);
                    sb.Append(junk);
                    break;
                case 2: sb.Append(new string(' ', r.Next(0, 3))).Append('\t').Append('\r'); break;
                default: sb.Append(Line(r)); break;
            }
            sb.Append(r.Next(10) == 0 ? "\r\n" : "\n");
        }
        return sb.ToString();
    }

    /// <summary>Well-formed lines only: these scripts play, so the game meets odd but valid input.</summary>
    static string CleanScript(Random r)
    {
        var sb = new StringBuilder();
        int lines = r.Next(1, 30);
        for (int i = 0; i < lines; i++)
        {
            // The upper bound of Next is exclusive: 14 gives indices 0 to 13, which leaves out
            // "jump" and the empty name.
            var ev = Events[r.Next(GoodEvents)];
            string args = ev switch
            {
                "tap" or "touch-begin" or "touch-move" or "mouse-down" or "mouse-move" => $"{Numbers[r.Next(GoodNumbers)]} {Numbers[r.Next(GoodNumbers)]}",
                "key" => Keys[r.Next(GoodKeys)],
                "hold" => $"{Keys[r.Next(GoodKeys)]} {Counts[r.Next(GoodCounts)]}",
                "click" => Pick(r, ["Jugar", "Nave", "BotonIdioma"]),
                "call" => Calls[r.Next(GoodCalls)],
                "net" => Pick(r, ["on", "off"]),
                "ad" => "close",
                "ads" => Pick(r, ["ok", "fail-load", "fail-show"]),
                _ => "",
            };
            // Each frame is drawn on its own, so frames can repeat or go backwards down the
            // script.
            sb.Append($"{Frames[r.Next(GoodFrames)]} {ev} {args}\n");
        }
        return sb.ToString();
    }

    static string Line(Random r)
    {
        var ev = Pick(r, Events);
        // One frame in three comes from the table, good or bad; the rest are 1 to 39, which leaves
        // the arguments to decide the line's fate.
        var frame = r.Next(3) == 0 ? Pick(r, Frames) : r.Next(1, 40).ToString();
        string args = ev switch
        {
            "tap" or "touch-begin" or "touch-move" or "mouse-down" or "mouse-move" =>
                r.Next(4) == 0 ? $"{Pick(r, Numbers)} {Pick(r, Numbers)}" : $"{r.NextDouble():0.###} {r.NextDouble():0.###}",
            "key" => Pick(r, Keys),
            "hold" => $"{Pick(r, Keys)} {Pick(r, Counts)}",
            "click" => Pick(r, ["Jugar", "Nave", "", "a/b", "BotonIdioma"]),
            "call" => Pick(r, Calls),
            "net" => Pick(r, ["on", "off", "maybe"]),
            "ad" => Pick(r, ["close", "open"]),
            "ads" => Pick(r, ["ok", "fail-load", "fail-show", "never"]),
            _ => r.Next(2) == 0 ? "" : "extra",
        };
        return $"{frame} {ev} {args}";
    }

    static string Pick(Random r, string[] from) => from[r.Next(from.Length)];
}
