namespace SaucerHop.Tests.Support;

public static class Angles
{
    /// <summary>An angle of 0 to 360 degrees as -180 to 180 (positive is counter-clockwise).</summary>
    public static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
