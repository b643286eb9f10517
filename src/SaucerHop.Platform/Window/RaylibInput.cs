using System.Numerics;
using Raylib_cs;

namespace SaucerHop.Platform;

// Input from raylib. Raylib refreshes its state once per drawn frame, while the game may run
// none or several fixed frames between two draws: Poll() gathers each drawn frame's presses and
// releases, and the next Fill() hands them to one game frame, so none is lost or repeated.
public sealed partial class RaylibBackend : IInputSource
{
    static readonly (KeyCode code, KeyboardKey key, KeyboardKey alt)[] KeyMap =
    {
        (KeyCode.LeftArrow, KeyboardKey.Left, KeyboardKey.Null),
        (KeyCode.RightArrow, KeyboardKey.Right, KeyboardKey.Null),
        (KeyCode.UpArrow, KeyboardKey.Up, KeyboardKey.Null),
        (KeyCode.DownArrow, KeyboardKey.Down, KeyboardKey.Null),
        (KeyCode.A, KeyboardKey.A, KeyboardKey.Null),
        (KeyCode.D, KeyboardKey.D, KeyboardKey.Null),
        (KeyCode.S, KeyboardKey.S, KeyboardKey.Null),
        (KeyCode.W, KeyboardKey.W, KeyboardKey.Null),
        (KeyCode.Keypad4, KeyboardKey.Kp4, KeyboardKey.Null),
        (KeyCode.Keypad6, KeyboardKey.Kp6, KeyboardKey.Null),
        (KeyCode.Space, KeyboardKey.Space, KeyboardKey.Null),
        (KeyCode.Return, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (KeyCode.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (KeyCode.F11, KeyboardKey.F11, KeyboardKey.Null),
        (KeyCode.LeftAlt, KeyboardKey.LeftAlt, KeyboardKey.Null),
        (KeyCode.RightAlt, KeyboardKey.RightAlt, KeyboardKey.Null),
        (KeyCode.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (KeyCode.LeftShift, KeyboardKey.LeftShift, KeyboardKey.Null),
        (KeyCode.RightShift, KeyboardKey.RightShift, KeyboardKey.Null),
    };

    readonly bool[] keyHeld = new bool[InputSnapshot.KeyCount];
    readonly bool[] keyPressed = new bool[InputSnapshot.KeyCount];
    readonly bool[] keyReleased = new bool[InputSnapshot.KeyCount];
    Vector2 mousePosition;
    bool mouseHeld, mousePressed, mouseReleased;
    bool touching, touchWasDown;
    Vector2 touchPosition, lastTouchPosition;

    /// <summary>Reads raylib's input for this drawn frame; also handles F11 and Alt+Enter (full screen).</summary>
    public void Poll()
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (code, key, alt) = KeyMap[i];
            int k = (int)code;
            bool altKey = alt != KeyboardKey.Null;
            keyHeld[k] = Raylib.IsKeyDown(key) || (altKey && Raylib.IsKeyDown(alt));
            keyPressed[k] |= Raylib.IsKeyPressed(key) || (altKey && Raylib.IsKeyPressed(alt));
            keyReleased[k] |= Raylib.IsKeyReleased(key) || (altKey && Raylib.IsKeyReleased(alt));
        }
        bool altHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (altHeld && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            ToggleFullscreen();

        mousePosition = WindowToVirtual(Raylib.GetMousePosition());
        mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        mousePressed |= Raylib.IsMouseButtonPressed(MouseButton.Left);
        mouseReleased |= Raylib.IsMouseButtonReleased(MouseButton.Left);

        touching = Raylib.GetTouchPointCount() > 0;
        if (touching) touchPosition = WindowToVirtual(Raylib.GetTouchPosition(0));
    }

    /// <summary>Fills one game frame's snapshot from what the last <see cref="Poll"/> saw.</summary>
    public void Fill(InputSnapshot input, GameHost host)
    {
        for (int k = 1; k < InputSnapshot.KeyCount; k++)
            input.SetKey((KeyCode)k, keyHeld[k], keyPressed[k], keyReleased[k]);
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);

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
