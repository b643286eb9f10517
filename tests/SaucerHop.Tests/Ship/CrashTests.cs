/*
 * Checks what a crash does to the ship and its level: the death count, the input pause, the clock,
 * the saved values and the objects it restores or switches off. Each test builds a ShipLevel,
 * whose extra callback adds objects during construction, then crashes the ship by a collision, by
 * the physics step or by calling ChocaSuelo directly. Time passes through Step, StepSeconds and
 * Keys, which also runs a frame, so the expected frame counts include key presses.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Ship;

public class CrashTests
{
    [Theory]
    [InlineData("Suelo", true)]
    [InlineData("Secreto", true)]
    [InlineData("Grieta", true)]
    [InlineData("Cabeza", true)]
    [InlineData("SueloCheckpoint", false)]
    [InlineData("Untagged", false)]
    public void Deadly_tags_crash_the_ship(string tag, bool crashes)
    {
        // Filled by the callback while ShipLevel is being built, so it is set by the time Collide
        // uses it.
        Collider2D? ground = null;
        using var level = new ShipLevel(extra: (s, l) => ground = ShipLevel.Zone(s, "Ground", tag, trigger: false));
        level.Collide(ground!);

        Assert.Equal(crashes ? 1f : 0f, level.nave.deaths);
        Assert.Equal(!crashes, level.nave.inputActivo);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)] // a trigger tagged as ground is no crash
    public void Falling_onto_the_ground_crashes_through_the_physics_step(bool groundIsTrigger, float deaths)
    {
        using var level = new ShipLevel(extra: (s, l) =>
        {
            l.ship.transform.position = new Vector3(0f, 1.5f, 0f);
            l.ship.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
            // Gravity has to bring the ship down here, as the test makes no Collide call.
            l.rb.gravityScale = 2f;
            var ground = ShipLevel.Zone(s, "Ground", "Suelo", groundIsTrigger);
            ground.size = new Vector2(10f, 1f);
        });
        // Stops at the first death, so a further contact cannot raise the count; with a trigger
        // the 60 steps run out.
        for (int i = 0; i < 60 && level.nave.deaths == 0f; i++) level.Step();
        Assert.Equal(deaths, level.nave.deaths);
    }

    [Fact]
    public void A_crash_counts_the_death_and_pauses_input_for_half_a_second()
    {
        // A scale other than the glide's 0 makes its return visible.
        using var level = new ShipLevel(extra: (s, l) => l.rb.gravityScale = 2f);
        level.Keys(KeyCode.Keypad6);
        // The letter key hops without ending the glide, so the crash has both a glide and a tilt
        // to clear.
        level.Keys(KeyCode.A);
        level.nave.ChocaSuelo();

        Assert.Equal(1f, level.nave.deaths);
        Assert.Equal("1", level.deathsLabel.text);
        Assert.Equal(1f, level.host.prefs.GetFloat("deathsDeAd"));
        Assert.Equal(1f, level.nave.deathsAd);
        Assert.Equal("CalaveraEnojada", level.skull.currentState);
        Assert.False(level.nave.isGlidingHorizontal);
        Assert.Equal(2f, level.rb.gravityScale); // the glide ended
        Assert.Equal(Vector2.Zero, level.rb.velocity); // stopped and put back by the checkpoints
        Assert.Equal(0f, level.Tilt, 0.01f);
        Assert.Equal(1, level.copies["Death"]);
        Assert.Equal(1, level.copies["Burst"]);

        level.Keys(KeyCode.D); // refused during the pause
        // Compares with the hop instead of zero, because gravity may already be moving the ship.
        Assert.NotEqual(new Vector2(2f, 5f), level.rb.velocity);
        // The refused key took one frame, so this reaches 29. The next step is the 30th, 30/60 =
        // 0.5 s, and input returns.
        level.Step(28);
        Assert.False(level.nave.inputActivo);
        level.Step();
        Assert.True(level.nave.inputActivo);
        level.Keys(KeyCode.D);
        Assert.Equal(new Vector2(2f, 5f), level.rb.velocity);
    }

    [Fact]
    public void The_death_count_is_saved_and_comes_back_with_the_next_load()
    {
        using var level = new ShipLevel();
        level.nave.ChocaSuelo();
        // A crash during the input pause still counts.
        level.nave.ChocaSuelo();
        Assert.Equal(2f, level.store.datos.deaths1);

        level.Load();
        Assert.Equal(2f, level.nave.deaths);
        Assert.Equal("2", level.deathsLabel.text);
    }

    [Fact]
    public void Overlapping_pauses_end_with_the_first()
    {
        using var level = new ShipLevel();
        level.nave.ChocaSuelo();
        level.Step(10);
        level.nave.ChocaSuelo();
        Assert.Equal(2f, level.nave.deaths);
        // 10 + 20 = 30 frames after the first crash, its pause ends. The second crash's own half
        // second would have lasted until frame 40.
        level.Step(20);
        Assert.True(level.nave.inputActivo);
    }

    [Fact]
    public void Without_a_death_label_the_death_is_not_counted_but_counts_for_ads()
    {
        using var level = new ShipLevel(n => n.textoDeaths = null);
        level.nave.ChocaSuelo();
        Assert.Equal(0f, level.nave.deaths);
        Assert.Equal(1f, level.nave.deathsAd);
        Assert.False(level.nave.inputActivo);
    }

    [Theory]
    [InlineData(false, false, "00:00")]  // before any new spawn: clock stops at zero, golden ship lost
    [InlineData(true, true, "00:02")]    // after a new spawn: both survive the crash
    public void A_crash_resets_the_clock_and_golden_ship_only_before_a_new_spawn(bool newSpawn, bool keepsShip, string clock)
    {
        using var level = new ShipLevel(n => n.laNaveReaparece = true);
        // The hop starts the clock, so it has two seconds to keep or lose.
        level.Keys(KeyCode.D);
        level.StepSeconds(2f);
        level.nave.recogioNave = true;
        level.nave.toqueNuevoSpawn = newSpawn;
        level.nave.ChocaSuelo();
        level.Step();

        Assert.Equal(newSpawn, level.nave.seguirContando);
        Assert.Equal(keepsShip, level.nave.recogioNave);
        Assert.Equal(clock, level.clockLabel.text);
    }

    [Fact]
    public void A_crash_before_the_first_hop_leaves_the_clock_at_zero_until_the_next_hop()
    {
        using var level = new ShipLevel();
        level.StepSeconds(1f);
        level.nave.ChocaSuelo();
        level.StepSeconds(1.5f);
        Assert.Equal("00:00", level.clockLabel.text);

        level.Keys(KeyCode.D);
        // The extra tenth puts the check clearly past the one-second mark.
        level.StepSeconds(1.1f);
        Assert.Equal("00:01", level.clockLabel.text);
    }

    [Fact]
    public void A_crash_restores_blocks_and_switches_off_listed_objects()
    {
        SceneObject crack = null!, secret = null!, listed = null!, fake = null!;
        using var level = new ShipLevel(extra: (s, l) =>
        {
            crack = ShipLevel.Zone(s, "Crack", "Grieta", trigger: false).sceneObject;
            secret = ShipLevel.Zone(s, "Secret", "Secreto", trigger: false).sceneObject;
            listed = s.CreateObject("Listed");
            fake = s.CreateObject("Fake Goal");
            ShipLevel.AnimatorOn(fake);
            l.nave.objetosAReactivar.Add(listed);
            // An empty entry must not keep the crash from finishing the rest of its work.
            l.nave.objetosADesactivar.Add(null!);
            l.nave.metaFalso = fake;
        });
        // The test does not fill these lists, so this shows that the ship gathered the two blocks
        // itself.
        Assert.Single(level.nave.bloquesGrieta);
        Assert.Single(level.nave.bloquesSecretos);
        crack.SetActive(false);
        secret.SetActive(false);
        level.nave.puedeDisparar = true;
        level.nave.puntoMisil1!.enabled = true;

        level.nave.ChocaSuelo();

        Assert.True(crack.activeSelf);
        Assert.True(secret.activeSelf);
        // Entries of objetosAReactivar end up switched off after a crash, whatever the list's name
        // suggests.
        Assert.False(listed.activeSelf);
        Assert.Equal("MetaIdle", fake.GetComponent<Animator>()!.currentState);
        Assert.False(level.nave.puedeDisparar);
        Assert.False(level.nave.puntoMisil1.enabled);
    }
}
