namespace SaucerHop.Platform;

/// <summary>
/// Gamepad buttons by position (A is the bottom face button, whatever its label), plus the
/// left stick's four directions, which act as buttons once it leans far enough.
/// </summary>
public enum PadButton
{
    None,
    A, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, LeftThumb, RightThumb,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
}
