namespace SaucerHop.Platform;

/// <summary>One step of moving through an interface without a pointer.</summary>
public enum NavigationMove { None, Up, Down, Left, Right, Next, Previous, Submit, Cancel }

/// <summary>
/// Turns a frame's input into a navigation move: the arrow keys move the focus that way, Tab
/// (Shift+Tab) to the next (previous) button in reading order, Enter or Space presses the focused
/// button and Escape presses the canvas's cancel button. Any other device (a gamepad's d-pad and
/// face buttons) drives the same focus by adding its own moves here.
/// </summary>
public static class UINavigation
{
    public static NavigationMove Read(InputSnapshot input)
    {
        if (input.GetKeyDown(KeyCode.Tab))
            return input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? NavigationMove.Previous : NavigationMove.Next;
        if (input.GetKeyDown(KeyCode.UpArrow)) return NavigationMove.Up;
        if (input.GetKeyDown(KeyCode.DownArrow)) return NavigationMove.Down;
        if (input.GetKeyDown(KeyCode.LeftArrow)) return NavigationMove.Left;
        if (input.GetKeyDown(KeyCode.RightArrow)) return NavigationMove.Right;
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space)) return NavigationMove.Submit;
        if (input.GetKeyDown(KeyCode.Escape)) return NavigationMove.Cancel;
        return NavigationMove.None;
    }
}
