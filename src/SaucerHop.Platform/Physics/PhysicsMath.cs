using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace SaucerHop.Platform;

/// <summary>The one place that converts between our vectors and the physics library's.</summary>
internal static class PhysicsMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static AVector2 ToAether2(this Vector3 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The angle about the screen axis of a placement, in radians; kept on the transform for the rotation it was found for (a moved body or collider asks it twice a step).</summary>
    public static float AngleOf(Transform t)
    {
        var q = t.rotation;
        if (t.hasAngle && Transform.Identical(q, t.angleFor)) return t.angle;
        float a = Rotations.ZAngle(q) * Rotations.Deg2Rad;
        t.angleFor = q;
        t.angle = a;
        t.hasAngle = true;
        return a;
    }

    /// <summary>Turns a vector by <paramref name="radians"/> counter-clockwise.</summary>
    public static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }
}
