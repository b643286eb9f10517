/*
 * Checks what follows when the ship touches a level's goal or its golden ship, in small levels
 * built in code. GoalLevel and GoldenLevel each describe the scene in a LevelFixture callback,
 * load it and run one frame before the test begins. Contact is then delivered by hand through
 * LevelFixture.Touch, and Frames moves the game on. Results are read from the log, the scene name,
 * the store and the state of the objects.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Progress;

public class GoalAndGoldenShipTests
{
    static BoxCollider2D ShipCollider(Scene s)
    {
        var ship = s.FindWithTag("Player")!;
        var box = ship.AddComponent<BoxCollider2D>();
        return box;
    }

    /// <summary>Loads a level "Goal" of level <paramref name="nivel"/> with a goal and a ship with a collider, and runs its first frame.</summary>
    static Meta GoalLevel(LevelFixture f, float nivel, out BoxCollider2D shipBox)
    {
        // A lambda cannot assign an out parameter, so the callback fills these locals, and shipBox
        // is copied from box only after Load has built the scene.
        Meta meta = null!;
        BoxCollider2D box = null!;
        f.Level("Goal", nivel, s =>
        {
            box = ShipCollider(s);
            var goal = s.CreateObject("Meta");
            goal.tag = "Finish";
            goal.AddComponent<AudioSource>();
            meta = goal.AddComponent<Meta>();
        }).Load("Goal");
        f.Frames(1);
        shipBox = box;
        return meta;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(10f)]
    public void The_goal_saves_the_completion_of_its_level(float nivel)
    {
        using var f = new LevelFixture();
        var meta = GoalLevel(f, nivel, out var shipBox);

        var notShip = LevelFixture.Trigger(f.host.scene, "Rock", "Suelo", 0, 0);
        LevelFixture.Touch(meta, notShip);
        // This check has to come before the ship's touch, which puts the very same message in the
        // log.
        Assert.DoesNotContain("Guardando datos de niveles completados", f.Logged(LogLevel.Info));

        LevelFixture.Touch(meta, shipBox);
        Assert.Same(f.Nave, meta.naveScript);
        Assert.Contains("Guardando datos de niveles completados", f.Logged(LogLevel.Info));
        // The flag is read after Restart and a fresh level load, so it has to come back from the
        // save. The field suffix is the slot plus one: slot 0 reads nivelCompletado1.
        f.Restart();
        f.Level("Check", nivel).Load("Check");
        int slot = ControladorDatosJuego.SlotDeNivel(nivel);
        Assert.True((bool)typeof(Datos).GetField("nivelCompletado" + (slot + 1))!.GetValue(f.Store.datos)!);
    }

    [Theory]
    [InlineData(1f, "Menu")]
    [InlineData(5f, "Historia2")]
    [InlineData(10f, "Menu")]
    public void The_ad_is_asked_for_at_3s_and_the_scene_changes_at_4s(float nivel, string next)
    {
        using var f = new LevelFixture();
        var meta = GoalLevel(f, nivel, out var shipBox);
        LevelFixture.Touch(meta, shipBox);

        // At 60 frames a second the ad call is due near frame 180 and the scene change near 240.
        // The call is still pending at 179 and gone at 181; the scene is unchanged at 238 and
        // replaced by 241.
        f.Frames(179);
        Assert.True(meta.IsInvoking("MostrarAnuncio"));
        f.Frames(2);
        Assert.False(meta.IsInvoking("MostrarAnuncio"));
        f.Frames(57);
        Assert.Equal("Goal", f.host.scene.name);
        f.Frames(3);
        Assert.Equal(next, f.host.scene.name);
    }

    [Fact]
    public void The_ad_asks_the_ship_that_entered_and_the_scene_change_waits_while_time_stands_still()
    {
        using var f = new LevelFixture();
        var meta = GoalLevel(f, 2, out var shipBox);
        LevelFixture.Touch(meta, shipBox);

        f.Frames(185);
        Assert.Contains("Interstitial ad is not ready yet.", f.Logged(LogLevel.Error));
        // An ad covering the screen stops game time: the delayed scene change waits for it.
        f.host.time.timeScale = 0f;
        f.Frames(240);
        Assert.Equal("Goal", f.host.scene.name);
        f.host.time.timeScale = 1f;
        // The 185 frames before the stop and these 60 make 245, past the 240 of the four-second
        // delay; the frozen frames add nothing.
        f.Frames(60);
        Assert.Equal("Menu", f.host.scene.name);
    }

    sealed class GoldenLevel : IDisposable
    {
        public readonly LevelFixture f = new();
        public NaveBot bot = null!;
        public BoxCollider2D shipBox = null!, botBox = null!;
        public SceneObject oro = null!, brillo = null!;
        public int bursts;

        public GoldenLevel(float? savedBefore = null, float nivel = 3)
        {
            // The earlier save must be made before level G loads, so that its golden ship can find
            // it from the start. With null nothing is saved.
            if (savedBefore is float earlier)
            {
                f.Level("Prev", earlier).Load("Prev");
                f.Store.GuardarDatosNaves();
            }
            // The template adds to the count whenever it is built, so bursts tells how many pickup
            // effects were spawned.
            var burst = new CodeTemplate("Burst", s => { bursts++; return s.CreateObject("Burst"); });
            f.Level("G", nivel, s =>
            {
                shipBox = ShipCollider(s);
                var o = s.CreateObject("NaveBot");
                o.transform.position = new Vector3(4, 5, 0);
                botBox = o.AddComponent<BoxCollider2D>();
                botBox.isTrigger = true;
                o.AddComponent<SpriteRenderer>();
                o.AddComponent<AudioSource>();
                bot = o.AddComponent<NaveBot>();
                bot.particulasPickup = burst;
                oro = s.CreateObject("NaveOro");
                brillo = s.CreateObject("Brillo");
                bot.naveOro = oro;
                bot.particulasBrillo = brillo;
            });
            f.Load("G");
            f.Frames(1);
        }

        /// <summary>
        /// The five values flip together: free is (false, false, true, true, true), collected the
        /// exact opposite. The first is true both for a ship just picked up and for one saved
        /// earlier.
        /// </summary>
        public (bool carried, bool oro, bool collider, bool sprite, bool brillo) Looks =>
            (bot.naveRecogida, oro.activeSelf, botBox.enabled, bot.GetComponent<SpriteRenderer>()!.enabled, brillo.activeSelf);

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void Picking_up_carries_the_golden_ship_and_a_crash_frees_it_again()
    {
        using var g = new GoldenLevel();
        Assert.Equal((false, false, true, true, true), g.Looks);

        LevelFixture.Touch(g.bot, g.shipBox);
        Assert.True(g.f.Nave.recogioNave);
        Assert.Equal(g.shipBox.sceneObject, g.bot.jugador);
        Assert.Equal(1, g.bursts);
        g.f.Frames(1);
        Assert.Equal((true, true, false, false, false), g.Looks);

        // Clearing the ship's flag plays the part of the crash; the golden ship follows it within
        // the next frame and its collider is on again.
        g.f.Nave.recogioNave = false;
        g.f.Frames(1);
        Assert.Equal((false, false, true, true, true), g.Looks);
    }

    [Fact]
    public void A_golden_ship_saved_earlier_shows_as_collected_from_the_first_frame()
    {
        using var g = new GoldenLevel(savedBefore: 3);
        Assert.Equal((true, true, false, false, false), g.Looks);
        Assert.False(g.f.Nave.recogioNave);
        Assert.Null(g.bot.jugador);
    }

    [Theory]
    [InlineData(3f, 3.7f, false)]   // the store saves 3.7 as level 3, but the golden ship asks for level 3 exactly
    [InlineData(10f, 10f, true)]
    public void A_saved_golden_ship_is_recognised_only_by_the_exact_level_number(float savedIn, float nivel, bool collected)
    {
        // The save is made in the first level number and the second is then opened: a save from
        // level 3 leaves the golden ship of level 3.7 free, while 10 and 10 match.
        using var g = new GoldenLevel(savedBefore: savedIn, nivel: nivel);
        Assert.Equal(collected, g.bot.naveRecogida);
        Assert.Equal(!collected, g.botBox.enabled);
    }

    [Fact]
    public void A_golden_ship_saved_in_another_level_leaves_this_one_free()
    {
        using var g = new GoldenLevel(savedBefore: 2, nivel: 3);
        Assert.Equal((false, false, true, true, true), g.Looks);
    }
}
