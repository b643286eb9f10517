using System.Numerics;

namespace SaucerHop.Platform;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }
public enum ForceMode2D { Force, Impulse }

/// <summary>A physics body on its scene object. Rotation is frozen unless <see cref="freezeRotation"/> is cleared.</summary>
public sealed partial class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    /// <summary>Multiplies the world's gravity for this body; negative values pull upwards, 0 floats.</summary>
    public float gravityScale = 1f;
    /// <summary>Linear drag: velocity shrinks by 1 / (1 + step × drag) per step.</summary>
    public float drag;
    public float mass = 1f;
    public bool freezeRotation = true;

    Vector2 pendingVelocity;

    /// <summary>Velocity in world units per second; setting it replaces the current velocity.</summary>
    public Vector2 velocity
    {
        get => GetVelocity();
        set => SetVelocity(value);
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) => ApplyForce(force, mode);

    partial void OnGetVelocity(ref Vector2 v, ref bool handled);
    partial void OnSetVelocity(Vector2 v, ref bool handled);
    partial void OnApplyForce(Vector2 force, ForceMode2D mode, ref bool handled);

    Vector2 GetVelocity() { var v = pendingVelocity; bool h = false; OnGetVelocity(ref v, ref h); return v; }
    void SetVelocity(Vector2 v) { bool h = false; OnSetVelocity(v, ref h); if (!h) pendingVelocity = v; }
    void ApplyForce(Vector2 f, ForceMode2D m) { bool h = false; OnApplyForce(f, m, ref h); }
}
