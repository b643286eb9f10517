/*
 * Checks missiles, helix missiles and launchers made from the shipped templates inside a
 * `ShipLevel`. `Level` builds a level and records it for disposal, `Launch` creates a missile high
 * above the ship and runs its set-up frame, and `Tagged` makes blocks far below, so that nothing
 * meets by accident. Most contacts are delivered by `Hooks`, calling the missile's collision or
 * trigger method with a made-up contact. Destroyed objects are looked for after a further step.
 * The ship's own shots and the launchers' timing run through real frames instead.
 */
using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Play;
using SaucerHop.Tests.Ship;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Hazards;

/// <summary>Missiles, helix missiles and launchers built from the shipped templates, around the ship level built in code.</summary>
public sealed class MissileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so the content
    /// library and the list of levels are not shared between cases.
    /// </summary>
    readonly ContentLibrary content = new(ShippedGame.ContentRoot, [typeof(Nave).Assembly]);
    /// <summary>
    /// Levels register here as they are made, so `Dispose` closes them even when an assertion has
    /// ended the test early.
    /// </summary>
    readonly List<IDisposable> levels = new();

    public void Dispose()
    {
        foreach (var l in levels) l.Dispose();
    }

    Template T(string name) => content.GetTemplate(name);

    /// <summary>
    /// `extra` adds objects while the level is being built. The set-up frame has run when this
    /// returns, which is why a launcher added there has already fired once.
    /// </summary>
    ShipLevel Level(Action<Scene, ShipLevel>? extra = null)
    {
        var level = new ShipLevel(extra: extra);
        levels.Add(level);
        return level;
    }

    /// <summary>A copy of a missile template launched at the position with the velocity, set up by one frame.</summary>
    static SceneObject Launch(ShipLevel level, Template template, Vector2 velocity, Vector3 position = default)
    {
        // Fifty units up keeps the flight clear of the ship and of the blocks from `Tagged`, which
        // sit fifty units down.
        var o = level.host.scenes.activeScene!.Instantiate(template, position + new Vector3(0f, 50f, 0f), Quaternion.Identity);
        // Set before the step because the helix missile takes its launch velocity at set-up and
        // weaves around it from then on.
        o.GetComponent<Rigidbody2D>()!.velocity = velocity;
        level.Step();
        return o;
    }

    /// <summary>
    /// Goes through the `==` of scene objects, which treats a destroyed object as null although the
    /// reference is still there.
    /// </summary>
    static bool Gone(SceneObject o) => o == null;

    /// <summary>
    /// Stands in for a physics contact with `other`, which must carry a collider. The same collider
    /// fills both places, so whichever side the missile reads, it finds the other object.
    /// </summary>
    static Collision2D Contact(SceneObject other) { var c = other.GetComponent<Collider2D>()!; return new Collision2D(c, c, Vector2.Zero); }

    static SceneObject Tagged(ShipLevel level, string tag)
    {
        var o = level.host.scenes.activeScene!.CreateObject(tag + " Block");
        o.tag = tag;
        o.transform.position = new Vector3(0f, -50f, 0f);
        o.AddComponent<BoxCollider2D>();
        return o;
    }

    [Fact]
    public void A_launcher_fires_at_set_up_then_every_interval_and_turns_for_the_next_shot()
    {
        var shots = new List<SceneObject>();
        LanzaMisil launcher = null!;
        var level = Level((s, l) =>
        {
            var o = s.CreateObject("Launcher");
            o.transform.position = new Vector3(0f, 40f, 0f);
            launcher = o.AddComponent<LanzaMisil>();
            launcher.prefabMisil = new CodeTemplate("Shot", sc =>
            {
                var m = sc.CreateObject("Shot");
                // Without gravity the vertical speed stays 0, so the velocities can be compared
                // exactly even for a shot that has been flying for a second.
                m.AddComponent<Rigidbody2D>().gravityScale = 0f;
                shots.Add(m);
                return m;
            });
        });
        // No step has been taken by the test yet: this shot comes from the launcher's set-up, not
        // from its first interval.
        Assert.Single(shots);
        Assert.Equal(new Vector2(10f, 0f), shots[0].GetComponent<Rigidbody2D>()!.velocity);

        level.StepSeconds(1f);
        Assert.Equal(2, shots.Count);

        // Changes only later shots. The third flies left at the same speed of 10 while the second
        // goes on to the right.
        launcher.CambiarDireccion(false);
        level.StepSeconds(1f);
        Assert.Equal(3, shots.Count);
        Assert.Equal(new Vector2(-10f, 0f), shots[2].GetComponent<Rigidbody2D>()!.velocity);
        Assert.Equal(new Vector2(10f, 0f), shots[1].GetComponent<Rigidbody2D>()!.velocity); // in flight: keeps its course
    }

    [Fact]
    public void A_launcher_leaves_a_copy_without_a_body_where_it_made_it()
    {
        var shots = new List<SceneObject>();
        Level((s, l) =>
        {
            var o = s.CreateObject("Launcher");
            o.transform.position = new Vector3(3f, 4f, 0f);
            // The copy has no `Rigidbody2D`, so there is no velocity to give it. It must neither
            // throw nor leave the launcher's position.
            o.AddComponent<LanzaMisil>().prefabMisil = new CodeTemplate("Shot", sc => { var m = sc.CreateObject("Shot"); shots.Add(m); return m; });
        });
        Assert.Equal(new Vector3(3f, 4f, 0f), shots[0].transform.position);
    }

    // Phase after t seconds is 2t radians: a quarter turn every 0.785 s.
    [Theory]
    [InlineData(10f, 0f, 12f, 0f)]
    [InlineData(10f, MathF.PI / 2, 10f, 2f)]
    [InlineData(10f, MathF.PI, 8f, 0f)]
    [InlineData(10f, 3 * MathF.PI / 2, 10f, -2f)]
    [InlineData(-10f, 0f, -12f, 0f)]
    [InlineData(-10f, MathF.PI / 2, -10f, 2f)]
    [InlineData(-10f, MathF.PI, -8f, 0f)]
    [InlineData(0f, MathF.PI / 2, 0f, 2f)]
    public void A_helix_missile_weaves_its_circle_over_the_launch_velocity(float launchX, float phase, float vx, float vy)
    {
        var level = Level();
        var missile = Launch(level, T("hazards/MisilHelice"), new Vector2(launchX, 0f));
        var helix = missile.GetComponent<MisilHelice>()!;
        // `Launch` has already used one frame, which is taken off here. A quarter turn is 1.571 /
        // 2 = 0.785 s, less 0.017 s.
        level.StepSeconds(phase / helix.velocidadCircular - ShipLevel.Frame);
        var v = missile.GetComponent<Rigidbody2D>()!.velocity;
        // The circle adds a speed of 2 to the launch velocity: 10 + 2 at phase 0, 10 straight and
        // 2 up after a quarter. For a launch to the left the horizontal part is mirrored, giving
        // -10 - 2. One frame changes the phase by 0.033 radians, or about 0.07 in speed, which the
        // tolerance allows for.
        Assert.Equal(vx, v.X, 0.1f);
        Assert.Equal(vy, v.Y, 0.1f);
        // A missile flying left is flipped in its local Y, which keeps it from appearing upside
        // down once its nose points left.
        Assert.Equal(launchX < 0f, missile.transform.localScale.Y < 0f);
    }

    [Fact]
    public void A_helix_missile_without_launch_motion_circles_in_place_nose_along_the_circle()
    {
        var level = Level();
        var missile = Launch(level, T("hazards/MisilHelice"), Vector2.Zero);
        var start = missile.transform.position;
        var far = 0f;
        // A speed of 2 at 2 radians a second makes a circle of radius 1, closed after pi seconds:
        // 189 frames are 3.15 s.
        for (int i = 0; i < 189; i++) // one turn: pi seconds
        {
            level.Step();
            far = MathF.Max(far, Vector3.Distance(start, missile.transform.position));
        }
        Assert.Equal(2f, far, 0.1f); // the circle's diameter
        // Together with the greatest distance of 2 this shows a closed circle and not a drift.
        Assert.True(Vector3.Distance(start, missile.transform.position) < 0.1f);
        var v = missile.GetComponent<Rigidbody2D>()!.velocity;
        var nose = Vector3.Transform(Vector3.UnitX, missile.transform.rotation);
        // Local right is the nose. A dot product above 0.95 keeps it within about 18 degrees of
        // the direction of flight.
        Assert.True(Vector2.Dot(Vector2.Normalize(v), new Vector2(nose.X, nose.Y)) > 0.95f);
    }

    /// <summary>
    /// The two kinds differ in two rows: "SueloCheckpoint" and "Cabeza" destroy the plain missile
    /// but leave the helix missile flying. For "Grieta" and "Secreto" the block is switched off as
    /// well, not destroyed.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Contacts => new()
    {
        // template, tag of the other object, missile destroyed, other object switched off
        { "hazards/Misil", "Suelo", true, false },
        { "hazards/Misil", "SueloCheckpoint", true, false },
        { "hazards/Misil", "Cabeza", true, false },
        { "hazards/Misil", "BullMisil", true, false },
        { "hazards/Misil", "Grieta", true, true },
        { "hazards/Misil", "Secreto", true, true },
        { "hazards/Misil", "Untagged", false, false },
        { "hazards/MisilHelice", "Suelo", true, false },
        { "hazards/MisilHelice", "BullMisil", true, false },
        { "hazards/MisilHelice", "Grieta", true, true },
        { "hazards/MisilHelice", "Secreto", true, true },
        { "hazards/MisilHelice", "SueloCheckpoint", false, false },
        { "hazards/MisilHelice", "Cabeza", false, false },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_missile_explodes_or_stays_by_the_tag_it_hits(string template, string tag, bool destroyed, bool switchedOff)
    {
        var level = Level();
        var missile = Launch(level, T(template), new Vector2(10f, 0f));
        var other = Tagged(level, tag);
        Hooks.CollisionEnter(MissileOf(missile), Contact(other));
        // Destruction takes effect by the end of a frame, so the missile is looked for only after
        // this step.
        level.Step();
        Assert.Equal(destroyed, Gone(missile));
        Assert.Equal(switchedOff, !other.activeSelf);
    }

    /// <summary>
    /// The cast gives both sides of `??` a common type. For a helix missile the first lookup finds
    /// nothing and the second supplies the component.
    /// </summary>
    static Component MissileOf(SceneObject o) => (Component?)o.GetComponent<Misil>() ?? o.GetComponent<MisilHelice>()!;

    [Theory]
    [InlineData("hazards/Misil", 0)]
    [InlineData("hazards/MisilHelice", 1)] // the helix missile adds a burst of its own
    public void An_armed_missile_crashes_the_ship_once(string template, int bursts)
    {
        var level = Level();
        var missile = Launch(level, T(template), new Vector2(10f, 0f));
        // Counted before the hit, so that the difference holds only the bursts which the hit
        // itself added.
        var before = level.host.scenes.activeScene!.Objects.Count(o => o.name == "MissileBurst");
        Hooks.CollisionEnter(MissileOf(missile), Contact(ShipCollider(level)));
        Assert.Equal(1f, level.nave.deaths);
        Assert.Equal(bursts, level.host.scenes.activeScene!.Objects.Count(o => o.name == "MissileBurst") - before);
        level.Step();
        Assert.True(Gone(missile));
    }

    static SceneObject ShipCollider(ShipLevel level)
    {
        // Adds a box only if the ship has none, so repeated calls in one test do not pile up
        // colliders.
        if (level.ship.GetComponent<Collider2D>() == null) level.ship.AddComponent<BoxCollider2D>();
        return level.ship;
    }

    [Theory]
    [InlineData("hazards/Misil")]
    [InlineData("hazards/MisilHelice")]
    public void A_diving_ship_knocks_a_missile_down_and_bounces_up(string template)
    {
        var level = Level();
        var missile = Launch(level, T(template), new Vector2(-10f, 0f));
        var component = MissileOf(missile);
        var ship = ShipCollider(level).GetComponent<Collider2D>()!;

        // The trigger alone does nothing; it is the ship's `deslizando` flag that turns the touch
        // into a knock-down.
        level.nave.deslizando = false;
        Hooks.TriggerEnter(component, ship); // not diving: nothing
        Assert.Equal(Vector2.Zero, level.rb.velocity);

        level.nave.deslizando = true;
        Hooks.TriggerEnter(component, ship);
        var body = missile.GetComponent<Rigidbody2D>()!;
        // Read before any step, so gravity and the missile's own flight have not yet altered the
        // values: ship up at 4, missile down at 20 with its nose at 270.
        Assert.Equal(new Vector2(0f, 4f), level.rb.velocity);
        Assert.Equal((1f, new Vector2(0f, -20f)), (body.gravityScale, body.velocity));
        Assert.Equal(270f, Rotations.ZAngle(missile.transform.rotation), 0.01f);
        Assert.Equal(1, level.host.scenes.activeScene!.Objects.Count(o => o.name == "KnockDown"));

        // A missile that has been knocked down neither kills the ship nor explodes on it, so
        // deaths stay at 0 and the missile is still there a frame later.
        Hooks.CollisionEnter(component, Contact(ship.sceneObject)); // harmless now
        level.Step();
        Assert.Equal(0f, level.nave.deaths);
        Assert.False(Gone(missile));
    }

    [Fact]
    public void A_knocked_down_helix_missile_weaves_on()
    {
        var level = Level();
        var missile = Launch(level, T("hazards/MisilHelice"), new Vector2(10f, 0f));
        level.nave.deslizando = true;
        Hooks.TriggerEnter(missile.GetComponent<MisilHelice>()!, ShipCollider(level).GetComponent<Collider2D>()!);
        // The knock-down set the velocity to (0, -20), but in the next frame the weave writes its
        // own again. Its horizontal part lies between 10 - 2 and 10 + 2, so more than 7 shows that
        // it is back.
        level.Step();
        Assert.True(missile.GetComponent<Rigidbody2D>()!.velocity.X > 7f);
    }

    [Fact]
    public void A_block_a_missile_broke_comes_back_at_the_next_crash()
    {
        SceneObject block = null!;
        var level = Level((s, l) =>
        {
            block = s.CreateObject("Cracked");
            block.tag = "Grieta";
            block.transform.position = new Vector3(0f, -50f, 0f);
            block.AddComponent<BoxCollider2D>();
        });
        var missile = Launch(level, T("hazards/Misil"), new Vector2(10f, 0f));
        Hooks.CollisionEnter(missile.GetComponent<Misil>()!, Contact(block));
        Assert.False(block.activeSelf);
        // The crash restores the block. That is possible because the missile only switched it off,
        // so the object still exists to be switched on.
        level.nave.ChocaSuelo();
        Assert.True(block.activeSelf);
    }

    [Theory]
    [InlineData("hazards/Misil", 0.1f)]
    [InlineData("hazards/MisilNave", 0.15f)]
    [InlineData("hazards/MisilHelice", 0.15f)]
    public void A_missile_arms_after_its_delay_and_is_gone_ten_seconds_later(string template, float delay)
    {
        var level = Level();
        var missile = Launch(level, T(template), Vector2.Zero);
        var box = missile.GetComponent<BoxCollider2D>()!;
        Assert.False(box.enabled);
        level.StepSeconds(delay);
        Assert.True(box.enabled);
        // The ten seconds count from arming, not from launch. With a delay of 0.15 s the missile
        // is still there at 10.05 s and gone by 10.25 s.
        level.StepSeconds(9.9f);
        Assert.False(Gone(missile));
        level.StepSeconds(0.2f);
        Assert.True(Gone(missile));
    }

    [Fact]
    public void A_missile_with_no_delay_arms_in_the_frame_after_its_set_up()
    {
        var level = Level();
        var o = level.host.scenes.activeScene!.Instantiate(T("hazards/Misil"), new Vector3(0f, 50f, 0f), Quaternion.Identity);
        // Changed before the first frame, which is why this test does not use `Launch`. Even with
        // no delay the collider stays off through set-up and comes on one frame later.
        o.GetComponent<Misil>()!.retrasoDeActivarCollider = 0f;
        level.Step();
        Assert.False(o.GetComponent<BoxCollider2D>()!.enabled);
        level.Step();
        Assert.True(o.GetComponent<BoxCollider2D>()!.enabled);
    }

    /// <summary>
    /// The tag comes from the template. In the table of contacts above, the same "BullMisil" tag
    /// makes both kinds of missile explode, so the ship's shots can also bring them down.
    /// </summary>
    [Theory]
    [InlineData("hazards/MisilNave")]
    [InlineData("hazards/MisilHeliceNave")]
    public void The_ships_shots_count_as_hits_on_the_boss(string template) =>
        Assert.Equal("BullMisil", Launch(Level(), T(template), Vector2.Zero).tag);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ships_own_shot_leaves_it_unharmed(bool helix)
    {
        // The ship gets a real box here because the contact is left to physics. The shot starts at
        // the ship, and its collider being off at first lets it get away before it can touch.
        var level = Level((s, l) => l.ship.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.5f));
        level.nave.misil = T("hazards/MisilNave");
        level.nave.misilHelice = T("hazards/MisilHeliceNave");
        if (helix) level.nave.LaunchProjectileHelice(new Vector2(1f, 0f));
        else level.nave.LaunchProjectile(new Vector2(1f, 0f));
        // `Single` also checks that one call produces exactly one shot.
        var shot = level.host.scenes.activeScene!.Objects.Single(o => o.tag == "BullMisil");
        level.StepSeconds(1f);
        Assert.Equal(0f, level.nave.deaths);
        Assert.True(shot.transform.position.X - level.ship.transform.position.X > 10f);
    }

    [Fact]
    public void A_spawn_trigger_switches_a_real_launcher_off_for_good()
    {
        SceneObject launcher = null!;
        BoxCollider2D spawn = null!;
        var level = Level((s, l) =>
        {
            launcher = s.Instantiate(T("hazards/LanzaMisil"), new Vector3(0f, 40f, 0f), Quaternion.Identity);
            l.ship.GetComponent<CheckPoiint>()!.generadorMisiles = launcher;
            spawn = ShipLevel.Zone(s, "Spawn", "NuevoSpawn");
        });
        // Counts living missiles by name. The test lasts 5.5 s, less than a missile's ten seconds,
        // so none runs out and the number can stand for shots fired.
        int Missiles() => level.host.scenes.activeScene!.Objects.Count(o => o.name == "Misil");
        // One shot at set-up and one after a second make two; the third would be due at 2 s.
        level.StepSeconds(1.5f);
        Assert.Equal(2, Missiles());

        Hooks.TriggerEnter(level.ship.GetComponent<CheckPoiint>()!, spawn);
        level.StepSeconds(2f);
        Assert.Equal(2, Missiles());
        // Firing is started by set-up, which is not repeated when an object is switched on again,
        // so another two seconds bring no third missile.
        launcher.SetActive(true); // its set-up ran once: it does not fire again
        level.StepSeconds(2f);
        Assert.Equal(2, Missiles());
    }
}
