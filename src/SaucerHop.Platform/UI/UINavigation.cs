namespace SaucerHop.Platform;

/// <summary>One step of moving through an interface without a pointer.</summary>
public enum NavigationMove { None, Up, Down, Left, Right, Next, Previous, Submit, Cancel }

/// <summary>
/// Turns a frame's input into a navigation move: the arrow keys (or the pad's d-pad and stick)
/// move the focus that way, Tab (Shift+Tab) to the next (previous) button in reading order, Enter
/// (either one) or Space (pad A) presses the focused button and Escape (pad B) presses the canvas's cancel
/// button. Physical keys are read, so rebinding the flight keys leaves the menus as they are.
/// </summary>
public static class UINavigation
{
    public static NavigationMove Read(InputSnapshot input)
    {
        if (input.GetPhysicalKeyDown(KeyCode.Tab))
            return input.GetPhysicalKey(KeyCode.LeftShift) || input.GetPhysicalKey(KeyCode.RightShift) ? NavigationMove.Previous : NavigationMove.Next;
        if (Pressed(input, KeyCode.UpArrow, PadButton.DpadUp, PadButton.LeftStickUp)) return NavigationMove.Up;
        if (Pressed(input, KeyCode.DownArrow, PadButton.DpadDown, PadButton.LeftStickDown)) return NavigationMove.Down;
        if (Pressed(input, KeyCode.LeftArrow, PadButton.DpadLeft, PadButton.LeftStickLeft)) return NavigationMove.Left;
        if (Pressed(input, KeyCode.RightArrow, PadButton.DpadRight, PadButton.LeftStickRight)) return NavigationMove.Right;
        if (Pressed(input, KeyCode.Return, PadButton.A, PadButton.A) || input.GetPhysicalKeyDown(KeyCode.Space)
            || input.GetPhysicalKeyDown(KeyCode.KeypadEnter)) return NavigationMove.Submit;
        if (Pressed(input, KeyCode.Escape, PadButton.B, PadButton.B)) return NavigationMove.Cancel;
        return NavigationMove.None;
    }

    static bool Pressed(InputSnapshot input, KeyCode key, PadButton pad, PadButton stick) =>
        input.GetPhysicalKeyDown(key) || input.GetPadButtonDown(pad) || input.GetPadButtonDown(stick);
}
