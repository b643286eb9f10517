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

/// <summary>The keys the game and the host read.</summary>
public enum KeyCode
{
    None,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    A, D, S, W,
    Keypad4, Keypad6,
    Space, Return, Escape,
    F11, LeftAlt, RightAlt,
    Tab, LeftShift, RightShift,
}

/// <summary>
/// The input of one frame: touches, the primary mouse button and keys. A backend fills it
/// once at the start of every frame; components only read it.
/// </summary>
public sealed class InputSnapshot
{
    public const int KeyCount = (int)KeyCode.RightShift + 1;
    readonly Touch[] touches = new Touch[10];
    readonly bool[] keyDown = new bool[KeyCount];
    readonly bool[] keyHeld = new bool[KeyCount];
    readonly bool[] keyUp = new bool[KeyCount];

    public int touchCount { get; private set; }
    public Vector2 mousePosition { get; set; }
    public bool mousePressed { get; private set; }
    public bool mouseHeld { get; private set; }
    public bool mouseReleased { get; private set; }

    public Touch GetTouch(int index) =>
        index >= 0 && index < touchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Button 0 (primary) went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && mousePressed;
    /// <summary>Button 0 (primary) is down.</summary>
    public bool GetMouseButton(int button) => button == 0 && mouseHeld;
    /// <summary>Button 0 (primary) went up this frame.</summary>
    public bool GetMouseButtonUp(int button) => button == 0 && mouseReleased;

    public bool GetKeyDown(KeyCode k) => keyDown[(int)k];
    public bool GetKey(KeyCode k) => keyHeld[(int)k];
    public bool GetKeyUp(KeyCode k) => keyUp[(int)k];

    // ---- filled by backends ----
    /// <summary>Clears everything that only lasts one frame.</summary>
    public void BeginFrame()
    {
        touchCount = 0;
        mousePressed = false;
        mouseReleased = false;
        Array.Clear(keyDown);
        Array.Clear(keyUp);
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

    public void SetKey(KeyCode k, bool held, bool pressed, bool released)
    {
        keyHeld[(int)k] = held;
        keyDown[(int)k] |= pressed;
        keyUp[(int)k] |= released;
    }
}
