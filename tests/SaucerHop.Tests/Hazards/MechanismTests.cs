/*
 * Exercises the rotating door, the wind zone, the chaser, the two trolls, the shared sound player,
 * the message panel and the key-driven sprite swapper, each in its own `HazardRoom`. Scenes are
 * built in the constructor's callback, and components are then driven by stepping frames. Where
 * the meeting of two objects is not itself the subject, `Support.Hooks` calls the trigger method
 * directly, so no overlap has to be arranged. Door tests go through `Door`, which has already
 * spent the set-up frame when it returns, and through `NextStop`, which steps until the door
 * pauses.
 */
using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Ship;

namespace SaucerHop.Tests.Hazards;

public sealed class MechanismTests
{
    // ---- rotating door ----

    static (HazardRoom room, GirarObjeto door) Door(float start = 0f, Action<GirarObjeto>? configure = null)
    {
        GirarObjeto door = null!;
        var room = new HazardRoom((s, r) =>
        {
            var o = s.Instantiate(r.Template("hazards/Puerta"), Vector3.Zero, Rotations.AboutZ(start));
            door = o.GetComponent<GirarObjeto>()!;
            // Runs before the set-up step below, so the door goes through its first frame with the
            // speed, direction and pause length chosen here.
            configure?.Invoke(door);
        });
        room.Step(); // set-up
        return (room, door);
    }

    static float Angle(Component c) => Rotations.ZAngle(c.transform.rotation);

    /// <summary>Steps until the door stops (at most the given seconds); the stop's angle, or null.</summary>
    static float? NextStop(HazardRoom room, GirarObjeto door, float seconds = 10f)
    {
        // At 60 frames a second the default allows 600 frames, enough for a 5 s pause and the
        // quarter turn of about 0.9 s after it.
        for (int i = 0; i < seconds * 60f; i++)
        {
            // Steps before it looks, so a pause ending in this very frame is not mistaken for a
            // new stop. A door that is still paused after the step returns its present angle at
            // once, so callers let the pause run out first.
            room.Step();
            if (door.enPausa) return door.ultimoAnguloPausado;
        }
        return null;
    }

    [Fact]
    public void A_door_stops_open_at_each_quarter_turn_then_closes_and_turns_on()
    {
        var (room, door) = Door();
        using var _ = room;
        var box = door.GetComponent<BoxCollider2D>()!;
        var sprite = door.GetComponent<SpriteRenderer>()!;

        Assert.Equal(90f, NextStop(room, door));
        // The frame that stops the door may land up to about a degree and a half away from the
        // quarter turn; the rotation is then set to the stop itself.
        Assert.Equal(90f, Angle(door), 0.001f); // snapped exactly
        Assert.Equal((false, "door_open"), (box.enabled, sprite.sprite!.name));
        // At 100 degrees a second a frame turns 1.67 degrees. After 53 frames the door is at
        // 88.33, which rounds to 88 and is outside the window; the 54th brings it to 90, at 0.9 s.
        Assert.InRange(room.host.time.time, 0.85f, 0.95f);

        // The pause lasts 5 s: still open at 4.95 s, closed and turning at 5.05 s.
        room.StepSeconds(4.95f);
        Assert.True(door.enPausa);
        room.StepSeconds(0.1f);
        Assert.Equal((false, true, "door_closed"), (door.enPausa, box.enabled, sprite.sprite!.name));
        // The first frames after the pause are still within the window around 90. The door passes
        // because it does not pause again at the stop it has just left.
        Assert.True(Angle(door) > 90f); // turns on through its own window without stopping again

        Assert.Equal(180f, NextStop(room, door));
        room.StepSeconds(5f);
        Assert.Equal(270f, NextStop(room, door));
    }

    [Theory]
    [InlineData(true, new[] { 90f, 180f, 270f, 90f })]    // 100°/s at 60 fps steps over the 360 window
    [InlineData(false, new[] { 360f, 270f, 180f, 90f })]  // the negative way from 1: the first frame lands in the 360 window
    public void A_door_meets_its_stops_in_turning_order(bool girarDerecha, float[] stops)
    {
        // Turning on from 270, the door is at 358.33 after 53 frames and at about 360 after 54,
        // which reads as 0. The first rounds to 358 and the second has 90 as its nearest stop, so
        // the 360 stop is missed and 90 comes next.
        var (room, door) = Door(girarDerecha ? 0f : 1f, d => { d.girarDerecha = girarDerecha; d.tiempoPausa = 0.1f; });
        using var _ = room;
        foreach (var stop in stops)
        {
            // Waiting out the pause here is what makes the next `NextStop` report a new stop and
            // not this one again.
            Assert.Equal(stop, NextStop(room, door));
            while (door.enPausa) room.Step();
        }
    }

    // The door stands at the start angle (outside every window) through its set-up frame, then
    // one frame turns it by the given degrees (negative: the negative way).
    [Theory]
    [InlineData(88.2f, 0.2f, null)]    // 88.4 rounds to 88: outside the window
    [InlineData(88.3f, 0.3f, 90f)]     // 88.6 rounds to 89
    [InlineData(92.0f, -0.7f, 90f)]    // 91.3 rounds to 91
    [InlineData(92.0f, -0.45f, null)]  // 91.55 rounds to 92
    [InlineData(358.0f, 0.3f, null)]   // 358.3 rounds to 358
    [InlineData(358.4f, 0.3f, 360f)]   // 358.7 rounds to 359
    [InlineData(0.1f, 0.2f, null)]     // 0.3 rounds to 0, whose nearest stop is 90
    [InlineData(1.2f, -0.5f, null)]    // 0.7 rounds to 1
    [InlineData(134.8f, 0.3f, null)]
    public void A_door_stops_only_inside_a_window(float start, float degreesPerFrame, float? stop)
    {
        // A speed of zero keeps the door at its start angle through the set-up step inside `Door`.
        // The real speed is set afterwards, so exactly one turning frame is judged.
        var (room, door) = Door(start, d => d.velocidadRotacion = 0f);
        using var _ = room;
        // Guards the data: a start angle inside a window would already have paused the door, and
        // the step below would prove nothing.
        Assert.False(door.enPausa);
        // Turns degrees per frame into degrees per second: 0.3 becomes 18, which one frame of 1/60
        // s turns back into 0.3. The sign is carried by `girarDerecha`.
        door.velocidadRotacion = MathF.Abs(degreesPerFrame) * 60f;
        door.girarDerecha = degreesPerFrame > 0f;
        room.Step();
        // A window takes in the angles that round to within one degree of the stop, so 89 to 91
        // for 90. For 360 only its lower side counts, since an angle just past the full turn reads
        // as 0 or 1.
        Assert.Equal(stop, door.enPausa ? door.ultimoAnguloPausado : null);
    }

    // ---- wind ----

    [Theory]
    [InlineData(true, false, false, false, -1f, 0f)]
    [InlineData(false, true, false, false, 1f, 0f)]
    [InlineData(false, false, true, false, 0f, 1f)]
    [InlineData(false, false, false, true, 0f, -1f)]
    [InlineData(false, true, true, false, 1f, 0f)]   // the first flag set wins
    [InlineData(true, true, true, true, -1f, 0f)]
    [InlineData(false, false, false, false, 0f, 0f)] // no flag: a zero force
    public void Wind_pushes_the_ship_one_way_at_every_physics_step(bool izquierda, bool derecha, bool arriba, bool abajo, float x, float y)
    {
        Rigidbody2D body = null!;
        using var room = new HazardRoom((s, r) =>
        {
            var zone = s.CreateObject("Viento");
            zone.AddComponent<BoxCollider2D>().isTrigger = true;
            // The ship drifts about 1.25 units during the test, so the zone is made large enough
            // to keep it inside for every physics step.
            zone.transform.localScale = new Vector3(100f, 100f, 1f);
            var wind = zone.AddComponent<Viento>();
            (wind.izquierda, wind.derecha, wind.arriba, wind.abajo) = (izquierda, derecha, arriba, abajo);
            var ship = s.CreateObject("Nave");
            ship.tag = "Player";
            body = ship.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            body.mass = 2f;
            ship.AddComponent<BoxCollider2D>();
        });
        // 5 / 2 gives 2.5 units per second squared, so 60 steps of 1/60 s add up to a speed of
        // 2.5. With the extra step left out one push would be missing and the result about 0.04
        // low.
        room.Step(61); // the first step finds the overlap; 60 steps of force follow
        // A force of 5 for one second on a body of mass 2.
        Assert.Equal(x * 2.5f, body.velocity.X, 0.01f);
        Assert.Equal(y * 2.5f, body.velocity.Y, 0.01f);
    }

    [Fact]
    public void Wind_ignores_others_and_a_ship_without_a_body()
    {
        using var room = new HazardRoom((s, r) => { });
        var wind = room.scene.CreateObject("Viento").AddComponent<Viento>();
        wind.derecha = true;
        var rock = room.scene.CreateObject("Roca");
        var rockBody = rock.AddComponent<Rigidbody2D>();
        var bodiless = room.scene.CreateObject("Nave");
        bodiless.tag = "Player";
        // Has a body but not the tag, so it must not be pushed.
        Support.Hooks.TriggerStay(wind, rock.AddComponent<BoxCollider2D>());
        // Has the tag but no `Rigidbody2D`; the call must return without throwing.
        Support.Hooks.TriggerStay(wind, bodiless.AddComponent<BoxCollider2D>());
        room.host.time.timeScale = 1f;
        // A force shows in the velocity only after a physics step. X alone is checked, because
        // this wind would push to the right and nothing here turns the rock's gravity off.
        room.Step();
        Assert.Equal(0f, rockBody.velocity.X);
    }

    // ---- chaser ----

    [Theory]
    [InlineData(5f, 1f, 5f / 60f)]        // 8.3 % of the way per frame
    [InlineData(1f, 1f, 1f / 60f)]
    [InlineData(5f, 12f, 1f)]             // a frame of 0.2 s: on the target
    [InlineData(5f, 30f, 1f)]             // longer still: no overshoot
    public void A_chaser_covers_a_fraction_of_the_way_each_frame(float velocidad, float timeScale, float fraction)
    {
        Perseguir chaser = null!;
        using var room = new HazardRoom((s, r) =>
        {
            var target = s.CreateObject("Nave");
            target.transform.position = new Vector3(12f, -6f, 3f);
            // Starts at the origin, so the position after one step is the target's position times
            // the fraction covered, in all three axes.
            chaser = s.CreateObject("Perseguidor").AddComponent<Perseguir>();
            chaser.objetivo = target.transform;
            chaser.velocidad = velocidad;
        });
        // The fraction is `velocidad` times the frame's length, held to 1. At 5 and a scale of 1
        // it is 1/12, giving (1, -0.5, 0.25); at a scale of 30 the product is 2.5 and the chaser
        // still lands on the target.
        room.host.time.timeScale = timeScale;
        room.Step();
        Assert.Equal(new Vector3(12f, -6f, 3f) * fraction, chaser.transform.position);
    }

    [Fact]
    public void A_chaser_without_a_target_stays()
    {
        Perseguir chaser = null!;
        using var room = new HazardRoom((s, r) =>
        {
            // The template brings no target of its own, so the component must cope with a null
            // `objetivo` in every frame.
            chaser = s.Instantiate(r.Template("hazards/Perseguidor"), new Vector3(1f, 2f, 0f), Quaternion.Identity).GetComponent<Perseguir>()!;
        });
        room.StepSeconds(1f);
        Assert.Equal(new Vector3(1f, 2f, 0f), chaser.transform.position);
    }

    // ---- troll block and goal troll ----

    [Fact]
    public void A_troll_block_vanishes_when_the_ship_flies_at_it()
    {
        SceneObject block = null!;
        using var room = new HazardRoom((s, r) =>
        {
            block = s.Instantiate(r.Template("hazards/BloqueTroll"), new Vector3(3f, 0f, 0f), Quaternion.Identity);
            var rock = s.CreateObject("Roca");
            rock.transform.position = new Vector3(-3f, 0f, 0f);
            rock.AddComponent<Rigidbody2D>().velocity = new Vector2(1f, 0f); // untagged: nothing happens
            rock.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.5f);
            var ship = s.CreateObject("Nave");
            ship.tag = "Player";
            ship.transform.position = new Vector3(0f, 0f, 0f);
            var body = ship.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            body.velocity = new Vector2(2f, 0f);
            ship.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.5f);
        });
        // At 2 units a second the ship's front edge is at 1.4 after half a second and at 2.4 after
        // a whole one. The block at 3 must still be there at the first point and be gone by the
        // second.
        room.StepSeconds(0.5f);
        Assert.True(block.activeSelf);
        room.StepSeconds(0.5f); // within reach of its trigger, short of its box
        Assert.False(block.activeSelf);
    }

    [Fact]
    public void The_goal_troll_hides_the_goal_at_each_entry()
    {
        TrollNivel1 troll = null!;
        Animator goal = null!;
        using var room = new HazardRoom((s, r) =>
        {
            goal = s.Instantiate(r.Template("hazards/MetaFalsa"), Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
            troll = s.CreateObject("TrollMeta").AddComponent<TrollNivel1>();
            troll.animatorMeta = goal;
        });
        // Lets the goal start its idle state, which the untagged rock must leave playing.
        room.Step();
        var ship = room.scene.CreateObject("Nave");
        ship.tag = "Player";
        var rock = room.scene.CreateObject("Roca").AddComponent<BoxCollider2D>();

        Support.Hooks.TriggerEnter(troll, rock);
        Assert.Equal("MetaIdle", goal.currentState);
        Support.Hooks.TriggerEnter(troll, ship.AddComponent<BoxCollider2D>());
        Assert.Equal("MetaEsconde", goal.currentState);
        // Moves the hiding state on from its beginning; otherwise a state time of 0 after the
        // second entry would not show that it was played again.
        room.StepSeconds(1f);
        Support.Hooks.TriggerEnter(troll, ship.GetComponent<BoxCollider2D>()!);
        Assert.Equal(("MetaEsconde", 0f), (goal.currentState, goal.stateTime)); // played again from the start
    }

    // ---- shared sound player ----

    [Fact]
    public void The_first_shared_sound_player_survives_scene_loads_and_later_copies_remove_themselves()
    {
        AudioManager first = null!, second = null!;
        // The first callback fills the opening scene, the second the one loaded further down. Each
        // makes a sound player, as happens when two levels both contain one.
        using var room = new HazardRoom(
            (s, r) => first = s.CreateObject("Audio").AddComponent<AudioManager>(),
            (s, r) => second = s.CreateObject("Audio").AddComponent<AudioManager>());
        room.Step();
        Assert.Same(first, first.Instance);
        // The object was given only an `AudioManager`, so the source was added or found by the
        // component itself. It must stay silent until asked and must not repeat.
        var source = first.sharedAudioSource!;
        Assert.Same(source, first.GetComponent<AudioSource>());
        Assert.False(source.playOnAwake || source.loop);

        room.host.scenes.LoadNow("Next");
        room.Step();
        // The variable still refers to a component; comparing with `==` also counts a destroyed
        // one as null. `Assert.Null` would look at the reference alone and fail.
        Assert.True(second == null);   // destroyed at its creation
        Assert.True(first != null);    // carried over
        Assert.Same(first, first.Instance);

        // A missing sound is passed over: nothing throws and the source stays idle.
        first.PlaySharedSound(null);
        Assert.False(source.isPlaying);
        first.PlaySharedSound(room.content.GetSound("laser"));
        first.PlaySharedSound(room.content.GetSound("shoot")); // overlaps, does not cut the first
        Assert.True(source.isPlaying);
    }

    // ---- message panel and the sprite swapper ----

    [Fact]
    public void A_message_panel_shows_when_asked_and_none_is_no_trouble()
    {
        SceneObject panel = null!;
        ActivarMensaje shows = null!, empty = null!;
        using var room = new HazardRoom((s, r) =>
        {
            panel = s.CreateObject("Panel");
            panel.SetActive(false);
            shows = s.CreateObject("Mensaje").AddComponent<ActivarMensaje>();
            shows.panelMensaje = panel;
            empty = s.CreateObject("Vacio").AddComponent<ActivarMensaje>();
        });
        // Its `panelMensaje` was never set, so this passes as long as it does not throw.
        empty.ActivaMensaje();
        shows.ActivaMensaje();
        Assert.True(panel.activeSelf);
    }

    [Theory]
    [InlineData(new[] { KeyCode.W }, "marciano")]
    [InlineData(new[] { KeyCode.S }, "nave")]
    [InlineData(new[] { KeyCode.W, KeyCode.S }, "nave")] // "s" wins
    [InlineData(new KeyCode[0], "propio")]
    public void The_sprite_swapper_follows_the_held_keys(KeyCode[] held, string shown)
    {
        SpriteRenderer sprite = null!;
        using var room = new HazardRoom((s, r) =>
        {
            var o = s.CreateObject("Ejemplo");
            sprite = o.AddComponent<SpriteRenderer>();
            // The one-pixel sprites differ by name, and the name is how the test tells which one
            // is shown. With no key held, the object's own sprite must stay.
            sprite.sprite = new Sprite("propio", 1, 1, [Color.white]);
            var e = o.AddComponent<ejemplo>();
            e.spriteDeLaNaveMarciano = new Sprite("marciano", 1, 1, [Color.white]);
            e.spriteDeLaNave = new Sprite("nave", 1, 1, [Color.white]);
        });
        room.Step(1, new FrameInput().Key(held));
        Assert.Equal(shown, sprite.sprite!.name);
    }
}
