using System.Numerics;
using Raylib_cs;

namespace SaucerHop.Platform;

// Input from raylib. Raylib refreshes its state each time it polls (once per drawn frame, and
// every millisecond while the window waits for the next frame), while the game may run none or
// several fixed frames between two draws: Poll(), called once after every raylib poll, gathers
// presses and releases, and the next Fill() hands them to one game frame, so none is lost or
// repeated. A key pressed and released within one poll still arrives through raylib's queue of
// pressed keys.
public sealed partial class RaylibBackend : IInputSource
{
    internal static readonly (KeyCode code, KeyboardKey key)[] KeyMap = BuildKeyMap();

    static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.Keypad4, KeyboardKey.Kp4), (KeyCode.Keypad6, KeyboardKey.Kp6),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Keypad0, KeyboardKey.Kp0), (KeyCode.Keypad1, KeyboardKey.Kp1), (KeyCode.Keypad2, KeyboardKey.Kp2),
            (KeyCode.Keypad3, KeyboardKey.Kp3), (KeyCode.Keypad5, KeyboardKey.Kp5), (KeyCode.Keypad7, KeyboardKey.Kp7),
            (KeyCode.Keypad8, KeyboardKey.Kp8), (KeyCode.Keypad9, KeyboardKey.Kp9), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equal, KeyboardKey.Equal),
        };
        // Letters, digits and function keys by name: KeyCode.J is KeyboardKey.J, Alpha1 is One, F5 is F5.
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            var name = code.ToString();
            string? raylibName = name.Length == 1 ? name
                : name.StartsWith("Alpha", StringComparison.Ordinal) ? digits[name[5] - '0']
                : name[0] == 'F' && name.Length <= 3 && char.IsDigit(name[1]) ? name
                : null;
            if (raylibName != null && Enum.TryParse<KeyboardKey>(raylibName, out var key)) map.Add((code, key));
        }
        return map.ToArray();
    }

    static readonly (PadButton pad, GamepadButton button)[] PadMap =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftThumb, GamepadButton.LeftThumb), (PadButton.RightThumb, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>Raylib looks at this many gamepads; the game plays with whichever are plugged in, all as one.</summary>
    const int MaxPads = 4;

    readonly bool[] keyHeld = new bool[InputSnapshot.KeyCount];
    readonly bool[] keyPressed = new bool[InputSnapshot.KeyCount];
    readonly bool[] keyReleased = new bool[InputSnapshot.KeyCount];
    readonly bool[] padHeld = new bool[InputSnapshot.PadButtonCount];
    readonly bool[] padPressed = new bool[InputSnapshot.PadButtonCount];
    readonly bool[] padReleased = new bool[InputSnapshot.PadButtonCount];
    readonly Dictionary<KeyboardKey, KeyCode> codeOf = KeyMap.ToDictionary(m => m.key, m => m.code);
    Vector2 padStick;
    bool padConnected;
    Vector2 mousePosition;
    bool mouseHeld, mousePressed, mouseReleased;
    bool touching, touchWasDown;
    Vector2 touchPosition, lastTouchPosition;
    bool fullscreenToggled;

    /// <summary>True once after F11 or Alt+Enter switched the full screen (so the setting can follow).</summary>
    public bool TakeFullscreenToggle()
    {
        bool t = fullscreenToggled;
        fullscreenToggled = false;
        return t;
    }

    /// <summary>Reads raylib's input after one of its polls; also handles F11 and Alt+Enter (full screen).</summary>
    public void Poll()
    {
        // Raylib forgets a close request at its next poll, and the window polls every millisecond between frames.
        closeAsked |= Raylib.WindowShouldClose();
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (code, key) = KeyMap[i];
            int k = (int)code;
            keyHeld[k] = Raylib.IsKeyDown(key);
            keyPressed[k] |= Raylib.IsKeyPressed(key);
            keyReleased[k] |= Raylib.IsKeyReleased(key);
        }
        // A key that went down and up again within this poll is only in the queue of pressed keys.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (!codeOf.TryGetValue((KeyboardKey)key, out var code)) continue;
            keyPressed[(int)code] = true;
            if (!keyHeld[(int)code]) keyReleased[(int)code] = true;
        }
        bool altHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (altHeld && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullscreen();
            fullscreenToggled = true;
        }

        mousePosition = WindowToVirtual(Raylib.GetMousePosition());
        mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        mousePressed |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        mouseReleased |= Raylib.IsMouseButtonReleased(MouseButton.Left);

        touching = Raylib.GetTouchPointCount() > 0;
        if (touching) touchPosition = WindowToVirtual(Raylib.GetTouchPosition(0));

        PollPads();
    }

    /// <summary>Every plugged-in pad, merged; pads plugged in or out while playing are picked up here.</summary>
    void PollPads()
    {
        padConnected = false;
        for (int i = 0; i < PadMap.Length; i++) padHeld[(int)PadMap[i].pad] = false;
        var stick = Vector2.Zero;
        for (int p = 0; p < MaxPads; p++)
        {
            if (!Raylib.IsGamepadAvailable(p)) continue;
            padConnected = true;
            for (int i = 0; i < PadMap.Length; i++)
            {
                var (pad, button) = PadMap[i];
                int b = (int)pad;
                padHeld[b] |= Raylib.IsGamepadButtonDown(p, button);
                padPressed[b] |= Raylib.IsGamepadButtonPressed(p, button);
                padReleased[b] |= Raylib.IsGamepadButtonReleased(p, button);
            }
            // Raylib's y points down; the game's up.
            var s = new Vector2(Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftY));
            if (s.LengthSquared() > stick.LengthSquared()) stick = s;
        }
        padStick = stick;
    }

    /// <summary>Fills one game frame's snapshot from what the polls since the last one saw.</summary>
    public void Fill(InputSnapshot input, GameHost host)
    {
        for (int k = 1; k < InputSnapshot.KeyCount; k++)
            input.SetKey((KeyCode)k, keyHeld[k], keyPressed[k], keyReleased[k]);
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);

        input.SetPadConnected(padConnected);
        if (padConnected)
        {
            for (int i = 0; i < PadMap.Length; i++)
            {
                int b = (int)PadMap[i].pad;
                input.SetPadButton(PadMap[i].pad, padHeld[b], padPressed[b], padReleased[b]);
            }
            input.SetPadStick(padStick);
        }
        Array.Clear(padPressed);
        Array.Clear(padReleased);

        input.SetMouse(mousePosition, mouseHeld, mousePressed, mouseReleased);
        mousePressed = mouseReleased = false;

        // The first touch, with its phase derived from the frame before.
        if (touching)
        {
            var phase = !touchWasDown ? TouchPhase.Began
                : touchPosition != lastTouchPosition ? TouchPhase.Moved : TouchPhase.Stationary;
            input.AddTouch(phase, touchPosition);
            lastTouchPosition = touchPosition;
        }
        else if (touchWasDown)
        {
            input.AddTouch(TouchPhase.Ended, lastTouchPosition);
        }
        touchWasDown = touching;
    }
}
