using SaucerHop.Platform;
using SaucerHop.Tests.Reliability;

namespace SaucerHop.Tests.Play;

/// <summary>
/// The challenge levels 7 to 10 played through simulate with their recorded scripts (to the goal
/// and back to the menu, with and without the golden ship), and played at random without a word
/// of warning.
/// </summary>
public sealed class ChallengeLevelsPlayTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    const string Goal = "Guardando datos de niveles completados";

    static int LastFrame(string script) =>
        File.ReadAllLines(script).Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#')
            .Max(l => int.Parse(l.Split(' ')[0]));

    // Level, its script, whether the script brings the golden ship home.
    [Theory]
    [InlineData(7, "nivel7-complete.txt", false)]
    [InlineData(7, "nivel7-golden.txt", true)]
    [InlineData(8, "nivel8-complete.txt", false)]
    [InlineData(8, "nivel8-golden.txt", true)]
    [InlineData(9, "nivel9-complete.txt", false)]
    [InlineData(9, "nivel9-golden.txt", true)]
    [InlineData(10, "nivel10-complete.txt", false)]
    [InlineData(10, "nivel10-golden.txt", true)]
    public void A_recorded_run_reaches_the_goal_and_the_menu_follows(int level, string scriptName, bool golden)
    {
        var path = ShippedGame.ScriptPath(scriptName);
        string scene = $"Nivel {level}";
        // The script closes the goal's ad; the menu loads a second after that.
        var run = game.Simulate(scene, LastFrame(path) + 90, File.ReadAllText(path), "Nave/Nave.recogioNave,Nave/Nave.deaths");

        int goal = run.log.Single(l => l.message == Goal).frame;
        Assert.Equal([(0, scene), (goal + 4 * 60 + 60, "Menu")], run.loads);
        Assert.Equal(golden, run.frames[goal].GetProperty("Nave/Nave.recogioNave").GetBoolean());

        var save = System.Text.Json.JsonDocument.Parse(File.ReadAllText(game.SavePath)).RootElement;
        Assert.True(save.GetProperty($"nivelCompletado{level}").GetBoolean());
        Assert.Equal(golden, save.GetProperty($"naveRecogida{level}").GetBoolean());
        Assert.Equal(golden ? 1 : 0, save.GetProperty("navesRecolectadas").GetInt32());
        Assert.NotEqual("00:00", save.GetProperty($"cronometro{level}").GetString());
    }

    /// <summary>
    /// Random hops, dives and ad closes on the level; nothing it logs while the level is on is a
    /// warning or an error. Quick: one minute of play; full (SAUCERHOP_FULL=1): ten minutes.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Random_play_logs_no_warning_and_no_error(int level)
    {
        string scene = $"Nivel {level}";
        int frames = Reliability.Reliability.Count(quick: 60 * 60, full: 10 * 60 * 60);
        var host = game.Start(scene);
        var player = new RandomKeys(Reliability.Reliability.Seed + level);
        var problems = new List<string>();
        host.log.Message += e =>
        {
            if (e.level >= LogLevel.Warning && host.scene.name == scene)
                problems.Add($"frame {e.frame}: {e.level} {e.message}");
        };
        for (int f = 0; f < frames; f++)
        {
            host.Step(player);
            // A run that reaches the goal starts the level again, as the menu's button would.
            if (host.scene.name != scene) host.scenes.LoadNow(scene);
        }
        Assert.Empty(problems);
    }

    /// <summary>Presses Left, Right or Down about five times a second, and closes a shown ad now and then.</summary>
    sealed class RandomKeys(int seed) : IInputSource
    {
        readonly Random random = new(seed);

        public void Fill(InputSnapshot input, GameHost host)
        {
            if (random.Next(90) == 0) host.Shared<AdsSimulation>().RequestClose();
            if (random.Next(12) != 0) return;
            var key = random.Next(7) switch { < 3 => KeyCode.RightArrow, < 6 => KeyCode.LeftArrow, _ => KeyCode.DownArrow };
            input.SetKey(key, held: true, pressed: true, released: false);
        }
    }
}
