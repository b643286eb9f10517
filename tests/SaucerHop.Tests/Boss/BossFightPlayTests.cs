/*
 * Plays the robot boss's fights on the shipped content in two ways. The scripted tests feed key
 * presses to `game.Simulate` and read back the sampled values, the log and the scene loads, each
 * tied to a frame. The hand-driven tests start the room with `game.Start`, write `nivelActual`
 * into the program state, play an animator state by name and inject hits through
 * `Hooks.CollisionEnter`, stepping the host 60 frames to the second. Both judge the fight by the
 * animator's state, the head's points and whether the goal is active.
 */
using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Play;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Boss;

/// <summary>
/// The robot boss's fights on the shipped content, in the test rooms "Prueba Jefe" and "Prueba
/// Jefe 5": won by the ship's missiles through simulate, lost by a ship that only dodges, and
/// level 5's two rounds.
/// </summary>
public sealed class BossFightPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own game
    /// and `Dispose` ends it.
    /// </summary>
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    const string Room = "Prueba Jefe";
    /// <summary>
    /// These paths serve both as the columns asked of `Simulate` and as the keys given to
    /// `Changes`, so the two uses must keep the same text.
    /// </summary>
    const string State = "Jefe/Animator.currentState", Points = "Jefe/Cuerpo/Cabeza/CabezaBoss.vidas";

    [Fact]
    public void Three_missiles_on_the_head_beat_the_robot_and_the_goal_appears_and_is_reached()
    {
        var script = File.ReadAllText(ShippedGame.ScriptPath("prueba-jefe-win.txt"));
        var run = game.Simulate(Room, 4300, script, $"{State},{Points},Nave/Nave.deaths,Meta.active,Jefe/Cuerpo/Chatarra.active");

        var states = run.Changes(State).Select(c => c.value).ToList();
        // Three hits cost three points but show only two "Golpeado" states: the third, which takes
        // the points to 0, goes straight to "Nivel 1 Attack Pre Final".
        Assert.Equal(["Nivel 1 Idle", "Reposo", "Nivel 1", "Nivel 1 Pelea", "Nivel 1 Golpeado", "Nivel 1 Pelea", "Nivel 1 Golpeado",
            "Nivel 1 Pelea", "Nivel 1 Attack Pre Final", "Nivel 1 Final", null], states);   // null: in the menu
        Assert.Equal(["3", "2", "1", "0", null], run.Changes(Points).Select(c => c.value));
        Assert.Equal(["0", null], run.Changes("Nave/Nave.deaths").Select(c => c.value));

        // `Single` is a check in itself: it throws if the final state was never entered or was
        // entered twice.
        int final = run.Changes(State).Single(c => c.value == "Nivel 1 Final").frame;
        var goal = run.Changes("Meta.active").Single(c => c.value == "true").frame;
        // Two seconds at 60 frames a second are 120 frames, with one frame of slack either way.
        Assert.InRange(goal - final, 119, 121);     // ActivarMeta 2 s into the wreck
        Assert.Equal("true", run.Changes("Jefe/Cuerpo/Chatarra.active").Single(c => c.value == "true").value);

        int completed = run.log.Single(l => l.message == "Guardando datos de niveles completados").frame;
        // The level may count as completed only after the goal has appeared, since the ship has to
        // reach it first.
        Assert.True(completed > goal);
        // The goal's interstitial stands the game still until the script closes it, then the menu follows.
        Assert.Equal(Room, run.loads[0].scene);
        Assert.Equal("Menu", run.loads.Last().scene);
        // The menu has to load 240 to 255 frames after the completion message.
        Assert.InRange(run.loads.Last().frame, completed + 4 * 60, completed + 4 * 60 + 15);
    }

    [Fact]
    public void In_level_five_the_last_round_arms_the_ship_and_one_missile_beats_the_robot()
    {
        var script = File.ReadAllText(ShippedGame.ScriptPath("prueba-jefe5-win.txt"));
        var run = game.Simulate("Prueba Jefe 5", 2300, script, $"{State},{Points},Nave/Nave.deaths,Meta.active,Nave/CheckPoiint.toqueSpawnNivel5");

        // `Distinct` keeps the first entry of each state, so this checks the order in which states
        // are first seen, not how often the fight returns to one.
        var states = run.Changes(State).Select(c => c.value).Distinct().ToList();
        Assert.Equal(["Nivel 1 Idle", "Nivel 5", "Nivel 5 Segunda Ronda", "Nivel 5 Pelea Final", "Nivel 5 Golpeado", "Nivel 5 Final", null], states);
        // One hit takes the points from 3 to 2 and already ends the fight: in this round the
        // ending does not wait for 0.
        Assert.Equal(["3", "2", null], run.Changes(Points).Select(c => c.value));
        Assert.Equal(["0", null], run.Changes("Nave/Nave.deaths").Select(c => c.value));
        int spawn = run.Changes("Nave/CheckPoiint.toqueSpawnNivel5").Single(c => c.value == "true").frame;
        // The checkpoint's flag has to be set before the second round begins.
        Assert.True(spawn < run.Changes(State).First(c => c.value == "Nivel 5 Segunda Ronda").frame);

        int final = run.Changes(State).Single(c => c.value == "Nivel 5 Final").frame;
        Assert.InRange(run.Changes("Meta.active").Single(c => c.value == "true").frame - final, 119, 121);
        Assert.Contains(run.log, l => l.message == "Guardando datos de niveles completados");
        Assert.Equal("Historia2", run.loads.Last().scene);     // level 5's goal leads to the second story
    }

    [Fact]
    public void A_ship_that_only_hovers_loses_lives_and_every_crash_sets_the_fight_back()
    {
        // Four presses to the right bring the ship in, then it alternates Right and Left every 29
        // frames: 100 Right, 129 Left, 158 Right. The hundredth press falls on frame 2971, past
        // the 1800 simulated, so the dodging lasts for the whole run.
        var script = "20 key Right\n40 key Right\n60 key Right\n80 key Right\n"
            + string.Concat(Enumerable.Range(0, 100).Select(i => $"{100 + 29 * i} key {(i % 2 == 0 ? "Right" : "Left")}\n"));
        var run = game.Simulate(Room, 1800, script, $"{State},{Points},Nave/Nave.deaths,Activador.active");

        var deaths = run.Changes("Nave/Nave.deaths");
        // The first entry is the starting value, so two entries mean at least one crash and
        // `deaths[1]` is the first of them.
        Assert.True(deaths.Count >= 2, "the volleys should crash the ship");
        int crash = deaths[1].frame;
        // The fight must already be under way before the crash, or finding the boss in "Idle"
        // afterwards would prove no reset.
        Assert.Contains(run.Changes(State), c => c.value == "Nivel 1 Pelea" && c.frame < crash);
        var at = run.frames[crash];
        // Read on the very frame the death is counted: the boss is already back in "Idle" and the
        // activator is on again.
        Assert.Equal("Idle", at.GetProperty(State).GetString());
        Assert.True(at.GetProperty("Activador.active").GetBoolean());
        Assert.All(run.Changes(Points), c => Assert.Equal("3", c.value));   // never hit
    }

    [Fact]
    public void Level_five_approach_has_no_pickup_and_one_hit_in_the_last_round_beats_the_robot()
    {
        var host = game.Start(Room);
        host.Step();
        ProgramState.Of(host).nivelActual = 5f;
        var scene = host.scenes.activeScene!;
        var boss = scene.Find("Jefe")!;
        var animator = boss.GetComponent<Animator>()!;
        var hub = boss.GetComponent<InvocarTemblor>()!;
        var head = scene.FindObjectOfType<CabezaBoss>()!;
        // Rounding matters because a product such as 1.9f * 60f may land just under 114, and a
        // bare cast would then lose a frame.
        void Seconds(float s) { for (int i = 0; i < (int)MathF.Round(s * 60f); i++) host.Step(); }

        animator.Play("Nivel 5");
        Seconds(2.5f);
        Assert.Equal("Nivel 5 Pelea", animator.currentState);
        int missiles = 0;
        // The highest count over four seconds is kept, because missiles may be gone again by the
        // last frame.
        for (int i = 0; i < 4 * 60; i++) { host.Step(); missiles = Math.Max(missiles, scene.FindObjectsOfType<Misil>().Length); }
        Assert.True(missiles > 0);
        Assert.True(hub.misilPickupTemporal == null);

        animator.Play("Nivel 5 Segunda Ronda");
        Seconds(1.9f);
        Assert.Equal("Nivel 5 Pelea Final", animator.currentState);
        Seconds(4f);
        Assert.False(hub.misilPickupTemporal == null);

        var shot = scene.CreateObject("Disparo");
        shot.tag = Names.Tags.BullMisil;
        // The contact is reported straight to the head, so the result does not depend on flying a
        // missile into it.
        Hooks.CollisionEnter(head, shot.AddComponent<BoxCollider2D>());
        Assert.Equal(("Nivel 5 Golpeado", 2), (animator.currentState, head.vidas));
        Seconds(1.3f);
        Assert.Equal("Nivel 5 Final", animator.currentState);
        Seconds(2f);
        // The goal follows the final state by about 120 frames; the 1.3 s before this wait already
        // include the first frames of that state.
        Assert.True(hub.meta!.activeSelf);
        Assert.False(head.sceneObject.activeSelf);
    }

    /// <summary>Each level's fight on the shipped controller: the state a trigger plays, hits 1.5 s apart, and where it ends.</summary>
    [Theory]
    [InlineData(1f, "Nivel 1", 3, "Nivel 1 Final", true)]
    [InlineData(3f, "Nivel 3", 3, "Nivel 3 Final", true)]
    [InlineData(5f, "Nivel 5 Segunda Ronda", 1, "Nivel 5 Final", true)]
    [InlineData(1f, "Nivel 1", 2, "Nivel 1 Pelea", false)]      // two hits: the fight goes on
    [InlineData(2f, "Nivel 2", 1, "Retirada", false)]
    [InlineData(4f, "Nivel 4", 0, "Retirada", false)]          // it stomps by and leaves on its own
    [InlineData(7f, "Idle", 1, "Retirada", false)]
    public void Each_levels_fight_ends_where_its_clips_lead(float nivel, string start, int hits, string end, bool goal)
    {
        var host = game.Start(Room);
        host.Step();
        ProgramState.Of(host).nivelActual = nivel;
        var scene = host.scenes.activeScene!;
        var animator = scene.Find("Jefe")!.GetComponent<Animator>()!;
        var head = scene.FindObjectOfType<CabezaBoss>()!;
        var hub = scene.FindObjectOfType<InvocarTemblor>()!;
        void Seconds(float s) { for (int i = 0; i < (int)MathF.Round(s * 60f); i++) host.Step(); }

        animator.Play(start);
        // Three seconds let the start state run on before the first hit. A row with 3 hits then
        // lasts 3 + 3 * 1.5 + 6.5 = 14 seconds, or 840 frames; the row with none lasts 9.5
        // seconds.
        Seconds(3f);
        for (int i = 0; i < hits; i++)
        {
            var shot = scene.CreateObject("Disparo");
            shot.tag = Names.Tags.BullMisil;
            Hooks.CollisionEnter(head, shot.AddComponent<BoxCollider2D>());
            Seconds(1.5f);
        }
        Seconds(6.5f);
        Assert.Equal(end, animator.currentState);
        // The goal appears just in the rows that end in a "Final" state; a boss that retires or is
        // still fighting leaves it off.
        Assert.Equal(goal, hub.meta!.activeSelf);
    }
}
