/*
 * Checks how raw key, pad button and stick state turns into the keys and actions the game reads.
 * Each frame follows one order: BeginFrame, then the raw setters, then ApplyBindings, after which
 * the queries are meaningful. Press plays a single such frame on a new snapshot and GameKeysDown
 * lists the game keys it produced, while the tests about holding, releasing and the stick keep one
 * snapshot across frames because those results depend on the frame before. The last tests take the
 * bindings through the preferences of a TestHost, and a name that cannot be read there must leave
 * the default in place.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Platform.Tests;

/// <summary>The bindings between physical keys and pad buttons and the keys the game reads.</summary>
public sealed class BindingTests
{
    /// <summary>
    /// A new snapshot on each call means no key is still held from an earlier call, so one
    /// InputBindings can be probed with several keys in turn. None for the key or the pad leaves
    /// that device untouched.
    /// </summary>
    static InputSnapshot Press(InputBindings bindings, KeyCode key = KeyCode.None, PadButton pad = PadButton.None)
    {
        var input = new InputSnapshot();
        input.BeginFrame();
        if (key != KeyCode.None) input.SetKey(key, held: true, pressed: true, released: false);
        if (pad != PadButton.None) { input.SetPadConnected(true); input.SetPadButton(pad, held: true, pressed: true, released: false); }
        input.ApplyBindings(bindings);
        return input;
    }

    /// <summary>
    /// Enum.GetValues returns values in numeric order, so an expected array with several keys would
    /// have to follow the enum's order, not the order of pressing.
    /// </summary>
    static KeyCode[] GameKeysDown(InputSnapshot input) =>
        Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && input.GetKeyDown(k)).ToArray();

    /// <summary>
    /// HopLeft has two game keys, LeftArrow and A, one per slot. A keyboard key yields the game key
    /// of its own slot, but a pad button yields only that of the first, which is why DpadLeft gives
    /// LeftArrow without A.
    /// </summary>
    [Theory]
    // physical key, or pad button => the keys the game sees pressed
    [InlineData(KeyCode.LeftArrow, PadButton.None, new[] { KeyCode.LeftArrow })]
    [InlineData(KeyCode.A, PadButton.None, new[] { KeyCode.A })]
    [InlineData(KeyCode.UpArrow, PadButton.None, new[] { KeyCode.UpArrow })]          // bound to nothing: itself
    [InlineData(KeyCode.None, PadButton.DpadLeft, new[] { KeyCode.LeftArrow })]
    [InlineData(KeyCode.None, PadButton.RightShoulder, new[] { KeyCode.Keypad6 })]
    [InlineData(KeyCode.None, PadButton.A, new KeyCode[0])]
    public void Default_bindings_are_the_game_keys_and_the_pad_stands_for_the_first_key(KeyCode key, PadButton pad, KeyCode[] seen)
    {
        Assert.Equal(seen, GameKeysDown(Press(new InputBindings(), key, pad)));
    }

    [Fact]
    public void A_rebound_key_stands_for_its_slot_and_the_old_key_no_longer_does()
    {
        var b = new InputBindings();
        b.SetKey(InputAction.HopLeft, 0, KeyCode.J);
        b.SetKey(InputAction.HopLeft, 1, KeyCode.K);
        // The game sees the default key of the slot, not the physical one: J sits in slot 0 and
        // reads as LeftArrow, K in slot 1 and reads as A.
        Assert.Equal(new[] { KeyCode.LeftArrow }, GameKeysDown(Press(b, KeyCode.J)));
        Assert.Equal(new[] { KeyCode.A }, GameKeysDown(Press(b, KeyCode.K)));
        // UpArrow passes through when unbound, but LeftArrow and A are themselves game keys of
        // HopLeft. Once displaced they must yield nothing, or the old keys would go on hopping
        // beside the new ones.
        Assert.Empty(GameKeysDown(Press(b, KeyCode.LeftArrow)));
        Assert.Empty(GameKeysDown(Press(b, KeyCode.A)));
        // The physical query bypasses the bindings, so it reports J as J and still sees the
        // displaced LeftArrow.
        Assert.True(Press(b, KeyCode.J).GetPhysicalKeyDown(KeyCode.J));
        Assert.True(Press(b, KeyCode.LeftArrow).GetPhysicalKeyDown(KeyCode.LeftArrow));

        // A glide's second slot is the same game key as its first.
        b.SetKey(InputAction.GlideRight, 1, KeyCode.L);
        Assert.Equal(new[] { KeyCode.Keypad6 }, GameKeysDown(Press(b, KeyCode.L)));
    }

    [Fact]
    public void Binding_a_key_or_button_takes_it_away_from_the_slot_that_had_it()
    {
        var b = new InputBindings();
        // A starts in HopLeft's slot 1. Moving it to HopRight's slot 1 empties the old slot to
        // None, and pressing A then reads as D, the game key of its new slot.
        b.SetKey(InputAction.HopRight, 1, KeyCode.A);
        Assert.Equal(KeyCode.None, b.GetKey(InputAction.HopLeft, 1));
        Assert.Equal(new[] { KeyCode.D }, GameKeysDown(Press(b, KeyCode.A)));

        b.SetPadButton(InputAction.Dive, 0, PadButton.Start);
        Assert.Equal(PadButton.None, b.GetPadButton(InputAction.Pause, 0));
        var input = Press(b, pad: PadButton.Start);
        Assert.True(input.GetActionDown(InputAction.Dive));
        Assert.False(input.GetActionDown(InputAction.Pause));
    }

    [Fact]
    public void A_binding_changed_between_frames_counts_from_the_next_frame_on()
    {
        var b = new InputBindings();
        var input = new InputSnapshot();
        // Shares one snapshot between calls and sends no release, so keys from earlier calls stay
        // held. The result is therefore about a press in this frame, not about a key being down.
        bool HopLeftOn(KeyCode key)
        {
            input.BeginFrame();
            input.SetKey(key, held: true, pressed: true, released: false);
            input.ApplyBindings(b);
            return input.GetActionDown(InputAction.HopLeft);
        }
        Assert.True(HopLeftOn(KeyCode.LeftArrow));
        // A frame in which nothing is set: the key is still held, its press is over.
        input.BeginFrame();
        input.ApplyBindings(b);
        Assert.False(input.GetActionDown(InputAction.HopLeft));
        Assert.False(input.GetKeyDown(KeyCode.LeftArrow));
        Assert.True(input.GetKey(KeyCode.LeftArrow));
        // There is no BeginFrame here: the release joins the current frame, and the second
        // ApplyBindings has to take in raw state that changed after the first.
        input.SetKey(KeyCode.LeftArrow, held: false, pressed: false, released: true);
        input.ApplyBindings(b);
        Assert.True(input.GetKeyUp(KeyCode.LeftArrow));
        Assert.False(input.GetKey(KeyCode.LeftArrow));
        b.SetKey(InputAction.HopLeft, 0, KeyCode.J);
        Assert.True(HopLeftOn(KeyCode.J));
        Assert.False(HopLeftOn(KeyCode.LeftArrow));
        b.ResetToDefaults();
        Assert.False(HopLeftOn(KeyCode.J));
        Assert.True(HopLeftOn(KeyCode.LeftArrow));
    }

    [Fact]
    public void The_stick_presses_its_directions_once_when_it_leans_past_half()
    {
        var b = new InputBindings();
        var input = new InputSnapshot();
        var seen = new List<bool>();
        // Traced: -0.3 is too small a lean, -0.8 presses, -0.9 only holds, 0 lets go, and -0.6
        // presses again. Ending on a lean leaves LeftArrow held for the unplugging below.
        foreach (var x in new[] { -0.3f, -0.8f, -0.9f, 0f, -0.6f })
        {
            input.BeginFrame();
            input.SetPadConnected(true);
            input.SetPadStick(new Vector2(x, 0f));
            input.ApplyBindings(b);
            seen.Add(input.GetKeyDown(KeyCode.LeftArrow));
        }
        Assert.Equal(new[] { false, true, false, false, true }, seen);

        // Unplugging lets go of whatever was held.
        input.BeginFrame();
        input.SetPadConnected(false);
        input.ApplyBindings(b);
        Assert.True(input.GetKeyUp(KeyCode.LeftArrow));
        Assert.False(input.GetKey(KeyCode.LeftArrow));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_counts()
    {
        var input = new InputSnapshot();
        input.BeginFrame();
        // Held is false because the key is already up when the frame is read. The press must come
        // from the pressed flag, otherwise a quick tap between two frames would be lost.
        input.SetKey(KeyCode.D, held: false, pressed: true, released: true);
        input.SetPadButton(PadButton.DpadLeft, held: false, pressed: true, released: true);
        input.ApplyBindings(new InputBindings());
        Assert.True(input.GetKeyDown(KeyCode.D));
        Assert.True(input.GetKeyDown(KeyCode.LeftArrow));
        Assert.False(input.GetKey(KeyCode.D));
    }

    [Fact]
    public void Bindings_are_stored_in_the_preferences_and_a_reset_removes_them()
    {
        using var t = new TestHost();
        var prefs = t.host.prefs;
        var b = new InputBindings();
        b.SetKey(InputAction.Dive, 0, KeyCode.Space);
        b.SetPadButton(InputAction.GlideLeft, 1, PadButton.LeftTrigger);
        b.Store(prefs);
        // Stored names count slots from 1, so slot 0 is key1 and slot 1 is pad2. Only bindings
        // that differ from the default are written, hence no entry for HopLeft.
        Assert.Equal("Space", prefs.GetString("bindings.Dive.key1"));
        Assert.Equal("LeftTrigger", prefs.GetString("bindings.GlideLeft.pad2"));
        Assert.False(prefs.HasKey("bindings.HopLeft.key1"));

        var again = new InputBindings();
        again.Load(prefs, t.host.log);
        Assert.Equal(KeyCode.Space, again.GetKey(InputAction.Dive, 0));
        Assert.Equal(PadButton.LeftTrigger, again.GetPadButton(InputAction.GlideLeft, 1));

        again.ResetToDefaults();
        // Storing defaults has to delete the entries written earlier; merely skipping them would
        // bring the old bindings back at the next Load.
        again.Store(prefs);
        Assert.True(again.IsDefault());
        Assert.DoesNotContain("bindings.", prefs.ToString());
    }

    [Fact]
    public void A_stored_name_that_is_no_key_keeps_the_default_and_says_so()
    {
        using var t = new TestHost();
        t.host.prefs.SetString("bindings.HopRight.key1", "Banana");
        var b = new InputBindings();
        b.Load(t.host.prefs, t.host.log);
        Assert.Equal(KeyCode.RightArrow, b.GetKey(InputAction.HopRight, 0));
        Assert.Contains(t.host.log.Entries, e => e.level == LogLevel.Warning && e.message.Contains("'Banana'"));
    }
}
