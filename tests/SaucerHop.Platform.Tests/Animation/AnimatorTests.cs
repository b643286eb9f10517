/*
 * Runs the animator through host frames of 1/8 s and checks what it writes to the scene, which
 * event methods it calls and in which frame, and what it logs. A test parses a controller,
 * attaches it to a root object, adds the children or probes that the tracks and events refer to,
 * calls Play and then steps frames. Expected values follow from frames times 0.125 s, so changing
 * the frame length or a key time means working them out again. Time starts to count in the first
 * frame after Play, not in Play itself.
 */
using System.Numerics;
using static SaucerHop.Platform.Tests.AnimKit;

namespace SaucerHop.Platform.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Move covers the animated properties with keys chosen to give round values at 0.5 s. The
    /// position keys start at 0.25 s and end at 0.75 s, inside the state, so the time before the
    /// first key and after the last one can be checked too. The last track has no path and two
    /// equal keys, so its value is the same at any time.
    /// </summary>
    const string Tracks = """
        default: Idle
        states:
          Idle: { length: 1, end: loop }
          Move:
            length: 1
            end: hold
            tracks:
              - { path: Body/Arm, property: position, keys: [[0.25, [0, 0]], [0.75, [8, 4]]] }
              - { path: Body/Arm, property: rotation, keys: [[0, 0], [1, 80]] }
              - { path: Body, property: scale, keys: [[0, 1], [1, 3]] }
              - { path: Body, property: color, keys: [[0, "#000000"], [1, [1, 1, 1, 0]]] }
              - { path: Body, property: sprite, keys: [[0, a], [0.5, b]] }
              - { path: Panel, property: anchoredPosition, keys: [[0, [0, 0]], [1, [0, 100]]] }
              - { path: Lamp, property: active, keys: [[0, false], [0.5, true]] }
              - { property: localPosition, keys: [[0, [1, 2, 3]], [1, [1, 2, 3]]] }
        """;

    sealed class Rig
    {
        public Animator animator = null!;
        public SceneObject root = null!, body = null!, arm = null!, panel = null!, lamp = null!;
        public SpriteRenderer bodyRenderer = null!;
        public UIRect panelRect = null!;
    }

    /// <summary>
    /// Builds the objects the track paths name: Body, Panel and Lamp under the root, and Arm under
    /// Body. No frame runs here, so a test can still call Play before the default state starts.
    /// </summary>
    static Rig Build(TestHost t)
    {
        var r = new Rig();
        r.animator = Animated(t, Parse(Tracks), out r.root);
        r.body = t.scene.CreateObject("Body", r.root.transform);
        r.bodyRenderer = r.body.AddComponent<SpriteRenderer>();
        r.arm = t.scene.CreateObject("Arm", r.body.transform);
        // A z other than zero shows whether two-number position keys overwrite it.
        r.arm.transform.localPosition = new Vector3(0, 0, 7);
        r.panel = t.scene.CreateObject("Panel", r.root.transform);
        r.panelRect = r.panel.AddComponent<UIRect>();
        r.lamp = t.scene.CreateObject("Lamp", r.root.transform);
        return r;
    }

    [Fact]
    public void A_state_interpolates_every_track_on_children_found_by_path()
    {
        using var t = Host();
        var r = Build(t);
        r.animator.Play("Move");

        t.Frames(1); // 0.125 s: before the first position key the first value holds
        Near(new Vector3(0, 0, 7), r.arm.transform.localPosition);
        Assert.False(r.lamp.activeSelf);

        t.Frames(3); // 0.5 s
        Assert.Equal("Move", r.animator.currentState);
        // Halfway between the keys at 0.25 s and 0.75 s: (0.5 - 0.25) / 0.5 = 0.5, so [8, 4] gives
        // (4, 2).
        Near(new Vector3(4, 2, 7), r.arm.transform.localPosition); // [x, y] keys leave z alone
        // The other tracks run from 0 s to 1 s and are also halfway: 80 degrees gives 40, and
        // scale 1 to 3 gives 2.
        Near(40f, Rotations.ZAngle(r.arm.transform.localRotation));
        Near(new Vector3(2, 2, 2), r.body.transform.localScale);
        var c = r.bodyRenderer.color;
        // Opaque black to transparent white, so the colour channels rise to 0.5 while alpha falls
        // from 1 to 0.5.
        Near(0.5f, c.r); Near(0.5f, c.b); Near(0.5f, c.a);
        Near(50f, r.panelRect.anchoredPosition.Y);
        Assert.Same(spriteB, r.bodyRenderer.sprite); // sprite and active step at their key
        Assert.True(r.lamp.activeSelf);
        Near(new Vector3(1, 2, 3), r.root.transform.localPosition); // no path: the animated object itself

        t.Frames(20); // long past the end: holds the last values
        Assert.Equal("Move", r.animator.currentState);
        // The state's time stops at its length and does not grow with the 24 frames run.
        Near(1f, r.animator.stateTime);
        Near(new Vector3(8, 4, 7), r.arm.transform.localPosition);
        Near(80f, Rotations.ZAngle(r.arm.transform.localRotation));
        Assert.Equal(0f, r.bodyRenderer.color.a, 3);
    }

    [Fact]
    public void A_finished_held_state_stops_writing_so_game_code_can_take_over()
    {
        using var t = Host();
        var r = Build(t);
        r.animator.Play("Move");
        // Ten frames are 1.25 s, past the length of 1 s, so the final values have been written
        // before the test changes them.
        t.Frames(10);
        // Both changes differ from the held values (active, and position (8, 4, 7)), so one more
        // write by the animator would undo them and show.
        r.lamp.SetActive(false);
        r.arm.transform.localPosition = Vector3.Zero;
        t.Frames(3);
        Assert.False(r.lamp.activeSelf);
        Assert.Equal(Vector3.Zero, r.arm.transform.localPosition);
    }

    [Fact]
    public void Color_and_sprite_fall_back_to_an_image_and_colour_to_a_label()
    {
        using var t = Host();
        var a = Animated(t, Parse("""
            states:
              Fade:
                length: 1
                tracks:
                  - { path: Pic, property: color, keys: [[0, [1, 0, 0, 1]], [1, [1, 0, 0, 0]]] }
                  - { path: Pic, property: sprite, keys: [[0, a]] }
                  - { path: Text, property: color, keys: [[0, "#00FF00"]] }
            """), out var root);
        // The object has an Image and no SpriteRenderer, so both the colour and the sprite track
        // have to find the Image.
        var img = t.scene.CreateObject("Pic", root.transform).AddComponent<Image>();
        var label = t.scene.CreateObject("Text", root.transform).AddComponent<Label>();
        a.Play("Fade");
        t.Frames(4);
        Near(0.5f, img.color.a);
        Assert.Same(spriteA, img.sprite);
        Assert.Equal(new Color(0, 1, 0, 1), label.color);
    }

    /// <summary>
    /// An event fires in the first frame whose time reaches it: 0.3 s in frame 3 (0.375 s), 0.6 s
    /// in frame 5 (0.625 s), 0.7 s in frame 6 (0.75 s). The two events at 0.7 s keep their order in
    /// the file. The arguments are written to suit the probe's parameters: int, string, float and
    /// bool.
    /// </summary>
    const string Events = """
        states:
          Beep:
            length: 1
            end: loop
            events:
              - { time: 0.6, method: Count, arg: 3 }
              - { time: 0, method: Ping }
              - { time: 0.3, method: Say, arg: hola }
              - { time: 0.7, method: Scale, arg: 1.5 }
              - { time: 0.7, method: Flag, arg: true }
          Other: { length: 1 }
        """;

    [Fact]
    public void Events_fire_once_in_the_frame_that_reaches_their_time_and_again_each_loop()
    {
        using var t = Host();
        var a = Animated(t, Parse(Events), out var root);
        var probe = root.AddComponent<EventProbe>();
        var other = root.AddComponent<OtherProbe>();
        a.Play("Beep");
        Assert.Empty(probe.calls); // nothing fires inside Play

        t.Frames(8); // frame 8 reaches 1.0 s: the loop wraps and the event at 0 fires again
        Assert.Equal(new[] { "Ping@1", "Say(hola)@3", "Count(3)@5", "Scale(1.5)@6", "Flag(True)@6", "Ping@8" }, probe.calls);
        // Two calls: the start of the state in frame 1 and the wrap in frame 8.
        Assert.Equal(2, other.pings); // every component with the method is called

        t.Frames(3);
        // Frame 11 is 1.375 s, or 0.375 s into the second loop, which passes the event at 0.3 s.
        Assert.Equal("Say(hola)@11", probe.calls[^1]);
    }

    [Fact]
    public void Playing_again_restarts_the_state_and_its_events()
    {
        using var t = Host();
        var a = Animated(t, Parse(Events), out var root);
        var probe = root.AddComponent<EventProbe>();
        a.Play("Beep");
        t.Frames(4);
        a.Play("Beep");
        // Play resets the time at once, without waiting for a frame.
        Assert.Equal(0f, a.stateTime);
        t.Frames(3);
        // The restart comes after frame 4, so the events land 1 and 3 frames later, in 5 and 7.
        // Count at 0.6 s is missing because neither run gets that far.
        Assert.Equal(new[] { "Ping@1", "Say(hola)@3", "Ping@5", "Say(hola)@7" }, probe.calls);
    }

    [Fact]
    public void A_name_played_again_after_the_controller_changed_plays_the_new_controllers_state()
    {
        using var t = Host();
        // With two dollar signs, single braces are plain YAML and only the double ones insert the
        // target scale.
        static AnimatorController Grow(int to) => Parse($$"""
            states:
              Grow: { length: 1, end: hold, tracks: [{ property: scale, keys: [[0, 1], [1, {{to}}]] }] }
            """);
        var a = Animated(t, Grow(2), out var root);
        a.Play("Grow");
        t.Frames(8);
        Near(new Vector3(2, 2, 2), root.transform.localScale);
        // The new controller has a state of the same name, so an animator that looked up the
        // earlier state by name alone would end at scale 2 again instead of 5.
        a.controller = Grow(5);
        a.Play("Grow");
        t.Frames(8);
        Near(new Vector3(5, 5, 5), root.transform.localScale);
    }

    [Fact]
    public void An_event_that_plays_another_state_hands_over_at_once()
    {
        using var t = Host();
        var a = Animated(t, Parse("""
            states:
              First:
                length: 1
                events: [{ time: 0.25, method: Jump, arg: Second }, { time: 0.5, method: Ping }]
              Second:
                length: 1
                events: [{ time: 0, method: Say, arg: second }]
            """), out var root);
        var probe = root.AddComponent<EventProbe>();
        a.Play("First");
        t.Frames(4);
        Assert.Equal("Second", a.currentState);
        // Jump fires at 0.25 s, in frame 2. Second's event at time 0 waits for the next frame, as
        // after any call to Play, and Ping would have been due in frame 4.
        Assert.Equal(new[] { "Jump(Second)@2", "Say(second)@3" }, probe.calls); // First's later event never fires
    }

    [Fact]
    public void A_state_moves_on_to_its_next_state_carrying_the_extra_time()
    {
        using var t = Host();
        var a = Animated(t, Parse("""
            states:
              Intro:
                length: 0.25
                end: Main
                events: [{ time: 0.25, method: Say, arg: intro-end }]
              Main:
                length: 0.5
                end: hold
                tracks: [{ property: scale, keys: [[0, 1], [0.5, 2]] }]
                events: [{ time: 0, method: Say, arg: main }]
            """), out var root);
        var probe = root.AddComponent<EventProbe>();
        a.Play("Intro");
        t.Frames(1);
        Assert.Equal("Intro", a.currentState);
        t.Frames(2); // 0.375 s: 0.125 s into Main
        Assert.Equal("Main", a.currentState);
        // Three frames are 0.375 s, less Intro's 0.25 s. The scale is then 1 + 0.125 / 0.5 = 1.25.
        Near(0.125f, a.stateTime);
        Near(new Vector3(1.25f, 1.25f, 1.25f), root.transform.localScale);
        // Both fall in frame 2: an event at the very end of a state fires before the move, and the
        // next state's event at 0 follows in the same frame. A state started through Play has its
        // first event a frame later.
        Assert.Equal(new[] { "Say(intro-end)@2", "Say(main)@2" }, probe.calls);
        t.Frames(10);
        Assert.Equal("Main", a.currentState);
        Near(new Vector3(2, 2, 2), root.transform.localScale);
    }

    [Fact]
    public void An_unknown_state_warns_once_per_controller_and_state_and_the_playing_state_goes_on()
    {
        using var t = Host();
        var controller = Parse(Events);
        var a = Animated(t, controller, out _);
        // A second animator on the same controller shows that the warning is counted per
        // controller and not per animator.
        var b = t.scene.CreateObject("Twin").AddComponent<Animator>();
        b.controller = controller;
        a.Play("Beep");
        t.Frames(2);
        a.Play("Nope");
        a.Play("Nope");
        b.Play("Nope");
        a.Play("Nada");
        Assert.Equal("Beep", a.currentState);
        // This controller names no default and the only Play on this animator failed, so it has no
        // state.
        Assert.Null(b.currentState);
        // Two frames' worth: the failed calls did not reset the clock of the playing state.
        Near(0.25f, a.stateTime);
        Assert.Equal(1, Warnings(t, "'Nope'"));
        Assert.Equal(1, Warnings(t, "'Nada'"));
        t.Frames(1);
        Near(0.375f, a.stateTime);
    }

    [Fact]
    public void An_event_no_component_answers_warns_once_even_across_loops()
    {
        using var t = Host();
        var a = Animated(t, Parse("""
            states:
              Spin: { length: 0.25, end: loop, events: [{ time: 0.1, method: Missing }] }
            """), out _);
        a.Play("Spin");
        // Twelve frames are 1.5 s, six loops of 0.25 s, so the unanswered event comes due again
        // and again.
        t.Frames(12);
        Assert.Equal(1, Warnings(t, "'Missing'"));
    }

    [Fact]
    public void Animators_stand_still_at_time_scale_zero_and_on_inactive_objects()
    {
        using var t = Host();
        var a = Animated(t, Parse(Events), out var root);
        var probe = root.AddComponent<EventProbe>();
        a.Play("Beep");
        t.host.time.timeScale = 0;
        t.Frames(5);
        Assert.Equal(0f, a.stateTime);
        Assert.Empty(probe.calls);

        t.host.time.timeScale = 1;
        t.Frames(1);
        // The five stopped frames still count as frames, so the first event, due one running frame
        // after Play, lands in frame 6.
        Assert.Equal(new[] { "Ping@6" }, probe.calls);

        root.SetActive(false);
        t.Frames(5);
        Near(0.125f, a.stateTime);
        root.SetActive(true);
        t.Frames(2);
        Near(0.375f, a.stateTime);
        // Frames 7 to 11 pass while the object is inactive. Time goes on from 0.125 s in frame 12
        // and reaches 0.375 s in frame 13, past the event at 0.3 s.
        Assert.Equal("Say(hola)@13", probe.calls[^1]);
    }

    [Fact]
    public void The_default_state_starts_when_the_animator_first_becomes_active()
    {
        using var t = Host();
        var holder = t.scene.CreateObject("Holder");
        // Switched off before the animator is added, so the animator is inactive from the start
        // and its default state has to wait.
        holder.SetActive(false);
        var a = holder.AddComponent<Animator>();
        a.controller = Parse(Tracks);
        t.Frames(3);
        Assert.Null(a.currentState);
        holder.SetActive(true);
        t.Frames(1);
        Assert.Equal("Idle", a.currentState);
    }

    [Fact]
    public void A_state_played_before_the_first_frame_wins_over_the_default()
    {
        using var t = Host();
        var a = Animated(t, Parse(Tracks), out var root);
        a.Play("Move");
        t.Frames(1);
        // The controller's default is Idle, so starting it in the first frame would replace the
        // state already asked for.
        Assert.Equal("Move", a.currentState);
    }

    [Theory]
    // a change to the animated children between two plays => which "Arm" the second play moves;
    // the controller given to the animator after it first ran (its states new to the animator)
    [InlineData("nothing", "first", false)]
    [InlineData("renamed", "new", false)]
    [InlineData("re-parented", "new", false)]
    [InlineData("destroyed", "new", false)]
    [InlineData("nothing", "first", true)]
    [InlineData("renamed", "new", true)]
    [InlineData("re-parented", "new", true)]
    [InlineData("destroyed", "new", true)]
    public void Each_play_animates_the_child_its_path_leads_to_then(string change, string moved, bool newController)
    {
        using var t = Host();
        var r = Build(t);
        if (newController)
        {
            // Lets the first controller run before the swap, so the second one reaches an animator
            // already in use. Its states have the same names but come from a separate parse.
            t.Frames(1);
            r.animator.controller = Parse(Tracks);
        }
        r.animator.Play("Move");
        // Runs the state on the first child, so that a target remembered from this play would be
        // wrong for the next one in the cases that change the children.
        t.Frames(2);
        SceneObject? other = null;
        switch (change)
        {
            case "renamed": r.arm.name = "Old"; other = t.scene.CreateObject("Arm", r.body.transform); break;
            case "re-parented": r.arm.transform.SetParent(r.root.transform, false); other = t.scene.CreateObject("Arm", r.body.transform); break;
            case "destroyed":
                t.scene.Destroy(r.arm);
                t.Frames(1); // sampled while the child is missing
                other = t.scene.CreateObject("Arm", r.body.transform);
                break;
        }
        // After 0.25 s the position track is only at its first key, so x is still 0 here. If the
        // second play went on moving this child, x would become 4 and the last check would fail.
        var armBefore = r.arm.transform.localPosition;
        r.animator.Play("Move");
        t.Frames(4); // 0.5 s into the state
        // With "nothing" no second child is made, and the expected one is the first arm.
        var expected = moved == "first" ? r.arm : other!;
        Near(4f, expected.transform.localPosition.X);
        // The old child must be left alone, whether it was renamed or moved. The destroyed one is
        // no longer in the scene, so it is not checked.
        if (moved == "new" && change != "destroyed") Assert.Equal(armBefore, r.arm.transform.localPosition);
    }

    [Fact]
    public void A_missing_child_warns_once_and_the_other_tracks_still_play()
    {
        using var t = Host();
        var a = Animated(t, Parse("""
            states:
              S:
                length: 1
                tracks:
                  - { path: Ghost, property: scale, keys: [[0, 2]] }
                  - { property: scale, keys: [[0, 1], [1, 3]] }
            """), out var root);
        a.Play("S");
        t.Frames(4);
        // One warning over four frames, although the track stays without a target.
        Assert.Equal(1, Warnings(t, "'Ghost'"));
        // The root's own track comes after the broken one and is still applied: halfway from 1 to
        // 3 is 2.
        Near(new Vector3(2, 2, 2), root.transform.localScale);
    }

    [Fact]
    public void Speed_multiplies_the_clock()
    {
        using var t = Host();
        var a = Animated(t, Parse(Events), out _);
        a.speed = 2;
        a.Play("Beep");
        t.Frames(2);
        // Two frames of 0.125 s at speed 2 give 0.5 s.
        Near(0.5f, a.stateTime);
    }
}
