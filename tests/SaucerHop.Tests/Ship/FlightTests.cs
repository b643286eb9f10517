/*
 * Checks how touches, mouse and keys become hops, dives and glides, and how tilt, clock and
 * control hint follow. Each test builds a ShipLevel, optionally changing the ship or the scene
 * first, queues input or presses keys, steps frames and reads the ship's velocity and flags. Input
 * queued through level.input takes effect at the next Step, while Tap and Keys also run a frame. A
 * frame is 1/60 s, so 18 steps make 0.3 s. Unless a test sets gravity, an undisturbed velocity
 * stays as it was, which is why exact values can be compared.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Ship;

public class FlightTests
{
    // After the hop the tilt has already eased back for one frame: 30° × (1 − 5/60) ≈ 27.5°.
    const float TiltAfterOneFrame = 27.5f;

    /// <summary>
    /// The screen is 1280 wide, so 576 / 1280 = 0.45 and 704 / 1280 = 0.55. Both limits belong to
    /// the middle band, and the rows at 575 and 705 pin down the first pixels outside it.
    /// </summary>
    [Theory]
    [InlineData(256f, -2f, 5f, 1f, true)]     // viewport 0.2: hop left, tilt counter-clockwise
    [InlineData(1024f, 2f, 5f, -1f, false)]   // viewport 0.8: hop right, tilt clockwise
    [InlineData(575f, -2f, 5f, 1f, true)]     // just left of 0.45
    [InlineData(705f, 2f, 5f, -1f, false)]    // just right of 0.55
    [InlineData(576f, 0f, 0f, 0f, false)]     // 0.45 exactly: middle band, no hop
    [InlineData(640f, 0f, 0f, 0f, false)]     // 0.5
    [InlineData(704f, 0f, 0f, 0f, false)]     // 0.55 exactly
    public void A_press_hops_by_screen_band(float x, float vx, float vy, float tiltSign, bool facesLeft)
    {
        using var level = new ShipLevel();
        level.Tap(x);

        Assert.Equal(new Vector2(vx, vy), level.rb.velocity);
        Assert.Equal(tiltSign * TiltAfterOneFrame, level.Tilt, 0.3f);
        Assert.Equal(facesLeft, level.nave.mirandoIzquierda);
        // The dictionary has no "Hop" entry until one has been made, hence the default of 0.
        Assert.Equal(tiltSign != 0f ? 1 : 0, level.copies.GetValueOrDefault("Hop"));
        Assert.True(level.nave.isSwiping); // every press starts swipe tracking
        Assert.Equal(new Vector2(x, 360f), level.nave.startTouchPosition);
    }

    [Theory]
    [InlineData(true, false, 256f)]
    [InlineData(false, true, 1024f)]
    public void Tutorial_refuses_the_blocked_side_but_still_tracks_the_press(bool blockLeft, bool blockRight, float x)
    {
        using var level = new ShipLevel(n => { n.tutorialMoverseIzquierda = blockLeft; n.tutorialMoverseDerecha = blockRight; });
        level.Tap(x);

        Assert.Equal(Vector2.Zero, level.rb.velocity);
        Assert.Equal(0f, level.Tilt, 0.01f);
        Assert.Equal(0, level.copies.GetValueOrDefault("Hop"));
        // A refused hop does not start the clock either.
        Assert.False(level.nave.seguirContando);
        Assert.True(level.nave.isSwiping);
    }

    [Fact]
    public void Only_the_first_touch_counts()
    {
        using var level = new ShipLevel();
        // The second touch would hop left if it were read; the first rests in the middle band and
        // does nothing.
        level.input.Touch(TouchPhase.Stationary, 640f, 360f).Touch(TouchPhase.Began, 256f, 360f);
        level.Step();
        Assert.Equal(Vector2.Zero, level.rb.velocity);
    }

    /// <summary>
    /// Both limits are strict: the drag must go more than 100 px down and stay under 100 px to
    /// either side. The last three rows repeat this for the mouse, which must follow the same rule.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, false, false)]   // exactly 100 px down: no dive
    [InlineData(101f, 99f, true, false)]
    [InlineData(101f, -99f, true, false)]
    [InlineData(101f, 100f, false, false)] // 100 px sideways: no dive
    [InlineData(300f, 0f, true, false)]
    [InlineData(-300f, 0f, false, false)]  // upwards drag
    [InlineData(100f, 0f, false, true)]
    [InlineData(101f, 99f, true, true)]
    [InlineData(101f, 100f, false, true)]
    public void A_downward_drag_dives_past_the_threshold(float down, float sideways, bool dives, bool mouse)
    {
        using var level = new ShipLevel();
        const float x = 640f, y = 500f; // middle band: the press itself does not hop
        if (mouse) level.input.Mouse(x, y, held: true, pressed: true); else level.input.Touch(TouchPhase.Began, x, y);
        level.Step();
        // Screen y grows upwards, so a downward drag subtracts.
        if (mouse) level.input.Mouse(x + sideways, y - down, held: true); else level.input.Touch(TouchPhase.Moved, x + sideways, y - down);
        level.Step();

        Assert.Equal(dives, level.nave.deslizando);
        // A dive uses up the press: tracking ends with it, so the same drag cannot start another.
        Assert.Equal(!dives, level.nave.isSwiping);
        Assert.Equal(dives ? new Vector2(0f, -5f) : Vector2.Zero, level.rb.velocity);
        // Upside down is 180°, and one frame of easing leaves 180 × (1 − 5/60) = 165. The sign is
        // dropped because the turn may be measured either way round.
        if (dives) Assert.InRange(MathF.Abs(level.Tilt), 165f, 180f); // upside down, one frame of easing back
    }

    [Fact]
    public void A_drag_from_the_left_hops_then_dives_once()
    {
        using var level = new ShipLevel();
        level.input.Touch(TouchPhase.Began, 256f, 500f);
        level.Step();
        Assert.Equal(new Vector2(-2f, 5f), level.rb.velocity);

        // From y 500 to 350 is 150 px down, past the threshold, and the dive replaces the velocity
        // of the hop.
        level.input.Touch(TouchPhase.Moved, 256f, 350f);
        level.Step();
        Assert.Equal(new Vector2(0f, -5f), level.rb.velocity);

        // Further movement of the same touch starts no second dive: the stop after 0.3 s is the first dive's.
        level.rb.velocity = new Vector2(1f, 1f);
        level.input.Touch(TouchPhase.Moved, 256f, 100f);
        level.Step();
        Assert.Equal(new Vector2(1f, 1f), level.rb.velocity);
    }

    [Fact]
    public void A_dive_stops_dead_after_0_3_s_and_ends_after_1_3_s()
    {
        using var level = new ShipLevel();
        level.Keys(KeyCode.DownArrow);
        Assert.True(level.nave.deslizando);
        Assert.Equal(new Vector2(0f, -5f), level.rb.velocity);

        // The stop is due 18 frames after the key, 18/60 = 0.3 s. After 17 the ship still falls at
        // full speed, and the next step stops it.
        level.Step(17);
        Assert.Equal(new Vector2(0f, -5f), level.rb.velocity);
        level.Step();
        Assert.Equal(Vector2.Zero, level.rb.velocity);

        // Another second brings the time to 1.3 s, when the dive flag is cleared; until then the
        // ship counts as diving although it has stopped.
        level.StepSeconds(1f);
        Assert.False(level.nave.deslizando);
    }

    [Fact]
    public void A_hop_within_the_first_0_3_s_cancels_the_dive_stop()
    {
        using var level = new ShipLevel();
        level.Keys(KeyCode.S);
        level.Step(5);
        level.Keys(KeyCode.D);
        Assert.False(level.nave.deslizando);

        // Runs well past the 0.3 s mark. If the stop were still pending, the velocity would now be
        // zero instead of the hop's.
        level.StepSeconds(0.5f);
        Assert.Equal(new Vector2(2f, 5f), level.rb.velocity);
    }

    [Fact]
    public void The_end_of_an_earlier_dive_keeps_a_later_one_from_stopping_the_ship()
    {
        using var level = new ShipLevel();
        level.Keys(KeyCode.S);
        level.StepSeconds(1.2f);
        // The first dive ends at 1.3 s, 0.1 s into this one, and clears the flag they share. The
        // second stop, due at about 1.5 s, then finds no dive running and leaves the velocity
        // alone.
        level.Keys(KeyCode.S); // second dive, still in its first 0.3 s when the first one ends
        level.StepSeconds(0.15f);
        Assert.False(level.nave.deslizando);
        level.StepSeconds(0.3f);
        Assert.Equal(new Vector2(0f, -5f), level.rb.velocity);
    }

    [Fact]
    public void No_dive_while_dives_are_not_allowed()
    {
        using var level = new ShipLevel(n => n.puedeDeslizar = false);
        level.Keys(KeyCode.DownArrow);
        Assert.False(level.nave.deslizando);
        Assert.Equal(Vector2.Zero, level.rb.velocity);
        // A refused dive does not turn the ship over either.
        Assert.Equal(0f, level.Tilt, 0.01f);
    }

    [Theory]
    [InlineData(TouchPhase.Stationary, true)] // a finger held still changes nothing
    [InlineData(TouchPhase.Ended, false)]
    [InlineData(TouchPhase.Canceled, false)]
    public void Swipe_tracking_ends_when_the_touch_ends(TouchPhase phase, bool stillTracking)
    {
        using var level = new ShipLevel();
        level.Tap(640f);
        // The touch sits 260 px below the press, far enough to dive, but neither a resting nor an
        // ending touch is taken as a drag.
        level.input.Touch(phase, 640f, 100f);
        level.Step();
        Assert.Equal(stillTracking, level.nave.isSwiping);
        Assert.False(level.nave.deslizando);
    }

    [Fact]
    public void Releasing_the_mouse_ends_swipe_tracking()
    {
        using var level = new ShipLevel();
        level.input.Mouse(640f, 500f, held: true, pressed: true);
        level.Step();
        level.input.Mouse(640f, 500f, held: false, released: true);
        level.Step();
        Assert.False(level.nave.isSwiping);
        // 200 px below the earlier press, so this would dive if tracking had survived the release.
        level.input.Mouse(640f, 300f, held: true); // no press began: no dive
        level.Step();
        Assert.False(level.nave.deslizando);
    }

    [Fact]
    public void Inverted_jump_force_dives_upwards()
    {
        // The dive velocity is the jump force negated, so −5 gives +5.
        using var level = new ShipLevel(n => n.jumpForce = -5f);
        level.Keys(KeyCode.DownArrow);
        Assert.Equal(new Vector2(0f, 5f), level.rb.velocity);
    }

    /// <summary>
    /// The order of the keys in the array does not matter: D before A still hops left, because left
    /// is checked before right and right before down.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, -2f, 5f)]
    [InlineData(new[] { KeyCode.D, KeyCode.A }, -2f, 5f)]
    [InlineData(new[] { KeyCode.RightArrow, KeyCode.DownArrow }, 2f, 5f)]
    [InlineData(new[] { KeyCode.S }, 0f, -5f)]
    public void Keys_take_the_first_match_left_right_down(KeyCode[] keys, float vx, float vy)
    {
        using var level = new ShipLevel();
        level.Keys(keys);
        Assert.Equal(new Vector2(vx, vy), level.rb.velocity);
    }

    [Fact]
    public void A_right_tap_and_A_in_one_frame_end_with_the_left_hop()
    {
        using var level = new ShipLevel();
        // Touch and keys are both handled in the one frame, keys last. Two hops are made, and the
        // left one sets the final velocity and facing.
        level.input.Touch(TouchPhase.Began, 1024f, 360f).Key(KeyCode.A);
        level.Step();

        Assert.Equal(new Vector2(-2f, 5f), level.rb.velocity);
        Assert.True(level.nave.mirandoIzquierda);
        Assert.Equal(2, level.copies["Hop"]);
    }

    [Fact]
    public void No_input_is_read_while_input_is_off()
    {
        using var level = new ShipLevel();
        level.nave.inputActivo = false;
        // Offers a tap, a hop key and a glide key together, so a leak through any of the three
        // paths would show in the checks below.
        level.input.Touch(TouchPhase.Began, 256f, 360f).Key(KeyCode.RightArrow, KeyCode.Keypad6);
        level.Step();

        Assert.Equal(Vector2.Zero, level.rb.velocity);
        Assert.False(level.nave.isSwiping);
        Assert.False(level.nave.isGlidingHorizontal);
    }

    [Fact]
    public void The_tilt_eases_back_also_while_input_is_off()
    {
        using var level = new ShipLevel();
        level.Keys(KeyCode.LeftArrow);
        level.nave.inputActivo = false;
        // 15 frames: 27.5 × (11/12)^15 ≈ 7.5°, inside the range. Another 60 frames leave about
        // 0.04°.
        level.StepSeconds(0.25f);
        Assert.InRange(level.Tilt, 6f, 10f); // about 8 % of what remains goes per frame
        level.StepSeconds(1f);
        Assert.InRange(level.Tilt, 0f, 0.1f);
    }

    [Fact]
    public void A_glide_runs_for_its_duration_then_restores_gravity_and_drag()
    {
        // Both values differ from the glide's own 0 and 2, so the checks can tell restored from
        // left over.
        using var level = new ShipLevel(extra: (s, l) => { l.rb.gravityScale = 2f; l.rb.drag = 0.5f; });
        level.Keys(KeyCode.Keypad6);
        Assert.True(level.nave.isGlidingHorizontal);
        Assert.Equal(new Vector2(5f, 0f), level.rb.velocity);
        Assert.Equal(0f, level.rb.gravityScale);
        Assert.Equal(2f, level.rb.drag);

        // Checked at 0.9 s and again at 1.1 s, which brackets the end of the glide without
        // depending on the exact frame.
        level.StepSeconds(0.9f);
        Assert.True(level.nave.isGlidingHorizontal);
        level.StepSeconds(0.2f);
        Assert.False(level.nave.isGlidingHorizontal);
        Assert.Equal(2f, level.rb.gravityScale);
        Assert.Equal(0.5f, level.rb.drag);
    }

    [Theory]
    [InlineData(KeyCode.LeftArrow, false, -2f, 5f)]   // arrow hops and ends the glide
    [InlineData(KeyCode.A, true, -2f, 5f)]           // letter hops, the glide goes on
    [InlineData(KeyCode.Keypad4, true, -5f, 0f)]     // restarts the glide the other way
    public void Keys_during_a_glide(KeyCode key, bool stillGliding, float vx, float vy)
    {
        using var level = new ShipLevel(extra: (s, l) => l.rb.gravityScale = 2f);
        level.Keys(KeyCode.Keypad6);
        // Ten frames in, the glide is far from its natural end, so a glide that has stopped was
        // ended by the key.
        level.Step(10);
        level.Keys(key);

        Assert.Equal(stillGliding, level.nave.isGlidingHorizontal);
        // Gravity shows the same thing as the flag: still 0 while gliding, back to 2 once the
        // glide has ended.
        Assert.Equal(stillGliding ? 0f : 2f, level.rb.gravityScale);
        Assert.Equal(new Vector2(vx, vy), level.rb.velocity);
    }

    [Fact]
    public void A_glide_ends_when_the_sideways_speed_drops_below_0_1()
    {
        using var level = new ShipLevel();
        level.Keys(KeyCode.Keypad6);
        // Slows the ship by hand to just under the limit, so the next step ends the glide long
        // before its time is up.
        level.rb.velocity = new Vector2(0.09f, 0f);
        level.Step();
        Assert.False(level.nave.isGlidingHorizontal);
    }

    [Fact]
    public void The_first_hop_starts_the_clock()
    {
        using var level = new ShipLevel();
        // Two seconds without a hop leave the clock at zero, so waiting at the start costs no
        // time.
        level.StepSeconds(2f);
        Assert.False(level.nave.seguirContando);
        Assert.Equal("00:00", level.clockLabel.text);

        level.Keys(KeyCode.D);
        Assert.True(level.nave.seguirContando);
        level.StepSeconds(1.1f);
        Assert.Equal("00:01", level.clockLabel.text);
    }

    [Fact]
    public void Bubble_mode_pushes_the_parent_and_nothing_else()
    {
        Rigidbody2D? bubble = null;
        using var level = new ShipLevel(
            n => n.enBorbuja = true,
            (s, l) =>
            {
                var parent = s.CreateObject("Bubble");
                bubble = parent.AddComponent<Rigidbody2D>();
                // Without gravity the bubble's velocity comes from the push alone.
                bubble.gravityScale = 0f;
                l.ship.transform.SetParent(parent.transform);
            });
        level.Keys(KeyCode.LeftArrow);

        Assert.Equal(new Vector2(-1f, 1f), bubble!.velocity);
        Assert.Equal(Vector2.Zero, level.rb.velocity);
        // A push in the bubble is not a hop: the clock stays stopped and no hop effect is made.
        Assert.False(level.nave.seguirContando);
        Assert.Equal(0, level.copies.GetValueOrDefault("Hop"));
    }

    [Fact]
    public void The_control_hint_hides_a_second_after_the_first_hop_and_stays_hidden()
    {
        Animator? arrows = null;
        // Reads arrows when it runs, not when it is written. The variable is null until the
        // callback below has filled it, so that callback sets the ship's field as well.
        Action<Nave> firstLevel = n => { n.estoyEnElPrimerNivel = true; n.animatorFlechas = arrows; };
        using var level = new ShipLevel(firstLevel, (s, l) =>
        {
            var o = s.CreateObject("Arrows");
            // Starts switched off, so finding it active afterwards proves that the level showed
            // it.
            o.SetActive(false);
            arrows = ShipLevel.AnimatorOn(o);
            l.nave.animatorFlechas = arrows;
        });
        Assert.True(arrows!.sceneObject.activeSelf);
        Assert.Equal("Nivel 1 Idle", level.boss.currentState);

        level.Keys(KeyCode.D);
        level.StepSeconds(0.9f);
        Assert.True(arrows.sceneObject.activeSelf);
        level.StepSeconds(0.2f);
        Assert.False(arrows.sceneObject.activeSelf);
        Assert.Equal(1, level.host.prefs.GetInt("yaSeMostroComoJugar"));

        // The saved value tells the new load that the hint was already shown, so it stays hidden
        // without another hop.
        level.Load();
        Assert.True(level.nave.yaSeMostroComoJugar);
        Assert.False(arrows.sceneObject.activeSelf);
    }

    /// <summary>
    /// The rule belongs to the slot, not to the key: slot 0 ends a glide and slot 1 lets it go on,
    /// whichever key is bound there.
    /// </summary>
    [Theory]
    [InlineData(0, false)]   // in place of the Left Arrow: hops and ends the glide
    [InlineData(1, true)]    // in place of A: hops, the glide goes on
    public void A_rebound_hop_key_keeps_the_rule_of_the_key_it_replaces(int slot, bool stillGliding)
    {
        using var level = new ShipLevel(extra: (s, l) => l.rb.gravityScale = 2f);
        level.host.bindings.SetKey(InputAction.HopLeft, slot, KeyCode.J);
        level.Keys(KeyCode.Keypad6);
        level.Step(10);
        level.Keys(slot == 0 ? KeyCode.LeftArrow : KeyCode.A); // no longer bound: nothing
        Assert.True(level.nave.isGlidingHorizontal);
        // The glide's drag may have slowed the ship over these frames, so the test asks for
        // movement to the right and no vertical speed rather than for an exact 5.
        Assert.True(level.rb.velocity.X > 0f && level.rb.velocity.Y == 0f);

        level.Keys(KeyCode.J);
        Assert.Equal(stillGliding, level.nave.isGlidingHorizontal);
        Assert.Equal(new Vector2(-2f, 5f), level.rb.velocity);
        Assert.True(level.nave.mirandoIzquierda);
    }
}
