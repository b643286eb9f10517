using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace SaucerHop.Platform;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }
public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A physics body on its scene object. The body exists from the moment the component is added,
/// so a creator can set its velocity right away. Colliders on the object and its children
/// (down to the next body) are its shapes. Rotation is frozen unless <see cref="freezeRotation"/> is cleared.
/// Fields may be changed at any time; they take effect at the next physics step.
/// A destroyed copy of a reusable template keeps its library body out of the world, shapes and
/// all, for the template's next copy.
/// </summary>
[Reusable]
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    /// <summary>Multiplies the world's gravity for this body; negative values pull upwards, 0 floats.</summary>
    public float gravityScale = 1f;
    /// <summary>Linear drag: velocity shrinks by 1 / (1 + step × drag) per step.</summary>
    public float drag;
    public float mass = 1f;
    public bool freezeRotation = true;

    // ---- engine state, owned by PhysicsWorld ----
    internal PhysicsWorld? world;
    internal Body? body;
    internal bool removed;
    internal Action<Transform>? movedHandler;
    /// <summary>The handler is on the transform's list (a kept copy stays on it).</summary>
    internal bool listening;
    /// <summary>The library body of a kept copy, out of the world until the copy is used again.</summary>
    internal Body? parkedBody;
    internal RigidbodyType2D appliedType;
    internal float appliedMass = float.NaN, appliedDrag = float.NaN;
    internal bool appliedFreeze;
    /// <summary>The shapes mass was last worked out for changed.</summary>
    internal bool massDirty = true;
    internal Vector2 lastWrittenPosition;
    internal float lastWrittenAngle;
    internal bool teleportPending;
    internal bool hasMoveTarget;
    internal Vector2 moveTarget;
    internal Vector2 velocityBeforeMove;
    // Velocity and forces asked for while the body cannot exist (detached or mid-step creation).
    Vector2 pendingVelocity;

    /// <summary>Velocity in world units per second; setting it replaces the current velocity.</summary>
    public Vector2 velocity
    {
        get => body != null ? body.LinearVelocity.ToNumerics() : pendingVelocity;
        set
        {
            SyncType();
            if (body != null) body.LinearVelocity = value.ToAether();
            else pendingVelocity = value;
        }
    }

    /// <summary>Turning speed in degrees per second (counter-clockwise positive).</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * Rotations.Rad2Deg : 0f;
        set { SyncType(); if (body != null) body.AngularVelocity = value * Rotations.Deg2Rad; }
    }

    /// <summary>The body's world position; setting it moves the object there at once.</summary>
    public Vector2 position
    {
        get => body != null ? body.Position.ToNumerics() : new Vector2(transform.position.X, transform.position.Y);
        set => transform.position = new Vector3(value, transform.position.Z);
    }

    /// <summary>The body's angle about the screen axis in degrees; setting it turns the object at once.</summary>
    public float rotation
    {
        get => body != null ? body.Rotation * Rotations.Rad2Deg : Rotations.ZAngle(transform.rotation);
        set => transform.rotation = Rotations.AboutZ(value);
    }

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Moves the body to <paramref name="target"/> over the next physics step, pushing what it meets.</summary>
    public void MovePosition(Vector2 target)
    {
        hasMoveTarget = true;
        moveTarget = target;
    }

    /// <summary>A force is integrated over the next step (its effect scales with the step and the mass); an impulse changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        SyncType();
        if (body == null || body.BodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(force.ToAether());
        else body.ApplyForce(force.ToAether());
    }

    /// <summary>A body type set since the last step takes effect before velocities and forces are applied (a type change clears forces).</summary>
    void SyncType()
    {
        if (body != null && bodyType != appliedType) world?.SyncType(this);
    }

    internal Vector2 TakePendingVelocity()
    {
        var v = pendingVelocity;
        pendingVelocity = Vector2.Zero;
        return v;
    }

    internal override void OnAttached()
    {
        world = scene.GetSystem<PhysicsWorld>();
        world.AddBody(this);
    }

    internal override void OnDetached()
    {
        if (body != null) pendingVelocity = body.LinearVelocity.ToNumerics();
        world?.RemoveBody(this);
        world = null;
    }

    internal override void OnActiveChanged(bool activeInHierarchy) => world?.SyncEnabled(this);

    internal override void OnKept()
    {
        world?.ParkBody(this);
        world = null;
    }

    /// <summary>The settings come back as the template built them; the kept library body and the transform handler stay.</summary>
    internal override void ResetForReuse(Component pristine)
    {
        var (handler, heard, parked) = (movedHandler, listening, parkedBody);
        base.ResetForReuse(pristine);
        (movedHandler, listening, parkedBody) = (handler, heard, parked);
        world = null;
        body = null;
        removed = true;
        appliedMass = appliedDrag = float.NaN;
        massDirty = true;
        teleportPending = hasMoveTarget = false;
        pendingVelocity = Vector2.Zero;
    }
}
