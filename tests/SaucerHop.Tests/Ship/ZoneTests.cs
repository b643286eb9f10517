/*
 * Puts the ship into trigger zones and checks what each tag does to its movement, gravity,
 * sprites, missiles, boss and saved progress. Most tests call the trigger hooks directly through
 * Enter, Stay and Exit, so the ship need not overlap the zone. Zones are created in the level's
 * extra callback, which runs inside the constructor, and are captured in locals for later use.
 * Countdowns advance only when a test steps the level. Sounds and particles are checked by how
 * many copies of a named template were made.
 */
using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Ship;

public class ZoneTests
{
    /// <summary>
    /// Covers both ways a pickup can go away, switched off or destroyed, so callers need not know
    /// which one applies.
    /// </summary>
    static bool Present(SceneObject o) => o != null && o.activeSelf;

    /// <summary>
    /// The zone is assigned while the constructor runs, so it is set by the time it is returned.
    /// The caller owns the level and has to dispose it, which the tests do with a using on the
    /// discarded name.
    /// </summary>
    static (ShipLevel level, BoxCollider2D zone) LevelWithZone(string tag, Action<Nave>? configure = null)
    {
        BoxCollider2D? zone = null;
        var level = new ShipLevel(configure, (s, l) => zone = ShipLevel.Zone(s, tag + " Zone", tag));
        return (level, zone!);
    }

    [Fact]
    public void The_shrink_zone_shrinks_and_its_exit_restores_fixed_values()
    {
        BoxCollider2D zone = null!;
        using var level = new ShipLevel(extra: (s, l) =>
        {
            l.ship.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
            zone = ShipLevel.Zone(s, "Shrink", "ActivadorMiniatura");
        });

        level.Enter(zone);
        Assert.Equal(new Vector3(7f, 7f, 1f), level.ship.transform.localScale);
        Assert.Equal((3f, 2f, 1.5f), (level.nave.jumpForce, level.nave.horizontalMove, level.rb.gravityScale));
        level.Keys(KeyCode.D);
        // One press sets the velocity from horizontalMove and jumpForce, here the reduced 2 and 3.
        Assert.Equal(new Vector2(2f, 3f), level.rb.velocity);
        Assert.Equal(1, level.copies.GetValueOrDefault("SmallHop"));

        level.Exit(zone);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), level.ship.transform.localScale); // the scene's own scale
        // These are set values, not remembered ones: gravity becomes 2 although ShipLevel starts
        // the ship at 0.
        Assert.Equal((5f, 3f, 2f), (level.nave.jumpForce, level.nave.horizontalMove, level.rb.gravityScale));
        level.Keys(KeyCode.D);
        Assert.Equal(1, level.copies["Hop"]);
    }

    /// <summary>
    /// Both tags set the jump force to -5 and flip the sprite, but only the first one undoes this
    /// on exit. Gravity starts at 0 in this level, so -2 and -1 are values the zones write and not
    /// a change of sign.
    /// </summary>
    [Theory]
    [InlineData("ActivadorInvertidor", -2f, false)]
    [InlineData("Invertidor", -1f, true)] // no exit effect: stays inverted
    public void Inverter_zones_flip_gravity(string tag, float gravity, bool invertedAfterExit)
    {
        var (level, zone) = LevelWithZone(tag);
        using var _ = level;
        level.Enter(zone);
        var sprite = level.ship.GetComponent<SpriteRenderer>()!;
        Assert.Equal((-5f, gravity, true), (level.nave.jumpForce, level.rb.gravityScale, sprite.flipY));

        level.nave.ChocaSuelo(); // a crash does not undo it
        Assert.Equal(-5f, level.nave.jumpForce);

        level.Exit(zone);
        Assert.Equal(invertedAfterExit, sprite.flipY);
        Assert.Equal(invertedAfterExit ? -5f : 5f, level.nave.jumpForce);
    }

    [Fact]
    public void A_speed_lane_carries_the_ship_at_its_speed()
    {
        var (level, zone) = LevelWithZone("Velocidad");
        using var _ = level;
        // The speed belongs to the zone, so its component has to be there before the ship enters.
        zone.sceneObject.AddComponent<Acelerador>().velocidadAcelerador = 9f;
        level.Enter(zone);
        Assert.Equal(1, level.copies["Boost"]);
        level.Keys(KeyCode.LeftArrow);
        // Stay replaces the whole velocity, whatever the key press left in it: 9 to the right and
        // nothing vertical.
        level.Stay(zone);
        Assert.Equal(new Vector2(9f, 0f), level.rb.velocity);
    }

    [Fact]
    public void A_speed_lane_holds_the_ship_through_the_physics_step()
    {
        using var level = new ShipLevel(extra: (s, l) =>
        {
            // ShipLevel gives the ship no collider. With this one the physics step finds the
            // overlap itself, and the lane, 40 wide, keeps the ship inside during the test.
            l.ship.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
            var lane = ShipLevel.Zone(s, "Lane", "Velocidad");
            lane.size = new Vector2(40f, 2f);
            lane.sceneObject.AddComponent<Acelerador>().velocidadAcelerador = 6f;
        });
        level.Keys(KeyCode.RightArrow);
        level.Step(3);
        Assert.Equal(new Vector2(6f, 0f), level.rb.velocity);
        // Several frames in the lane make one sound, so it belongs to entering and not to staying.
        Assert.Equal(1, level.copies["Boost"]);
    }

    [Fact]
    public void A_secret_block_vanishes_for_good()
    {
        var (level, zone) = LevelWithZone("Secreto");
        using var _ = level;
        level.Enter(zone);
        // With the collider off the block cannot be entered again, and with the renderer off it is
        // no longer drawn.
        Assert.False(zone.enabled);
        Assert.False(zone.GetComponent<SpriteRenderer>()!.enabled);
        Assert.Equal(1, level.copies["Secret"]);
    }

    /// <summary>
    /// Level 7 has no boss state to play, so the animator's state stays null, while the rest of the
    /// trigger's effects still happen.
    /// </summary>
    [Theory]
    [InlineData(3f, "Nivel 3")]
    [InlineData(7f, null)]
    public void A_boss_trigger_wakes_the_boss_until_the_next_crash(float nivel, string? state)
    {
        SceneObject fake = null!;
        BoxCollider2D trigger = null!;
        using var level = new ShipLevel(extra: (s, l) =>
        {
            l.store.nivelActualParaElBoss = nivel;
            fake = s.CreateObject("Fake Goal");
            ShipLevel.AnimatorOn(fake);
            l.nave.metaFalso = fake;
            trigger = ShipLevel.Zone(s, "Boss Trigger", "Boss");
        });
        // The store and the program state both hold a level number. They are kept equal here, so
        // the result does not depend on which one is read.
        ProgramState.Of(level.host).nivelActual = nivel;
        level.Enter(trigger);

        Assert.Equal("MetaActivado", fake.GetComponent<Animator>()!.currentState);
        Assert.Equal(state, level.boss.currentState);
        Assert.False(trigger.sceneObject.activeSelf);
        // The ship keeps hold of the trigger it switched off, which lets a crash switch it on
        // again.
        Assert.Same(trigger.sceneObject, level.nave.activadorDeBoss);

        // The crash resets everything at once, and sends the boss to Idle even for level 7, where
        // it never woke.
        level.nave.ChocaSuelo();
        Assert.True(trigger.sceneObject.activeSelf);
        Assert.Equal("Idle", level.boss.currentState);
        Assert.Equal("MetaIdle", fake.GetComponent<Animator>()!.currentState);
    }

    /// <param name="templateMirrored">The missile template's own sprite is mirrored.</param>
    static ShipLevel LevelWithMissiles(string pickupTag, out BoxCollider2D pickup, List<SceneObject> shots, bool templateMirrored = false)
    {
        // A lambda cannot capture an out parameter, so the pickup goes through this local.
        BoxCollider2D? p = null;
        var level = new ShipLevel(extra: (s, l) =>
        {
            p = ShipLevel.Zone(s, "Pickup", pickupTag);
            l.nave.misil = Shot(l, "Missile", shots, templateMirrored);
            l.nave.misilHelice = Shot(l, "Helix", shots);
        });
        pickup = p!;
        return level;
    }

    /// <summary>A missile template: a sprite and a body without gravity; each copy is added to <paramref name="shots"/>.</summary>
    static Template Shot(ShipLevel l, string name, List<SceneObject> shots, bool mirrored = false) => l.MakeTemplate(name, o =>
    {
        o.AddComponent<SpriteRenderer>().flipX = mirrored;
        o.AddComponent<Rigidbody2D>().gravityScale = 0f;
        shots.Add(o);
    });

    /// <summary>
    /// The last value tells whether the pickup returns. Only the one-off kind stays away, and then
    /// there is no burst of particles either.
    /// </summary>
    [Theory]
    [InlineData("Misil", "Missile", true)]
    [InlineData("MisilHelice", "Helix", true)]
    [InlineData("MisilDeUnaVez", "Missile", false)]
    public void A_pickup_fires_after_three_seconds_the_way_the_ship_faces_then(string tag, string shot, bool comesBack)
    {
        var shots = new List<SceneObject>();
        using var level = LevelWithMissiles(tag, out var pickup, shots);
        level.Keys(KeyCode.D);
        level.Enter(pickup);
        Assert.True(level.nave.puedeDisparar);
        // The countdown lights run 3, 2, 1. The third comes on at once together with the barrel,
        // and the second replaces it after a second.
        Assert.True(level.nave.puntoMisil3!.enabled && level.nave.cañoncitoMisil!.enabled);
        level.Step();
        Assert.False(Present(pickup.sceneObject)); // switched off, or destroyed for a one-off pickup

        level.StepSeconds(1f);
        Assert.False(level.nave.puntoMisil3.enabled);
        Assert.True(level.nave.puntoMisil2!.enabled);
        // The ship turns a second after the pickup, so the mirrored shot below proves that the
        // direction is read when firing.
        level.Keys(KeyCode.A); // now facing left
        level.StepSeconds(2f);

        var fired = Assert.Single(shots);
        Assert.Equal(shot, fired.name);
        Assert.True(fired.GetComponent<SpriteRenderer>()!.flipX);
        Assert.False(level.nave.cañoncitoMisil.enabled);
        Assert.Equal(comesBack, Present(pickup.sceneObject));
        Assert.Equal(comesBack ? 1 : 0, level.copies.GetValueOrDefault("Burst"));
    }

    [Theory]
    [InlineData(-1f, 0f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 1f, true)] // neither left nor right: the template's own mirroring stays
    public void A_shot_flies_along_its_direction_and_the_ship_recoils(float dx, float dy, bool mirrored)
    {
        var shots = new List<SceneObject>();
        // The template starts mirrored so that a shot to the right has to clear the flag, not just
        // leave it alone.
        using var level = LevelWithMissiles("Misil", out _, shots, templateMirrored: true);
        var direction = new Vector2(dx, dy);
        level.nave.LaunchProjectile(direction);

        var shot = Assert.Single(shots);
        Assert.Equal(mirrored, shot.GetComponent<SpriteRenderer>()!.flipX);
        Assert.Equal(0f, Rotations.ZAngle(shot.transform.rotation), 0.01f);
        // Direction (-1, 0) gives the shot a velocity of (-10, 0) and pushes the ship back at (5,
        // 0). An upward shot is not rotated.
        Assert.Equal(direction * 10f, shot.GetComponent<Rigidbody2D>()!.velocity);
        Assert.Equal(direction * -5f, level.rb.velocity);
        Assert.Equal(1, level.copies["Shoot"]);
    }

    [Theory]
    [InlineData("Misil", true)]           // both countdowns bring back the last pickup
    [InlineData("MisilDeUnaVez", false)]  // the last pickup was a one-off and is gone: nothing comes back
    public void Two_pickups_within_three_seconds_both_fire_and_only_the_last_can_come_back(string secondTag, bool lastComesBack)
    {
        var shots = new List<SceneObject>();
        BoxCollider2D first = null!, second = null!;
        using var level = new ShipLevel(extra: (s, l) =>
        {
            first = ShipLevel.Zone(s, "First Pickup", "Misil");
            second = ShipLevel.Zone(s, "Second Pickup", secondTag);
            l.nave.misil = Shot(l, "Missile", shots);
        });
        level.Enter(first);
        level.StepSeconds(1f);
        level.Enter(second);
        // The pickups are taken at 0 s and 1 s, so their shots are due at 3 s and 4 s. This stops
        // at 4.1 s, after both.
        level.StepSeconds(3.1f);

        Assert.Equal(2, shots.Count);
        Assert.False(first.sceneObject.activeSelf);
        Assert.Equal(lastComesBack, Present(second.sceneObject));
        // Each of the two countdowns bursts at the last pickup when it still exists, hence 2. The
        // first pickup stays off in both cases.
        Assert.Equal(lastComesBack ? 2 : 0, level.copies.GetValueOrDefault("Burst"));
        Assert.DoesNotContain(level.host.log.Entries, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void A_one_off_pickup_made_again_from_its_kept_copy_is_not_the_one_collected()
    {
        // The boss's pickups are kept copies: once collected (destroyed), the next one it puts down
        // is the same object. The first pickup's countdown must not burst at it or count it as back.
        var content = new ContentLibrary(ShippedGame.ContentRoot, [typeof(Nave).Assembly]);
        var oneOff = content.GetTemplate("hazards/PickupMisilDeUnaVez");
        var shots = new List<SceneObject>();
        BoxCollider2D first = null!;
        using var level = new ShipLevel(extra: (s, l) =>
        {
            first = ShipLevel.Zone(s, "First Pickup", "Misil");
            l.nave.misil = Shot(l, "Missile", shots);
        });
        level.Enter(first);
        level.StepSeconds(1f);
        var collected = level.host.scene.Instantiate(oneOff, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        level.Step();
        level.Enter(collected.GetComponent<Collider2D>()!);
        // The collected pickup has to be gone before the next Instantiate, or its object could not
        // be handed out again.
        level.Step();
        var next = level.host.scene.Instantiate(oneOff, new Vector3(-3f, 0f, 0f), Quaternion.Identity);
        Assert.Same(collected, next); // the kept copy came back as the next pickup
        // Both countdowns end in this stretch while the reused object is active. A check of the
        // object alone would take it for the collected pickup, so no burst may appear.
        level.StepSeconds(3.1f);

        Assert.Equal(2, shots.Count);
        Assert.False(first.sceneObject.activeSelf);
        Assert.Equal(0, level.copies.GetValueOrDefault("Burst"));
        Assert.True(next.activeSelf);
    }

    [Fact]
    public void A_crash_during_the_countdown_cancels_the_shot_but_the_pickup_comes_back()
    {
        var shots = new List<SceneObject>();
        using var level = LevelWithMissiles("Misil", out var pickup, shots);
        level.Enter(pickup);
        level.StepSeconds(2f);
        level.nave.ChocaSuelo();
        Assert.False(level.nave.puntoMisil1!.enabled);
        // At 3.1 s the countdown has run to its end. The crash drops only the shot and the lights,
        // not the pickup's return.
        level.StepSeconds(1.1f);

        Assert.Empty(shots);
        Assert.True(pickup.sceneObject.activeSelf);
        Assert.Equal(2, level.copies["Burst"]); // the crash's and the pickup's
    }

    [Fact]
    public void The_goal_stops_input_and_clock_counts_the_golden_ship_and_celebrates()
    {
        var (level, goal) = LevelWithZone("Finish");
        using var _ = level;
        level.Keys(KeyCode.D);
        // The goal reads this flag on entry, so it has to be set first.
        level.nave.recogioNave = true;
        int before = level.store.datos.navesRecolectadas;

        level.Enter(goal);
        Assert.False(level.menuButton.interactable);
        Assert.False(level.nave.inputActivo);
        Assert.False(level.nave.seguirContando);
        Assert.Equal(before + 1, level.store.datos.navesRecolectadas);
        Assert.True(level.store.datos.naveRecogida1);
        Assert.Equal("00:00", level.store.datos.cronometro1);

        // The closing transition starts 1.5 s after the goal, between the 1.4 s and 1.6 s checked
        // here.
        level.StepSeconds(1.4f);
        Assert.NotEqual("NextLevel", level.transition.currentState);
        level.StepSeconds(0.2f);
        Assert.Equal("NextLevel", level.transition.currentState);
        level.Keys(KeyCode.D);
        // The single hop is the one made before the goal, so the later key press had no effect.
        Assert.Equal(1, level.copies["Hop"]);
    }

    [Fact]
    public void A_crash_after_the_goal_runs_as_usual_and_its_pause_turns_input_back_on()
    {
        var (level, goal) = LevelWithZone("Finish");
        using var _ = level;
        level.Enter(goal);
        level.nave.ChocaSuelo();
        Assert.Equal(1f, level.nave.deaths);

        // Half a second is enough for the crash's pause to end. It turns input on again without
        // regard to the goal having turned it off.
        level.StepSeconds(0.5f);
        Assert.True(level.nave.inputActivo);
        level.Keys(KeyCode.D);
        Assert.Equal(new Vector2(2f, 5f), level.rb.velocity);
    }

    [Fact]
    public void One_golden_ship_counts_once_however_often_the_goal_is_entered()
    {
        var (level, goal) = LevelWithZone("Finish");
        using var _ = level;
        level.nave.recogioNave = true;
        int before = level.store.datos.navesRecolectadas;

        // No frame runs between the two entries, so the first call itself has to prevent a second
        // count.
        level.Enter(goal);
        level.Enter(goal);
        Assert.Equal(before + 1, level.store.datos.navesRecolectadas);
        Assert.True(level.store.datos.naveRecogida1);
    }
}
