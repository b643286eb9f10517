/*
 * Plays the aiming emitter, the timed beam and the colour-changing receiver frame by frame in a
 * small `HazardRoom`. `Room` and `Beam` build the scene in a callback, hand back the room with the
 * component under test, and leave disposal to the caller, hence `using var _ = room`. The first
 * step a test takes is also the set-up frame, so values a test wants seen at set-up are changed
 * inside the callback. Phase tests look just before and just after a boundary, which pins each
 * change to a narrow span of time.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Hazards;

public sealed class LaserTests
{
    /// <summary>A room with an emitter of the shipped template at the origin and, unless left out, a "Player" object at the position.</summary>
    static (HazardRoom room, Laser laser) Room(Vector3? player, float startAngle = 0f, Action<Laser>? configure = null)
    {
        // Filled in by the callback, which the constructor runs before it returns, so the tuple
        // below holds the real component.
        Laser laser = null!;
        var room = new HazardRoom((s, r) =>
        {
            if (player is { } p)
            {
                var ship = s.CreateObject("Nave");
                ship.tag = "Player";
                ship.transform.position = p;
            }
            // The ship, if there is one, already exists when the emitter is created. `configure`
            // then runs ahead of the first frame, so a changed `followDuration` or
            // `shouldFollowPlayer` is in place at set-up.
            var o = s.Instantiate(r.Template("hazards/Laser"), Vector3.Zero, Rotations.AboutZ(startAngle));
            laser = o.GetComponent<Laser>()!;
            configure?.Invoke(laser);
        });
        return (room, laser);
    }

    /// <summary>
    /// Degrees about Z, with a turn of -90 reading as 270; comparisons in the tests are written for
    /// that range.
    /// </summary>
    static float Angle(Laser l) => Rotations.ZAngle(l.transform.rotation);

    [Fact]
    public void The_cycle_tracks_warns_fires_and_starts_again()
    {
        var (room, laser) = Room(new Vector3(5f, 0f, 0f));
        using var _ = room;
        var sprite = laser.GetComponent<SpriteRenderer>()!;
        var orange = laser.objetoNaranja!;
        var red = laser.objetoRojo!;
        (string look, bool orange, bool red, bool following, float speed) State() =>
            (sprite.sprite!.name, orange.activeSelf, red.activeSelf, laser.isFollowing, laser.rotationSpeed);

        room.Step(); // set-up
        Assert.Equal(("laser_turret", false, false, true, 5f), State());
        // One cycle is 9 s of tracking, 1 s of orange and 3 s of red, 13 s in all. Looking at 8.9
        // s and again at 9 s shows that the warning comes neither early nor late.
        room.StepSeconds(8.9f);
        Assert.Equal(("laser_turret", false, false, true, 5f), State());
        room.StepSeconds(0.1f); // 9 s
        Assert.Equal(("laser_turret_orange", true, false, true, 2.5f), State());
        room.StepSeconds(1f); // 10 s
        Assert.Equal(("laser_turret_red", false, true, false, 2.5f), State());

        // The aim holds while red, even when the ship moves.
        room.scene.FindWithTag("Player")!.transform.position = new Vector3(0f, 5f, 0f);
        // Read after the ship has moved from the right to straight above, so even a single frame
        // of tracking would make the exact comparison below fail.
        float held = Angle(laser);
        room.StepSeconds(2.9f);
        Assert.Equal(held, Angle(laser));

        room.StepSeconds(0.1f); // 13 s
        Assert.Equal(("laser_turret", false, false, true, 5f), State());
        // Tracking again, the emitter turns from about 270 towards 0, where the ship now stands.
        room.StepSeconds(1f);
        Assert.NotEqual(held, Angle(laser));
        // The second warning is due 9 s after the restart at 13 s, so 21.9 s must still show the
        // plain look.
        room.StepSeconds(7.9f);
        Assert.Equal("laser_turret", State().look);
        room.StepSeconds(0.1f); // 22 s
        Assert.Equal("laser_turret_orange", State().look);
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 270f)]      // straight to the right: local up turns to face it, -90 shown as 270
    [InlineData(0f, 5f, 0f, 0f)]        // straight up: already aimed
    [InlineData(-5f, 0f, 0f, 90f)]
    [InlineData(0f, -5f, 0f, 180f)]
    [InlineData(0f, -5f, 90f, 180f)]    // from 90 the short way down is positive
    public void The_emitter_settles_on_the_ship(float x, float y, float start, float settled)
    {
        var (room, laser) = Room(new Vector3(x, y, 0f), start);
        using var _ = room;
        // Each frame closes 1/12 of the remaining angle. After 180 frames (11/12)^180 of it is
        // left, far below the tolerance even from half a turn away.
        room.StepSeconds(3f);
        // The remainder makes a reading of 360 count as 0.
        Assert.Equal(settled % 360f, Angle(laser) % 360f, 0.05f);
    }

    // One frame of tracking: t = 5 × 1/60 of the wrapped delta.
    [Theory]
    [InlineData(350f, 10f, 20f)]     // +20 through 360, not -340 back
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]     // exactly opposite: the positive way
    [InlineData(90f, 0f, -90f)]
    [InlineData(270f, 45f, 135f)]
    public void Each_frame_covers_a_fraction_of_the_shorter_turn(float start, float aim, float delta)
    {
        // Local up is 90 degrees ahead of the rotation angle, so an aim of 0 puts the ship at 90
        // degrees, straight above, and an aim of 270 puts it on the right.
        float toShip = (aim + 90f) * Rotations.Deg2Rad; // the emitter's local up points at the ship
        var (room, laser) = Room(new Vector3(10f * MathF.Cos(toShip), 10f * MathF.Sin(toShip), 0f), start);
        using var _ = room;
        float before = Angle(laser);
        // The set-up frame already tracks, so this one step is the whole turn being measured.
        room.Step();
        // Brings the difference back to a signed turn across the 0/360 seam. From 10 towards 350
        // the emitter reaches 8.33; 8.33 - 10 + 360 is 358.33, which stands for -1.67, the
        // expected -20 / 12.
        float turned = Support.Angles.Signed((Angle(laser) - before + 360f) % 360f);
        Assert.Equal(delta * 5f * HazardRoom.Frame, turned, 0.01f);
    }

    [Fact]
    public void A_long_frame_snaps_the_aim_onto_the_ship()
    {
        var (room, laser) = Room(new Vector3(5f, 0f, 0f));
        using var _ = room;
        // 5 × 0.25 is 1.25, more than the whole way. Without a limit of 1 the -90 turn would
        // become -112.5 and end at 247.5 instead of 270.
        room.host.time.timeScale = 15f; // one frame of 0.25 s, longer than 1 / rotationSpeed
        room.Step();
        Assert.Equal(270f, Angle(laser), 0.01f);
    }

    [Fact]
    public void A_tracking_phase_under_a_second_warns_at_once()
    {
        // The warning comes one second before `followDuration` runs out, so 0.5 leaves a wait of
        // -0.5 s. Such a wait still takes until the next frame, which is why the orange object is
        // off after one step and on after two.
        var (room, laser) = Room(new Vector3(5f, 0f, 0f), configure: l => l.followDuration = 0.5f);
        using var _ = room;
        room.Step(); // set-up: the tracking wait is negative
        Assert.False(laser.objetoNaranja!.activeSelf);
        room.Step();
        Assert.True(laser.objetoNaranja!.activeSelf);
    }

    [Fact]
    public void An_emitter_that_does_not_follow_never_turns_or_changes_its_look()
    {
        // The ship on the right would pull the emitter to 270, so a start at 30 makes any tracking
        // visible. Thirty seconds is longer than two full cycles.
        var (room, laser) = Room(new Vector3(5f, 0f, 0f), 30f, l => l.shouldFollowPlayer = false);
        using var _ = room;
        room.StepSeconds(30f);
        Assert.Equal(30f, Angle(laser), 0.01f);
        Assert.Equal("laser_turret", laser.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.False(laser.objetoNaranja!.activeSelf || laser.objetoRojo!.activeSelf);
    }

    [Fact]
    public void Without_a_ship_the_emitter_warns_once_and_aims_at_nothing()
    {
        var (room, laser) = Room(null, 45f);
        using var _ = room;
        room.StepSeconds(1f);
        // The whole list is compared, so a warning repeated in each of the 60 frames would fail
        // here.
        Assert.Equal(["No se encontró un objeto con el tag 'Player' en la escena."], room.Messages(LogLevel.Warning));
        Assert.Equal(45f, Angle(laser), 0.01f);
    }

    static (HazardRoom room, RayoLaser beam) Beam(float seconds, bool animated = true)
    {
        RayoLaser beam = null!;
        var room = new HazardRoom((s, r) =>
        {
            var o = s.Instantiate(r.Template("hazards/RayoLaser"), Vector3.Zero, Quaternion.Identity);
            beam = o.GetComponent<RayoLaser>()!;
            // Set before the first frame, so the count runs towards this value from the start.
            beam.tiempoParaActivarLaser = seconds;
            // The replacement keeps a state named "Laser", so the beam can still play it, but it
            // holds at its end and carries nothing that would switch the count back on.
            if (!animated) o.GetComponent<Animator>()!.controller = AnimationFile.Parse("states:\n  Laser: { length: 1, end: hold }\n", "Mute", "mute.yaml", _ => null);
        });
        return (room, beam);
    }

    [Fact]
    public void A_timed_beam_counts_fires_and_counts_again_when_its_animation_says_so()
    {
        var (room, beam) = Beam(2f);
        using var _ = room;
        var animator = beam.GetComponent<Animator>()!;
        var rayo = beam.transform.Find("Rayo")!.sceneObject;
        // Stops just short of the 2 s count; the next 0.1 s crosses it. Until then the animator
        // has no state at all.
        room.StepSeconds(1.95f);
        Assert.Null(animator.currentState);
        room.StepSeconds(0.1f);
        // Firing sets the count back to zero and clears `puedeContar`, so time stops adding up
        // while the animation runs.
        Assert.Equal(("Laser", false, 0f), (animator.currentState, beam.puedeContar, beam.tiempo));

        room.StepSeconds(0.5f); // the deadly beam burns and the plate lights
        Assert.True(rayo.activeSelf);
        Assert.Equal(new Color(218f / 255f, 217f / 255f, 19f / 255f, 1f), beam.GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(0f, beam.tiempo);

        // The animation started at about 2 s and this is 3.75 s. It has switched the beam off,
        // given the plate its colour back and set `puedeContar` again.
        room.StepSeconds(1.2f); // animation over: counting again
        Assert.False(rayo.activeSelf);
        Assert.True(beam.puedeContar);
        Assert.Equal(Color.white, beam.GetComponent<SpriteRenderer>()!.color);
    }

    [Fact]
    public void A_beam_whose_animation_never_resumes_the_count_fires_once()
    {
        var (room, beam) = Beam(2f, animated: false);
        using var _ = room;
        var animator = beam.GetComponent<Animator>()!;
        room.StepSeconds(2.05f);
        Assert.Equal("Laser", animator.currentState);
        room.Step();
        // Sampled one frame after the play. In the 8 s that follow, a beam still counting to 2
        // would have played again several times and put the state time back to zero.
        float sincePlayed = animator.stateTime;
        room.StepSeconds(8f);
        Assert.Equal((false, 0f), (beam.puedeContar, beam.tiempo));
        Assert.True(animator.stateTime > sincePlayed); // never restarted
    }

    [Fact]
    public void A_beam_with_no_count_plays_every_frame()
    {
        // A count of zero is reached in every frame, so the state is played afresh each time and
        // never gets further than one frame.
        var (room, beam) = Beam(0f);
        using var _ = room;
        room.StepSeconds(1f);
        Assert.Equal("Laser", beam.GetComponent<Animator>()!.currentState);
        Assert.Equal(0f, beam.tiempo);
        Assert.True(beam.GetComponent<Animator>()!.stateTime <= HazardRoom.Frame); // restarted each frame
    }

    [Fact]
    public void A_receiver_lights_up_and_takes_back_its_exact_colour()
    {
        LaserRecibe receiver = null!;
        LaserRecibe bare = null!;
        using var room = new HazardRoom((s, r) =>
        {
            var o = s.CreateObject("Receptor");
            // The renderer gets its colour before the receiver is added, so that is the colour the
            // receiver has to bring back. The alpha of 0.5 matters too, since the lit colour has
            // an alpha of 1.
            o.AddComponent<SpriteRenderer>().color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
            receiver = o.AddComponent<LaserRecibe>();
            bare = s.CreateObject("Sin sprite").AddComponent<LaserRecibe>();
        });
        // No step is taken first, so the calls have to work on a receiver that has not been
        // through a frame.
        receiver.HandleLaserCollision();
        Assert.Equal(new Color(218f / 255f, 217f / 255f, 19f / 255f, 1f), receiver.spriteRenderer!.color);
        receiver.RestoreOriginalColor();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), receiver.spriteRenderer.color);
        // Without a renderer both calls must pass quietly. The log then holds one error in total,
        // and the single pair of colour messages belongs to the other receiver.
        bare.HandleLaserCollision();
        bare.RestoreOriginalColor();
        Assert.Equal(["No se encontró el SpriteRenderer."], room.Messages(LogLevel.Error));
        // 218, 217 and 19 are DA, D9 and 13 in hexadecimal, the same colour as asserted above. The
        // filter leaves other info messages out of the comparison.
        Assert.Equal(["Color cambiado a #DAD913.", "Color restaurado al original."], room.Messages(LogLevel.Info).Where(m => m.StartsWith("Color")));
    }

    /// <summary>Records the tags of the solid contacts its object meets.</summary>
    sealed class Contacts : Component
    {
        public readonly List<(int frame, string tag)> met = new();
        /// <summary>
        /// Notes the tag of the other object, not of the one carrying this component.
        /// </summary>
        protected override void OnCollisionEnter(Collision2D collision) => met.Add((Time.frameCount, collision.sceneObject.tag));
    }

    [Theory]
    [InlineData("hazards/RayoLaser", 0f, 3f, 2.5f)]   // the timed beam burns 2.5 s after set-up
    [InlineData("hazards/Laser", 0f, -5f, 10f)]       // the turret's red stage starts at 10 s
    public void A_burning_beam_is_deadly_ground_to_a_ship_inside_it(string template, float x, float y, float burns)
    {
        Contacts ship = null!;
        using var room = new HazardRoom((s, r) =>
        {
            s.Instantiate(r.Template(template), Vector3.Zero, Quaternion.Identity);
            var o = s.CreateObject("Nave");
            o.tag = "Player";
            o.transform.position = new Vector3(x, y, 0f);
            // Without gravity the ship hangs where it was put until the beam reaches it. Under the
            // turret, its "Player" tag also makes the emitter turn to 180 during the tracking
            // phase, so the red beam points down at it.
            o.AddComponent<Rigidbody2D>().gravityScale = 0f;
            o.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.5f);
            ship = o.AddComponent<Contacts>();
        });
        // Nothing may touch the ship until 0.1 s before the burn, and exactly one contact must
        // have come 0.1 s after it.
        room.StepSeconds(burns - 0.1f);
        Assert.Empty(ship.met);
        room.StepSeconds(0.2f);
        Assert.Equal("Suelo", Assert.Single(ship.met).tag);
    }
}
