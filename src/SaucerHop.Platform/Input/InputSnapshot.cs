using System.Numerics;

namespace SaucerHop.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch as seen this frame; positions in pixels, origin at the bottom left.</summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
}

/// <summary>
/// The keys the game and the host read, and the keys a player can bind to an action. The
/// first block is what the game's own code asks for; the rest exist for rebinding.
/// </summary>
public enum KeyCode
{
    None,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    A, D, S, W,
    Keypad4, Keypad6,
    Space, Return, Escape,
    F11, LeftAlt, RightAlt,
    P, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, R, T, U, V, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad5, Keypad7, Keypad8, Keypad9, KeypadEnter,
    LeftShift, RightShift, LeftControl, RightControl,
    Comma, Period, Slash, Semicolon, Minus, Equal,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
}

/// <summary>
/// The input of one frame: touches, the primary mouse button, keys and the gamepad. A backend
/// fills the physical state once at the start of every frame; the host then passes the keys
/// through the player's bindings, so <see cref="GetKeyDown"/> answers for whatever the player
/// bound to that key. Components only read it.
/// </summary>
public sealed class InputSnapshot
{
    public const int KeyCount = (int)KeyCode.F12 + 1;
    public const int PadButtonCount = (int)PadButton.LeftStickDown + 1;
    /// <summary>How far the stick must lean (0..1) to count as a press of one of its directions.</summary>
    public const float StickThreshold = 0.5f;

    readonly Touch[] touches = new Touch[10];
    // Physical keys, as the backend saw them.
    readonly bool[] rawDown = new bool[KeyCount];
    readonly bool[] rawHeld = new bool[KeyCount];
    readonly bool[] rawUp = new bool[KeyCount];
    // Keys as the game sees them, after the bindings.
    readonly bool[] keyDown = new bool[KeyCount];
    readonly bool[] keyHeld = new bool[KeyCount];
    readonly bool[] keyUp = new bool[KeyCount];
    readonly bool[] padDown = new bool[PadButtonCount];
    readonly bool[] padHeld = new bool[PadButtonCount];
    readonly bool[] padUp = new bool[PadButtonCount];
    readonly bool[] actionDown = new bool[InputBindings.ActionCount];

    public int touchCount { get; private set; }
    public Vector2 mousePosition { get; set; }
    public bool mousePressed { get; private set; }
    public bool mouseHeld { get; private set; }
    public bool mouseReleased { get; private set; }
    /// <summary>A gamepad is plugged in.</summary>
    public bool padConnected { get; private set; }
    /// <summary>The left stick, each axis -1..1, y up.</summary>
    public Vector2 padStick { get; private set; }

    public Touch GetTouch(int index) =>
        index >= 0 && index < touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Button 0 (primary) went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && mousePressed;
    /// <summary>Button 0 (primary) is down.</summary>
    public bool GetMouseButton(int button) => button == 0 && mouseHeld;
    /// <summary>Button 0 (primary) went up this frame.</summary>
    public bool GetMouseButtonUp(int button) => button == 0 && mouseReleased;

    /// <summary>The key, or what the player bound in its place, went down this frame.</summary>
    public bool GetKeyDown(KeyCode k) => keyDown[(int)k];
    public bool GetKey(KeyCode k) => keyHeld[(int)k];
    public bool GetKeyUp(KeyCode k) => keyUp[(int)k];

    /// <summary>The physical key went down this frame, whatever it is bound to (menus, the pause overlay, rebinding).</summary>
    public bool GetPhysicalKeyDown(KeyCode k) => rawDown[(int)k];
    public bool GetPhysicalKey(KeyCode k) => rawHeld[(int)k];
    public bool GetPhysicalKeyUp(KeyCode k) => rawUp[(int)k];

    public bool GetPadButtonDown(PadButton b) => padDown[(int)b];
    public bool GetPadButton(PadButton b) => padHeld[(int)b];
    public bool GetPadButtonUp(PadButton b) => padUp[(int)b];

    /// <summary>Any key or pad button bound to the action went down this frame.</summary>
    public bool GetActionDown(InputAction action) => actionDown[(int)action];

    /// <summary>The first physical key that went down this frame (None if none did); for rebinding.</summary>
    public KeyCode FirstPhysicalKeyDown()
    {
        for (int k = 1; k < KeyCount; k++) if (rawDown[k]) return (KeyCode)k;
        return KeyCode.None;
    }

    /// <summary>The first pad button that went down this frame (None if none did); for rebinding.</summary>
    public PadButton FirstPadButtonDown()
    {
        for (int b = 1; b < PadButtonCount; b++) if (padDown[b]) return (PadButton)b;
        return PadButton.None;
    }

    // ---- filled by backends ----
    /// <summary>Clears everything that only lasts one frame.</summary>
    public void BeginFrame()
    {
        touchCount = 0;
        mousePressed = false;
        mouseReleased = false;
        // Presses and releases were all cleared by the last frame unless some were set since.
        if (!edges) return;
        edges = false;
        Array.Clear(rawDown);
        Array.Clear(rawUp);
        Array.Clear(keyDown);
        Array.Clear(keyUp);
        Array.Clear(actionDown);
        Array.Clear(padDown);
        Array.Clear(padUp);
    }

    public void AddTouch(TouchPhase phase, Vector2 position, int fingerId = 0)
    {
        if (touchCount == touches.Length) return;
        touches[touchCount++] = new Touch { fingerId = fingerId, phase = phase, position = position };
    }

    public void SetMouse(Vector2 position, bool held, bool pressed, bool released)
    {
        mousePosition = position;
        mouseHeld = held;
        mousePressed = pressed;
        mouseReleased = released;
    }

    /// <summary>A physical key's state. A press and a release in the same frame both count.</summary>
    public void SetKey(KeyCode k, bool held, bool pressed, bool released)
    {
        rawHeld[(int)k] = held;
        rawDown[(int)k] |= pressed;
        rawUp[(int)k] |= released;
        rawChanged = edges = true;
    }

    public void SetPadButton(PadButton b, bool held, bool pressed, bool released)
    {
        if (b == PadButton.None) return;
        padHeld[(int)b] = held;
        padDown[(int)b] |= pressed;
        padUp[(int)b] |= released;
        rawChanged = edges = true;
    }

    /// <summary>Plugs or unplugs the pad; unplugging lets go of every button and centres the stick.</summary>
    public void SetPadConnected(bool connected)
    {
        if (padConnected == connected) return;
        padConnected = connected;
        if (connected) return;
        for (int b = 1; b < PadButtonCount; b++)
            if (padHeld[b]) SetPadButton((PadButton)b, held: false, pressed: false, released: true);
        padStick = Vector2.Zero;
    }

    /// <summary>The left stick; leaning past <see cref="StickThreshold"/> presses one of its four directions.</summary>
    public void SetPadStick(Vector2 stick)
    {
        padStick = stick;
        StickDirection(PadButton.LeftStickLeft, stick.X < -StickThreshold);
        StickDirection(PadButton.LeftStickRight, stick.X > StickThreshold);
        StickDirection(PadButton.LeftStickUp, stick.Y > StickThreshold);
        StickDirection(PadButton.LeftStickDown, stick.Y < -StickThreshold);
    }

    void StickDirection(PadButton b, bool held)
    {
        bool was = padHeld[(int)b];
        if (was != held) SetPadButton(b, held, pressed: held, released: !held);
    }

    /// <summary>
    /// Turns the physical keys and pad buttons into what the game reads: a key the bindings own
    /// answers for the physical key and pad buttons bound to it, a physical key bound to an action
    /// counts only through it, and any other key is itself.
    /// </summary>
    public void ApplyBindings(InputBindings bindings)
    {
        if (!ReferenceEquals(bindings, tablesOf) || bindings.version != tablesVersion)
        {
            bindings.CopyTables(gameKeys, boundKeys, boundPads);
            tablesOf = bindings;
            tablesVersion = bindings.version;
        }
        // Nothing set since the last time: the held keys are what they were, and the presses and
        // releases are none, as a new frame left them on both sides (or as they were, without one).
        else if (!rawChanged) return;
        rawChanged = false;
        edges = true;
        Array.Copy(rawDown, keyDown, KeyCount);
        Array.Copy(rawHeld, keyHeld, KeyCount);
        Array.Copy(rawUp, keyUp, KeyCount);
        // The keys the bindings own, and the physical keys bound to them, answer only through the bindings.
        for (int i = 0; i < gameKeys.Length; i++)
        {
            int game = gameKeys[i];
            int bound = boundKeys[i];
            keyDown[game] = keyHeld[game] = keyUp[game] = false;
            keyDown[bound] = keyHeld[bound] = keyUp[bound] = false;
        }
        Array.Clear(actionDown);
        for (int a = 0; a < InputBindings.ActionCount; a++)
        {
            for (int s = 0; s < InputBindings.Slots; s++)
            {
                int i = a * InputBindings.Slots + s;
                int game = gameKeys[i];
                int key = boundKeys[i];
                if (key != 0)
                {
                    keyDown[game] |= rawDown[key];
                    keyHeld[game] |= rawHeld[key];
                    keyUp[game] |= rawUp[key];
                    actionDown[a] |= rawDown[key];
                }
                // Pad buttons stand for the action's first key: the d-pad's left is the Left Arrow.
                int pad = boundPads[i];
                if (pad != 0)
                {
                    int first = gameKeys[a * InputBindings.Slots];
                    keyDown[first] |= padDown[pad];
                    keyHeld[first] |= padHeld[pad];
                    keyUp[first] |= padUp[pad];
                    actionDown[a] |= padDown[pad];
                }
            }
        }
    }

    // Flat copies of the bindings' tables, taken again when they change.
    readonly int[] gameKeys = new int[InputBindings.ActionCount * InputBindings.Slots];
    readonly int[] boundKeys = new int[InputBindings.ActionCount * InputBindings.Slots];
    readonly int[] boundPads = new int[InputBindings.ActionCount * InputBindings.Slots];
    InputBindings? tablesOf;
    int tablesVersion;
    /// <summary>A physical key or pad button was set since the bindings were last applied.</summary>
    bool rawChanged;
    /// <summary>A press or release may have been set (by a backend or the bindings) since the last frame began.</summary>
    bool edges;
}
