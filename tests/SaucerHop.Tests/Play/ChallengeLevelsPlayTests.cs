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
        var run = game.Simulate(scene, LastFrame(path) + 90, File.ReadAllText(path), "Nave/Nave.recogioNave,Nave/Nave.deaths");

        int goal = run.log.Single(l => l.message == Goal).frame;
        // The goal's interstitial opens 3 s after the goal and the script closes it a second later.
        Assert.Equal(goal + 3 * 60, run.log.Single(l => l.message == "Interstitial ad opened.").frame);
        Assert.Equal([(0, scene), (goal + 4 * 60 + 60, "Menu")], run.loads);
        Assert.Equal(golden, run.frames[goal].GetProperty("Nave/Nave.recogioNave").GetBoolean());

        var save = System.Text.Json.JsonDocument.Parse(File.ReadAllText(game.SavePath)).RootElement;
        Assert.True(save.GetProperty($"nivelCompletado{level}").GetBoolean());
        Assert.Equal(golden, save.GetProperty($"naveRecogida{level}").GetBoolean());
        Assert.Equal(golden ? 1 : 0, save.GetProperty("navesRecolectadas").GetInt32());
        Assert.NotEqual("00:00", save.GetProperty($"cronometro{level}").GetString());
    }

    /// <summary>The recorded run up to and including <paramref name="lastFrame"/>, then no more input.</summary>
    static string RecordedUpTo(string scriptName, int lastFrame) =>
        string.Join("\n", File.ReadAllLines(ShippedGame.ScriptPath(scriptName)).Select(l => l.Trim())
            .Where(l => l.Length > 0 && l[0] != '#' && int.Parse(l.Split(' ')[0]) <= lastFrame));

    // The last hop of the run before the ship falls and crashes inside a zone, and the checkpoint
    // it comes back at: the shrink tunnel (back at checkpoint 2) and the second inverter (checkpoint 3).
    [Theory]
    [InlineData(1380, 33f)]
    [InlineData(1560, 51f)]
    public void A_crash_inside_a_zone_of_level_10_brings_the_ship_back_at_full_size_and_upright(int lastHop, float checkpointX)
    {
        const string Watch = "Nave.position,Nave.scale,Nave/Rigidbody2D.gravityScale,Nave/Nave.jumpForce,Nave/Nave.deaths";
        var run = game.Simulate("Nivel 10", lastHop + 200, RecordedUpTo("nivel10-complete.txt", lastHop), Watch);
        int crash = run.frames.First(p => p.Value.GetProperty("Nave/Nave.deaths").GetSingle() == 1f).Key;

        var before = run.frames[crash - 1];
        Assert.True(before.GetProperty("Nave.scale")[0].GetSingle() < 10f || before.GetProperty("Nave/Rigidbody2D.gravityScale").GetSingle() < 0f,
            "the ship was not inside a zone when it crashed");
        // Some frames later, standing on the checkpoint's pad, everything is as outside the zones.
        var after = run.frames[crash + 40];
        Assert.Equal(checkpointX, after.GetProperty("Nave.position")[0].GetSingle(), 0.01f);
        Assert.Equal((10f, 2f, 5f), (after.GetProperty("Nave.scale")[0].GetSingle(),
            after.GetProperty("Nave/Rigidbody2D.gravityScale").GetSingle(), after.GetProperty("Nave/Nave.jumpForce").GetSingle()));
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
        int restarts = 0;
        float farthest = float.MinValue;
        for (int f = 0; f < frames; f++)
        {
            // Each quarter of the run starts at the next checkpoint (the ship is put on its post,
            // which lights it), so that random play reaches every part of the level.
            if (f > 0 && f % (frames / 4) == 0 && host.scene.Find($"CheckPoint{f / (frames / 4)}") is { } post
                && host.scene.FindWithTag(Names.Tags.Player) is { } placed)
            {
                placed.transform.position = post.transform.position;
                placed.GetComponent<Rigidbody2D>()!.velocity = System.Numerics.Vector2.Zero;
            }
            host.Step(player);
            if (host.scene.FindWithTag(Names.Tags.Player) is { } ship) farthest = MathF.Max(farthest, ship.transform.position.X);
            // A run that reaches the goal starts the level again, as the menu's button would.
            if (host.scene.name != scene) { host.scenes.LoadNow(scene); restarts++; }
        }
        var deaths = host.scene.FindWithTag(Names.Tags.Player)!.GetComponent<Nave>()!.deaths;
        Reliability.Reliability.Report($"random play {scene}: {frames} frames, {deaths} crashes, {restarts} restarts, farthest x {farthest:F0}, {problems.Count} warnings or errors");
        Assert.Empty(problems);
    }

    /// <summary>Presses Right, Left or Down about five times a second (Right most, so that it gets on), and closes a shown ad now and then.</summary>
    sealed class RandomKeys(int seed) : IInputSource
    {
        readonly Random random = new(seed);

        public void Fill(InputSnapshot input, GameHost host)
        {
            if (random.Next(90) == 0) host.Shared<AdsSimulation>().RequestClose();
            if (random.Next(12) != 0) return;
            var key = random.Next(7) switch { < 4 => KeyCode.RightArrow, < 6 => KeyCode.LeftArrow, _ => KeyCode.DownArrow };
            input.SetKey(key, held: true, pressed: true, released: false);
        }
    }
}
