using System.Text.Json;

namespace SaucerHop.Tests.Play;

/// <summary>
/// "Nivel 5" through the simulate command with its scripts: the gravity inverter, the golden
/// ship that a crash takes away, and the robot's two-round fight with its spawn pad.
/// </summary>
public sealed class Nivel5PlayTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    const string Level = "Nivel 5";
    const string Boss = "Jefe/Animator.state";

    /// <summary>A script's event lines, comments left out.</summary>
    static IEnumerable<string> Events(string name) => File.ReadAllLines(ShippedGame.ScriptPath(name))
        .Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#');

    static int FrameOf(string line) => int.Parse(line.Split(' ')[0]);

    /// <summary>A script's events up to and including <paramref name="lastFrame"/>.</summary>
    static string UpTo(string name, int lastFrame) => string.Join("\n", Events(name).Where(l => FrameOf(l) <= lastFrame));

    /// <summary>The boss's states in order, without the rest loops that its rest states hand over to.</summary>
    static List<(int frame, string? value)> BossStates(SimulatedRun run) =>
        run.Changes(Boss).Where(c => c.value is not ("Reposo" or "Reposo Nivel 5")).ToList();

    static int First(SimulatedRun run, string key, Func<JsonElement, bool> test) =>
        run.frames.First(p => p.Value.TryGetProperty(key, out var v) && test(v)).Key;

    static (float x, float y) Pos(JsonElement frame)
    {
        var p = frame.GetProperty("Nave.position");
        return (p[0].GetSingle(), p[1].GetSingle());
    }

    [Fact]
    public void The_fight_goes_from_the_approach_to_the_last_round_lights_the_spawn_pad_and_one_hit_shows_the_goal()
    {
        var script = File.ReadAllText(ShippedGame.ScriptPath("nivel5-complete.txt"));
        var run = game.Simulate(Level, 3600, script,
            $"{Boss},LamparaSpawn.sprite,Meta.active,Jefe/Cuerpo/Cabeza/CabezaBoss.vidas,Nave/CheckPoiint.toqueSpawnNivel5,Nave/Nave.deaths");

        var change = BossStates(run);
        var states = change.Select(c => c.value).ToList();
        Assert.Equal(["Nivel 1 Idle", "Nivel 5", "Nivel 5 Segunda Ronda", "Nivel 5 Pelea Final", "Nivel 5 Golpeado", "Nivel 5 Final"], states);

        // The pad's lamp lights in the frame the ship reaches it, between the two gates.
        int pad = First(run, "Nave/CheckPoiint.toqueSpawnNivel5", v => v.GetBoolean());
        Assert.Equal([(1, "checkpoint_off"), (pad, "checkpoint_full")], run.Changes("LamparaSpawn.sprite").Select(c => (c.frame, c.value!)));
        Assert.InRange(pad, change[1].frame, change[2].frame);

        // One hit ends the last round; the goal stays hidden until the wreck has smoked for 2 s.
        int hit = change[4].frame;
        int Vidas(int frame) => run.frames[frame].GetProperty("Jefe/Cuerpo/Cabeza/CabezaBoss.vidas").GetInt32();
        Assert.Equal(Vidas(hit - 1) - 1, Vidas(hit));
        int shown = First(run, "Meta.active", v => v.GetBoolean());
        Assert.InRange(shown - change[5].frame, 2 * 60 - 1, 2 * 60 + 1);
        int goal = run.log.Single(l => l.message == "Guardando datos de niveles completados").frame;
        Assert.True(goal > shown);
        Assert.Equal(0, run.frames[goal].GetProperty("Nave/Nave.deaths").GetSingle());
    }

    [Fact]
    public void A_crash_past_the_spawn_pad_keeps_the_clock_brings_the_ship_back_to_the_pad_and_the_last_gate_starts_the_round_again()
    {
        // The play-through up to the last gate, then no hops: the ship drops onto the room's floor.
        var probe = game.Simulate(Level, 2700, UpTo("nivel5-complete.txt", 2700), Boss);
        int round = BossStates(probe).Single(c => c.value == "Nivel 5 Segunda Ronda").frame;
        int stop = Events("nivel5-complete.txt").Select(FrameOf).Last(f => f <= round);

        var script = UpTo("nivel5-complete.txt", stop);
        var first = game.Simulate(Level, round + 400, script, $"{Boss},Nave.position,Nave/Nave.deaths,Nave/Nave.seguirContando,Nave/Nave.tiempoTranscurrido");
        int crash = First(first, "Nave/Nave.deaths", v => v.GetSingle() > 0);
        var at = first.frames[crash];
        Assert.Equal((88f, -3.125f), Pos(at));
        Assert.Equal("Nivel 5 Idle Nuevo Spawn", at.GetProperty(Boss).GetString());
        Assert.True(at.GetProperty("Nave/Nave.seguirContando").GetBoolean());
        Assert.True(at.GetProperty("Nave/Nave.tiempoTranscurrido").GetSingle() >= first.frames[crash - 1].GetProperty("Nave/Nave.tiempoTranscurrido").GetSingle());

        // Once input is back, one hop right carries the ship through the last gate again.
        int hop = crash + 40;
        var again = game.Simulate(Level, hop + 30, script + $"\n{hop} key Right\n", Boss);
        var restarts = BossStates(again).Where(c => c.frame >= crash).Select(c => c.value).ToList();
        Assert.Equal(["Nivel 5 Idle Nuevo Spawn", "Nivel 5 Segunda Ronda"], restarts.Take(2));
    }

    [Fact]
    public void Inside_the_inverter_gravity_hops_and_the_ship_are_upside_down_and_a_crash_there_respawns_the_ship_upright()
    {
        // The play-through into the big field, then no hops: the ship falls up into a tooth of the ceiling.
        const string watch = "Nave.position,Nave/Nave.deaths,Nave/Rigidbody2D.gravityScale,Nave/Nave.jumpForce,Nave/SpriteRenderer.flipY,Nave/Rigidbody2D.velocity";
        var run = game.Simulate(Level, 1200, UpTo("nivel5-complete.txt", 1000), watch);

        int inside = First(run, "Nave/Rigidbody2D.gravityScale", v => v.GetSingle() < 0f);
        var f = run.frames[inside];
        Assert.InRange(Pos(f).x, 20.9f, 21.2f); // the field starts at x 21.5, the ship is 0.8 wide
        Assert.Equal((-2f, -5f, true), (f.GetProperty("Nave/Rigidbody2D.gravityScale").GetSingle(), f.GetProperty("Nave/Nave.jumpForce").GetSingle(), f.GetProperty("Nave/SpriteRenderer.flipY").GetBoolean()));
        // A hop in the field pushes the ship down.
        int hop = Events("nivel5-complete.txt").Select(FrameOf).First(h => h > inside);
        Assert.Equal(-5f, run.frames[hop].GetProperty("Nave/Rigidbody2D.velocity")[1].GetSingle());

        int crash = First(run, "Nave/Nave.deaths", v => v.GetSingle() > 0);
        Assert.Equal(-2f, run.frames[crash - 1].GetProperty("Nave/Rigidbody2D.gravityScale").GetSingle());
        Assert.Equal((18f, -3.125f), Pos(run.frames[crash]));
        // Put back at checkpoint 1, the ship leaves the field in the next step.
        var back = run.frames[crash + 1];
        Assert.Equal((2f, 5f, false), (back.GetProperty("Nave/Rigidbody2D.gravityScale").GetSingle(), back.GetProperty("Nave/Nave.jumpForce").GetSingle(), back.GetProperty("Nave/SpriteRenderer.flipY").GetBoolean()));
    }

    [Fact]
    public void A_crash_before_the_spawn_pad_takes_the_golden_ship_away_and_puts_it_back_in_its_pocket()
    {
        var probe = game.Simulate(Level, 1400, UpTo("nivel5-golden.txt", 1400), "Nave/Nave.recogioNave");
        int picked = First(probe, "Nave/Nave.recogioNave", v => v.GetBoolean());

        // The golden run up to the pickup, then no hops: the inverter lifts the ship into the pocket's roof.
        var run = game.Simulate(Level, picked + 240, UpTo("nivel5-golden.txt", picked),
            "Nave/Nave.recogioNave,Nave/Nave.deaths,NaveDorada/SpriteRenderer.enabled,HUD/NaveOro.active");
        Assert.False(run.frames[picked + 1].GetProperty("NaveDorada/SpriteRenderer.enabled").GetBoolean());
        Assert.True(run.frames[picked + 1].GetProperty("HUD/NaveOro.active").GetBoolean());
        int crash = First(run, "Nave/Nave.deaths", v => v.GetSingle() > 0);
        Assert.False(run.frames[crash].GetProperty("Nave/Nave.recogioNave").GetBoolean());
        var after = run.frames[crash + 2];
        Assert.True(after.GetProperty("NaveDorada/SpriteRenderer.enabled").GetBoolean());
        Assert.False(after.GetProperty("HUD/NaveOro.active").GetBoolean());
    }
}
