using System.Text.Json;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Play;

/// <summary>
/// "Nivel 1" played end to end through the simulate command, in process, with keyboard scripts:
/// hops, crashes and respawns, lives and checkpoints, the clock, the golden ship and the goal.
/// </summary>
public sealed class Nivel1PlayTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    const string Level = "Nivel 1";
    /// <summary>Frames of the input pause after a crash (0.5 s).</summary>
    const int PauseFrames = 30;
    static readonly Vector Start = new(0f, -3.2f);

    readonly record struct Vector(float x, float y);

    /// <summary>The recorded play-through, up to and including <paramref name="lastFrame"/>.</summary>
    static string RecordedUpTo(int lastFrame, string scriptName = "nivel1-golden.txt")
    {
        var kept = new List<string>();
        foreach (var line in File.ReadAllLines(ShippedGame.ScriptPath(scriptName)))
        {
            var t = line.Trim();
            if (t.Length == 0 || t[0] == '#') continue;
            if (int.Parse(t.Split(' ')[0]) <= lastFrame) kept.Add(t);
        }
        return string.Join("\n", kept);
    }

    sealed class Run
    {
        public readonly Dictionary<int, JsonElement> frames = new();
        public readonly List<(int frame, string message)> log = new();
        public readonly List<(int frame, string scene)> loads = new();
        public JsonElement this[int frame] => frames[frame];

        /// <summary>Frames at which the watched value first reads <paramref name="value"/>.</summary>
        public int First(string key, Func<JsonElement, bool> test)
        {
            foreach (var (f, e) in frames.OrderBy(p => p.Key))
                if (e.TryGetProperty(key, out var v) && test(v)) return f;
            throw new Xunit.Sdk.XunitException($"{key} never matched");
        }
    }

    Run Simulate(string script, int frames, string watch)
    {
        var run = new Run();
        foreach (var line in game.Simulate(Level, script, frames, watch))
        {
            var e = JsonDocument.Parse(line).RootElement.Clone();
            int f = e.GetProperty("frame").GetInt32();
            if (e.TryGetProperty("loaded", out var scene)) run.loads.Add((f, scene.GetString()!));
            else if (e.TryGetProperty("log", out _)) run.log.Add((f, e.GetProperty("message").GetString()!));
            else run.frames[f] = e;
        }
        return run;
    }

    JsonElement Save() => JsonDocument.Parse(File.ReadAllText(game.SavePath)).RootElement.Clone();

    static Vector Pos(JsonElement frame, string key = "Nave.position")
    {
        var p = frame.GetProperty(key);
        return new Vector(p[0].GetSingle(), p[1].GetSingle());
    }

    static void Near(Vector expected, Vector actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance,
            $"expected near {expected}, got {actual}");

    /// <summary>The frame of the script's "ad close".</summary>
    static int AdClose(string script) => script.Split('\n').Select(l => l.Trim())
        .Where(l => l.EndsWith(" ad close", StringComparison.Ordinal)).Select(l => int.Parse(l.Split(' ')[0])).Single();

    const string HeadPoints = "Jefe/Cuerpo/Cabeza/CabezaBoss.vidas";

    // The plain run flies under the golden ship's pocket; the other goes through its secret door.
    [Theory]
    [InlineData("nivel1-complete.txt", false)]
    [InlineData("nivel1-golden.txt", true)]
    public void The_recorded_run_passes_the_fake_goal_beats_the_robot_completes_the_level_and_returns_to_the_menu(string scriptName, bool golden)
    {
        var script = File.ReadAllText(ShippedGame.ScriptPath(scriptName));
        int adClose = AdClose(script);
        var run = Simulate(script, adClose + 400,
            "scene,time,Nave.position,Nave/Nave.deaths,Nave/Nave.recogioNave,Nave/Nave.tiempo,Nave/Nave.inputActivo,NaveOro.active,Meta.active,MetaFalsa/Baliza.position," + HeadPoints);

        int goal = run.log.Single(l => l.message == "Guardando datos de niveles completados").frame;
        int opened = run.log.Single(l => l.message == "Interstitial ad opened.").frame;
        int closed = run.log.Single(l => l.message == "Interstitial ad closed.").frame;
        Assert.Equal((goal + 3 * 60, adClose), (opened, closed));
        // The whole game stood still while the ad covered the screen, so the menu comes that much later.
        Assert.Equal(run[opened + 1].GetProperty("time").GetSingle(), run[closed].GetProperty("time").GetSingle());
        Assert.Equal([(0, Level), (goal + 4 * 60 + (closed - opened), "Menu")], run.loads);

        // The bay's goal is a fake: it sinks into the floor as the ship flies in, and the real one
        // only shows once the robot's head has taken its three hits.
        int sunk = run.First("MetaFalsa/Baliza.position", v => v[1].GetSingle() < -4.5f);
        Assert.InRange(Pos(run[sunk]).x, 84f, 90f);
        int shown = run.First("Meta.active", v => v.GetBoolean());
        Assert.True(sunk < shown && shown < goal);
        Assert.True(run[shown].GetProperty(HeadPoints).GetInt32() <= 0);
        Assert.Equal(3, run[sunk].GetProperty(HeadPoints).GetInt32());

        var atGoal = run[goal];
        Assert.Equal(0, atGoal.GetProperty("Nave/Nave.deaths").GetSingle());
        Assert.Equal(golden, atGoal.GetProperty("Nave/Nave.recogioNave").GetBoolean());
        Assert.Equal(golden, atGoal.GetProperty("NaveOro.active").GetBoolean());
        Assert.False(atGoal.GetProperty("Nave/Nave.inputActivo").GetBoolean());
        var time = atGoal.GetProperty("Nave/Nave.tiempo").GetString();
        Assert.NotEqual("00:00", time);
        // No crash while the scene waits for the menu: the pad under the goal is safe to land on.
        Assert.Equal(0, run[run.loads[1].frame - 1].GetProperty("Nave/Nave.deaths").GetSingle());

        var save = Save();
        Assert.True(save.GetProperty("nivelCompletado1").GetBoolean());
        Assert.Equal(golden, save.GetProperty("naveRecogida1").GetBoolean());
        Assert.Equal(golden ? 1 : 0, save.GetProperty("navesRecolectadas").GetInt32());
        Assert.Equal(time, save.GetProperty("cronometro1").GetString());
        Assert.Equal(0, save.GetProperty("deaths1").GetSingle());
    }

    [Fact]
    public void A_crash_in_the_robots_room_respawns_at_checkpoint_3_and_puts_the_robot_back_to_rest_with_its_head_refilled()
    {
        // The recorded run until a hit has landed on the head, then no more hops: the ship falls to the floor.
        var script = File.ReadAllText(ShippedGame.ScriptPath("nivel1-complete.txt"));
        var probe = Simulate(script, 4000, HeadPoints);
        int hit = probe.First(HeadPoints, v => v.GetInt32() < 3);
        var run = Simulate(RecordedUpTo(hit, "nivel1-complete.txt"), hit + 400, CrashWatch + "," + HeadPoints + ",Activador.active");
        int crash = run.First("Nave/Nave.deaths", v => v.GetSingle() == 1f);
        Assert.False(run[crash - 1].GetProperty("Activador.active").GetBoolean());
        Near(new Vector(98f, -3.125f), Pos(run[crash]));
        Assert.True(run[crash].GetProperty("Activador.active").GetBoolean());
        // The next pass through the gate starts the fight over with three points.
        var again = Simulate(RecordedUpTo(hit, "nivel1-complete.txt") + $"\n{crash + 40} key Right\n{crash + 60} key Right\n{crash + 80} key Right\n", crash + 200, HeadPoints + ",Activador.active");
        int passed = again.frames.Keys.Where(f => f > crash && !again[f].GetProperty("Activador.active").GetBoolean()).Min();
        Assert.Equal(3, again[passed].GetProperty(HeadPoints).GetInt32());
    }

    /// <summary>The tutorial's first step done (a hop right, then left back onto the pad), then the script 180 frames on.</summary>
    static string AfterTutorial(string script) =>
        "30 key Right\n120 key Left\n" + string.Join("\n", script.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => { var p = l.Split(' ', 2); return $"{int.Parse(p[0]) + TutorialFrames} {p[1]}"; }));

    const int TutorialFrames = 180;

    // Key, frame of the hop, and the script before it: in the first level only right hops work
    // until the tutorial has seen a right hop; the first hop starts the clock.
    [Theory]
    [InlineData("Right", 20, "", 2f, false)]
    [InlineData("D", 20, "", 2f, false)]
    [InlineData("Left", 110, "20 key Right\n", -2f, true)]
    [InlineData("A", 110, "20 key D\n", -2f, true)]
    public void A_key_hops_the_ship_tilts_it_and_starts_the_clock(string key, int frame, string before, float vx, bool facesLeft)
    {
        var run = Simulate($"{before}{frame} key {key}", frame + 20, "Nave/Rigidbody2D.velocity,Nave.rotation,Nave/Nave.mirandoIzquierda,Nave/Nave.seguirContando");

        Assert.Equal(before.Length > 0, run[frame - 1].GetProperty("Nave/Nave.seguirContando").GetBoolean());
        Assert.Equal(0f, Angles.Signed(run[frame - 1].GetProperty("Nave.rotation").GetSingle()), 0.5f);
        var hop = run[frame];
        var v = hop.GetProperty("Nave/Rigidbody2D.velocity");
        Assert.Equal((vx, 5f), (v[0].GetSingle(), v[1].GetSingle()));
        Assert.Equal(facesLeft, hop.GetProperty("Nave/Nave.mirandoIzquierda").GetBoolean());
        Assert.True(hop.GetProperty("Nave/Nave.seguirContando").GetBoolean());
        // Tilted 30° towards the hop (counter-clockwise for a left hop), already easing back.
        float signed = Angles.Signed(hop.GetProperty("Nave.rotation").GetSingle());
        Assert.InRange(MathF.Abs(signed), 26f, 30f);
        Assert.Equal(facesLeft, signed > 0f);
        float later = Angles.Signed(run[frame + 20].GetProperty("Nave.rotation").GetSingle());
        Assert.True(MathF.Abs(later) < MathF.Abs(signed) / 2f);
    }

    const string CrashWatch =
        "Nave.position,Nave/Nave.deaths,Nave/Nave.inputActivo,Nave/Nave.seguirContando,Nave/Nave.tiempoTranscurrido,Nave/Nave.tiempo," +
        "Main Camera/Camara.isShaking,Main Camera.position,Nave/CheckPoiint.vidas," +
        "CheckPoint1.sprite,CheckPoint2.sprite,CheckPoint2/BoxCollider2D.enabled,Nave/CheckPoiint.toqueSpawnNivel5,Nave/Nave.toqueNuevoSpawn";

    static float Deaths(JsonElement f) => f.GetProperty("Nave/Nave.deaths").GetSingle();

    [Fact]
    public void A_crash_counts_and_saves_the_death_shakes_the_camera_pauses_input_and_respawns_with_a_reset_clock()
    {
        // Three hops off the start pad, then the ship falls onto the ground. A hop during the pause does nothing.
        var script = AfterTutorial("10 key Right\n40 key Right\n70 key Right\n100 key Right\n") + "\n";
        var first = Simulate(script, 200 + TutorialFrames, CrashWatch);
        int crash = first.First("Nave/Nave.deaths", v => v.GetSingle() == 1f);
        Assert.True(first[crash - 1].GetProperty("Nave/Nave.seguirContando").GetBoolean());
        Assert.True(first[crash - 1].GetProperty("Nave/Nave.tiempoTranscurrido").GetSingle() > 1f);

        Assert.Equal(1f, Save().GetProperty("deaths1").GetSingle());

        // Again, with a hop during the pause: the level starts from the saved death and counts on.
        var run = Simulate(script + $"{crash + 10} key Right\n", crash + PauseFrames + 5, CrashWatch);
        Assert.Equal(1f, Deaths(run[crash - 1]));
        var at = run[crash];
        Assert.Equal(2f, Deaths(at));
        Near(Start, Pos(at));
        Assert.True(at.GetProperty("Main Camera/Camara.isShaking").GetBoolean());
        Assert.False(at.GetProperty("Nave/Nave.seguirContando").GetBoolean());
        Assert.Equal(0f, at.GetProperty("Nave/Nave.tiempoTranscurrido").GetSingle());
        Assert.Equal("00:00", at.GetProperty("Nave/Nave.tiempo").GetString());
        Assert.Equal(2f, at.GetProperty("Nave/CheckPoiint.vidas").GetSingle());

        for (int f = crash; f < crash + PauseFrames - 1; f++)
            Assert.False(run[f].GetProperty("Nave/Nave.inputActivo").GetBoolean(), $"input on at frame {f}");
        Assert.True(run[crash + PauseFrames + 1].GetProperty("Nave/Nave.inputActivo").GetBoolean());
        // The hop during the pause was refused: the ship still stands at the start, the clock still stopped.
        Near(Start, Pos(run[crash + PauseFrames + 5]), 0.05f);
        Assert.False(run[crash + PauseFrames + 5].GetProperty("Nave/Nave.seguirContando").GetBoolean());
        Assert.False(run[crash + 12].GetProperty("Main Camera/Camara.isShaking").GetBoolean());

        Assert.Equal(2f, Save().GetProperty("deaths1").GetSingle());
    }

    [Fact]
    public void Lives_dim_the_newest_checkpoint_and_running_out_sends_the_ship_one_checkpoint_back()
    {
        // The recorded run past checkpoint 2, then hop off its pad three times.
        var script = RecordedUpTo(1460) + "\n1580 key Right\n1610 key Right\n1640 key Right\n1760 key Right\n1790 key Right\n1820 key Right\n";
        var run = Simulate(script, 1940, CrashWatch);

        var light = new[] { "checkpoint_medium", "checkpoint_low", "checkpoint_off" };
        var crashes = new int[3];
        for (int i = 0; i < 3; i++)
        {
            crashes[i] = run.First("Nave/Nave.deaths", v => v.GetSingle() == i + 1);
            var at = run[crashes[i]];
            Assert.Equal(light[i], at.GetProperty("CheckPoint2.sprite").GetString());
            Assert.Equal("00:00", at.GetProperty("Nave/Nave.tiempo").GetString()); // no spawn trigger yet
        }
        Near(new Vector(40f, -3.125f), Pos(run[crashes[0]]));
        Near(new Vector(40f, -3.125f), Pos(run[crashes[1]]));

        // Out of lives: back at checkpoint 1 with three fresh lives; checkpoint 2 is free again.
        var back = run[crashes[2]];
        Near(new Vector(17f, -3.125f), Pos(back));
        Assert.Equal("checkpoint_full", back.GetProperty("CheckPoint1.sprite").GetString());
        Assert.Equal(3f, back.GetProperty("Nave/CheckPoiint.vidas").GetSingle());
        Assert.True(back.GetProperty("CheckPoint2/BoxCollider2D.enabled").GetBoolean());
        Assert.Equal(3f, Save().GetProperty("deaths1").GetSingle());
    }

    [Fact]
    public void After_the_spawn_trigger_a_crash_keeps_the_clock_and_respawns_there_with_the_camera_on_the_new_screen()
    {
        // The recorded run past the spawn trigger, then no more hops: the ship falls short of the speed lane.
        var run = Simulate(RecordedUpTo(1620), 1880, CrashWatch + ",Nave/CheckPoiint.camaraEnPosicionNueva,Nave/CheckPoiint.nuevaPosicionCamara");
        int spawn = run.First("Nave/Nave.toqueNuevoSpawn", v => v.GetBoolean());
        int crash = run.First("Nave/Nave.deaths", v => v.GetSingle() == 1f);
        Assert.True(spawn < crash);

        var before = run[crash - 1];
        var at = run[crash];
        Assert.True(at.GetProperty("Nave/Nave.seguirContando").GetBoolean());
        Assert.True(at.GetProperty("Nave/Nave.tiempoTranscurrido").GetSingle() >= before.GetProperty("Nave/Nave.tiempoTranscurrido").GetSingle());
        Assert.NotEqual("00:00", at.GetProperty("Nave/Nave.tiempo").GetString());
        Near(new Vector(46f, -3.125f), Pos(at));

        // The camera glide ends on the new screen; later crashes put the camera back there.
        int glided = run.First("Nave/CheckPoiint.camaraEnPosicionNueva", v => v.GetBoolean());
        Assert.InRange(glided - spawn, 2 * 60 - 2, 2 * 60 + 2);
        Near(new Vector(56f, 0f), Pos(run[glided], "Nave/CheckPoiint.nuevaPosicionCamara"));
    }
}
