using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Play;

/// <summary>
/// Levels 2 to 4 played through the simulate command with their recorded keyboard scripts: each
/// reaches the goal without a crash, saves the level (and the golden ship where the script brings
/// it home) and goes on to the next scene; random play on each logs neither a warning nor an error.
/// </summary>
public sealed class LevelPlayTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    /// <summary>Frames from the goal to the goal's ad (3 s) and to the next scene (4 s, plus the time the ad stood open).</summary>
    const int AdDelay = 3 * 60, LeaveDelay = 4 * 60;

    /// <summary>The script's frames, its last event's frame and the frame of its "ad close".</summary>
    static (string text, int last, int adClose) Script(string name)
    {
        var text = File.ReadAllText(ShippedGame.ScriptPath(name));
        int last = 0, adClose = -1;
        foreach (var line in text.Split('\n'))
        {
            var t = line.Trim();
            if (t.Length == 0 || t[0] == '#') continue;
            int frame = int.Parse(t.Split(' ')[0]);
            last = Math.Max(last, frame);
            if (t.EndsWith("ad close", StringComparison.Ordinal)) adClose = frame;
        }
        return (text, last, adClose);
    }

    [Theory]
    [InlineData("Nivel 2", "nivel2-complete.txt", false)]
    [InlineData("Nivel 2", "nivel2-golden.txt", true)]
    [InlineData("Nivel 3", "nivel3-complete.txt", false)]
    [InlineData("Nivel 3", "nivel3-golden.txt", true)]
    [InlineData("Nivel 4", "nivel4-complete.txt", false)]
    [InlineData("Nivel 4", "nivel4-golden.txt", true)]
    [InlineData("Nivel 5", "nivel5-complete.txt", false)]
    [InlineData("Nivel 5", "nivel5-golden.txt", true)]
    [InlineData("Nivel 6", "nivel6-complete.txt", false)]
    [InlineData("Nivel 6", "nivel6-golden.txt", true)]
    public void The_recorded_run_reaches_the_goal_without_a_crash_saves_the_level_and_the_next_scene_loads(string level, string scriptName, bool golden)
    {
        int n = int.Parse(level["Nivel ".Length..]);
        var (script, last, adClose) = Script(scriptName);
        var run = game.Simulate(level, last + LeaveDelay, script, "Nave/Nave.deaths,Nave/Nave.recogioNave,Nave/Nave.inputActivo");

        int goal = run.log.Single(l => l.message == "Guardando datos de niveles completados").frame;
        int opened = run.log.Single(l => l.message == "Interstitial ad opened.").frame;
        Assert.Equal((goal + AdDelay, adClose), (opened, run.log.Single(l => l.message == "Interstitial ad closed.").frame));
        // Level 5 goes on to the second part of the story, the others back to the menu.
        var next = n == 5 ? "Historia2" : "Menu";
        Assert.Equal([(0, level), (goal + LeaveDelay + (adClose - opened), next)], run.loads);

        var atGoal = run.frames[goal];
        Assert.Equal(0, atGoal.GetProperty("Nave/Nave.deaths").GetSingle());
        Assert.Equal(golden, atGoal.GetProperty("Nave/Nave.recogioNave").GetBoolean());
        Assert.False(atGoal.GetProperty("Nave/Nave.inputActivo").GetBoolean());

        var save = System.Text.Json.JsonDocument.Parse(File.ReadAllText(game.SavePath)).RootElement;
        Assert.True(save.GetProperty($"nivelCompletado{n}").GetBoolean());
        Assert.Equal(golden, save.GetProperty($"naveRecogida{n}").GetBoolean());
        Assert.Equal(golden ? 1 : 0, save.GetProperty("navesRecolectadas").GetInt32());
        Assert.Equal(0, save.GetProperty($"deaths{n}").GetSingle());
    }

    [Fact]
    public void In_level_3_the_second_spawn_point_switches_the_lasers_behind_off_and_the_third_hit_beats_the_robot()
    {
        const string Lasers = "Rayo1.active,Rayo5.active,Torreta1.active,Torreta2.active";
        var (script, last, _) = Script("nivel3-complete.txt");
        var run = game.Simulate("Nivel 3", last, script, Lasers + ",Nave/Nave.toqueNuevoSpawn,Jefe/Cuerpo/Cabeza/CabezaBoss.vidas,Meta.active,Main Camera.position");
        var changes = run.Changes("Rayo1.active");
        Assert.Equal("true", changes[0].value);
        int off = changes.Single(c => c.value == "false").frame;
        foreach (var key in Lasers.Split(','))
        {
            Assert.True(run.frames[off - 1].GetProperty(key).GetBoolean(), key);
            Assert.False(run.frames[off].GetProperty(key).GetBoolean(), key);
        }
        // The lasers go off as the camera starts for the hall, and the fight comes after.
        Assert.InRange(run.frames[off].GetProperty("Main Camera.position")[0].GetSingle(), 20f, 40f);
        int beaten = run.Changes("Jefe/Cuerpo/Cabeza/CabezaBoss.vidas").Single(c => c.value == "0").frame;
        int shown = run.Changes("Meta.active").Single(c => c.value == "true").frame;
        Assert.True(off < beaten && beaten < shown, $"lasers off {off}, robot beaten {beaten}, goal shown {shown}");
    }

    [Fact]
    public void In_level_4_the_chasers_trail_the_ship_until_its_first_crash_switches_them_off()
    {
        // The recorded run up to the first door, then no more hops: the ship falls and crashes.
        var (script, _, _) = Script("nivel4-complete.txt");
        var upToDoor = string.Join("\n", script.Split('\n').Where(l => l.Length > 0 && l[0] != '#' && int.Parse(l.Split(' ')[0]) <= 600));
        var run = game.Simulate("Nivel 4", 900, upToDoor, "Nave/Nave.deaths,Nave.position,Perseguidor1.active,Perseguidor1.position,Perseguidor2.active");
        int crash = run.Changes("Nave/Nave.deaths").Single(c => c.value == "1").frame;
        var before = run.frames[crash - 1];
        Assert.True(before.GetProperty("Perseguidor1.active").GetBoolean());
        Assert.True(before.GetProperty("Perseguidor2.active").GetBoolean());
        // The chaser from behind has closed in on the flying ship.
        float gap = before.GetProperty("Nave.position")[0].GetSingle() - before.GetProperty("Perseguidor1.position")[0].GetSingle();
        Assert.InRange(gap, 0f, 6f);
        Assert.False(run.frames[crash].GetProperty("Perseguidor1.active").GetBoolean());
        Assert.False(run.frames[crash].GetProperty("Perseguidor2.active").GetBoolean());
        Assert.False(run.frames[900].GetProperty("Perseguidor1.active").GetBoolean());
    }

    /// <summary>
    /// What every level wires: its number, the HUD and its skull, the connectivity check, the ad
    /// threshold, a golden ship and the goal, and no more checkpoints than the ship has slots for
    /// (a fourth one would light nothing and keep no respawn point).
    /// </summary>
    [Theory]
    [InlineData("Nivel 1", 1)]
    [InlineData("Nivel 2", 2)]
    [InlineData("Nivel 3", 3)]
    [InlineData("Nivel 4", 4)]
    [InlineData("Nivel 5", 5)]
    [InlineData("Nivel 6", 6)]
    public void The_level_wires_its_number_hud_gate_ads_golden_ship_goal_and_at_most_three_checkpoints(string level, int n)
    {
        var host = game.Start(level);
        var scene = host.scene;
        Assert.Equal(n, scene.FindObjectOfType<ControladorDatosJuego>()!.nivelActualParaElBoss);
        Assert.NotNull(scene.FindObjectOfType<InternetCheckerNiveles>());
        Assert.NotNull(scene.FindObjectOfType<TextosCalavera>());
        Assert.NotNull(scene.FindObjectOfType<NaveBot>());
        Assert.NotNull(scene.FindObjectOfType<Meta>(includeInactive: true));
        var nave = scene.FindWithTag(Names.Tags.Player)!.GetComponent<Nave>()!;
        Assert.True(nave.muertesParaUnAD > 0);
        Assert.NotNull(nave.animatorCalavera);
        Assert.InRange(scene.FindObjectsWithTag(Names.Tags.CheckPoint).Length, 1, 3);
    }

    /// <summary>
    /// Random play on the level: each round starts the level afresh (its own data folder) and
    /// follows the recorded play-through up to a random frame, so every part of the level gets
    /// its turn, then plays clumsily for 20 s or until the level is left.
    /// Quick: one minute of play; full (SAUCERHOP_FULL=1): ten minutes.
    /// </summary>
    [Theory]
    [InlineData("Nivel 1", "nivel1-complete.txt")]
    [InlineData("Nivel 2", "nivel2-complete.txt")]
    [InlineData("Nivel 3", "nivel3-complete.txt")]
    [InlineData("Nivel 4", "nivel4-complete.txt")]
    [InlineData("Nivel 5", "nivel5-complete.txt")]
    [InlineData("Nivel 6", "nivel6-complete.txt")]
    public void Random_play_on_the_level_logs_no_warning_and_no_error(string level, string scriptName)
    {
        int frames = Reliability.Reliability.Count(quick: 60 * 60, full: 10 * 60 * 60);
        var player = new ClumsyPlayer(Reliability.Reliability.Seed * 31 + level.Sum(c => c), Script(scriptName).text);
        var problems = new List<string>();
        int rounds = 0;
        float furthest = float.NegativeInfinity;
        for (int played = 0; played < frames; rounds++)
        {
            using var round = new ShippedGame();
            var host = round.Start(level);
            host.log.Message += e =>
            {
                if (e.level != LogLevel.Info && host.scene.name == level) problems.Add($"round {rounds}, frame {e.frame}: {e.level} {e.message}");
            };
            player.Restart(host.stepCount);
            while (played < frames && host.scene.name == level && !player.RoundOver(host.stepCount))
            {
                host.Step(player);
                played++;
                var ship = host.scene.FindWithTag(Names.Tags.Player);
                if (ship != null) furthest = Math.Max(furthest, ship.transform.position.X);
            }
        }
        Reliability.Reliability.Report($"random play {level}: {frames} frames, {rounds} rounds, {player.hops} random hops, furthest x {furthest:F1}, {problems.Count} problems");
        Assert.Empty(problems);
    }

    /// <summary>
    /// Follows a recorded script up to a random frame, then hops right to hold a height that
    /// wanders through the corridor, now and then hops left or dives, and closes the full-screen ads.
    /// </summary>
    sealed class ClumsyPlayer(int seed, string script) : IInputSource
    {
        const int ClumsyFrames = 20 * 60;
        readonly Random random = new(seed);
        readonly Dictionary<int, KeyCode> recorded = script.Split('\n')
            .Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#' && l.Contains(" key "))
            .Select(l => l.Split(' ')).ToDictionary(p => int.Parse(p[0]), p => p[2] switch { "Left" => KeyCode.LeftArrow, "S" => KeyCode.S, "Down" => KeyCode.DownArrow, _ => KeyCode.RightArrow });
        int start, cut;
        float target;
        int wait;
        public int hops;

        public void Restart(int frame)
        {
            start = frame;
            cut = random.Next(recorded.Keys.Max());
            target = -2f;
        }

        public bool RoundOver(int frame) => frame - start > cut + ClumsyFrames;

        public void Fill(InputSnapshot input, GameHost host)
        {
            int f = host.stepCount - start;
            if (f <= cut)
            {
                if (recorded.TryGetValue(f, out var k)) input.SetKey(k, held: true, pressed: true, released: false);
                return;
            }
            if (random.Next(90) == 0) host.Shared<AdsSimulation>().RequestClose();
            if (random.Next(240) == 0) target = -3.5f + 7f * random.NextSingle();
            if (wait-- > 0) return;
            var ship = host.scene.FindWithTag(Names.Tags.Player);
            if (ship == null) return;
            if (ship.transform.position.Y > target && random.Next(8) != 0) return;
            var key = random.Next(12) switch { 0 => KeyCode.LeftArrow, 1 => KeyCode.DownArrow, _ => KeyCode.RightArrow };
            input.SetKey(key, held: true, pressed: true, released: false);
            hops++;
            wait = 8 + random.Next(20);
        }
    }
}
