using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace SaucerHop.Platform;

/// <summary>
/// A solid or trigger shape on a scene object. It belongs to the nearest Rigidbody2D up the
/// hierarchy, or to a static body of its own when there is none. Offset and size are in local
/// units, scaled by the object's world scale. Switching the collider or its object off removes
/// its shape from the world (and ends its overlaps with an exit).
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports overlaps and pushes nothing; may be changed at any time.</summary>
    [ContentMember]
    public bool isTrigger
    {
        get => trigger;
        set { if (value == trigger) return; trigger = value; placementDirty = true; }
    }
    bool trigger;

    /// <summary>Shape centre relative to the object, in local units.</summary>
    [ContentMember]
    public Vector2 offset
    {
        get => offsetValue;
        set { if (value == offsetValue) return; offsetValue = value; placementDirty = true; }
    }
    Vector2 offsetValue;

    /// <summary>The body this collider belongs to, if any.</summary>
    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();

    // ---- engine state, owned by PhysicsWorld ----
    internal PhysicsWorld? world;
    internal int id;
    internal Fixture? fixture;
    /// <summary>The library body the fixture sits on (a Rigidbody2D's or <see cref="ownBody"/>).</summary>
    internal Body? fixtureBody;
    /// <summary>The static body used when no Rigidbody2D is up the hierarchy.</summary>
    internal Body? ownBody;
    internal Rigidbody2D? owner;
    /// <summary>
    /// The placement or a field that shapes the fixture changed: recompute the shape in the body's
    /// frame at the next step. Setting it puts the collider on its world's list of colliders to look at.
    /// </summary>
    internal bool placementDirty
    {
        get => dirty;
        set { dirty = value; if (value) world?.Unsettled(this); }
    }
    bool dirty = true;
    /// <summary>The world whose list of colliders to look at holds this one (see <see cref="PhysicsWorld.Unsettled"/>).</summary>
    internal PhysicsWorld? pendingIn;
    /// <summary>
    /// The body this collider belongs to may have changed (a body made or taken away above it, a
    /// new parent, a fresh start), or its shape was never worked out: the next look finds its body again.
    /// </summary>
    internal bool ownerMayChange = true;
    /// <summary>The nearest Rigidbody2D up the hierarchy when the body was last found (see <see cref="ownerMayChange"/>).</summary>
    internal Rigidbody2D? nearestBody;
    /// <summary>The world scale the shape was last worked out with.</summary>
    internal Vector3 shapeScale;
    internal bool removed;
    internal Action<Transform>? movedHandler;
    /// <summary>The handler is on the transform's list (a kept copy stays on it).</summary>
    internal bool listening;

    /// <summary>The fixture last taken off while the collider was switched off, kept to go back on if the shape is the same.</summary>
    internal Fixture? spareFixture;
    internal ShapeKey spareKey;
    /// <summary>The collider's own static body while it is out of the world (switched off from the start, or a kept copy's), with <see cref="spareFixture"/> for it.</summary>
    internal Body? spareOwnBody;
    /// <summary>The spare fixture of a collider that started switched off was made (or could not be).</summary>
    internal bool spareReadied;

    // The shape as last built, in the body's frame.
    internal ShapeKey built;
    internal Vector2 builtOffset;
    internal Vector2 builtSize;
    internal float builtRadius;
    internal bool builtTrigger;
    internal int builtLayer;

    internal override void OnAttached()
    {
        world = scene.GetSystem<PhysicsWorld>();
        world.AddCollider(this);
    }

    internal override void OnDetached()
    {
        world?.RemoveCollider(this);
        world = null;
    }

    // Switched off, the shape leaves the world at once; switched on, the collider is looked at
    // in the next step (a switched-off one is not looked at every step).
    internal override void OnActiveChanged(bool activeInHierarchy)
    {
        if (!activeInHierarchy) world?.SwitchOff(this);
        else placementDirty = true;
    }

    internal override void OnEnabledChanged()
    {
        if (!enabled) world?.SwitchOff(this);
        else placementDirty = true;
    }

    internal override void OnKept()
    {
        world?.ParkCollider(this);
        world = null;
    }

    /// <summary>The settings come back as the template built them; the fixture kept on the body's library body stays.</summary>
    internal override void ResetForReuse(Component pristine)
    {
        var (handler, heard, f, fb, rb, spare, spareAt) = (movedHandler, listening, fixture, fixtureBody, owner, spareFixture, spareKey);
        var spareBody = spareOwnBody;
        var (key, bo, bs, br, bt, bl, pending) = (built, builtOffset, builtSize, builtRadius, builtTrigger, builtLayer, pendingIn);
        base.ResetForReuse(pristine);
        (movedHandler, listening, fixture, fixtureBody, owner, spareFixture, spareKey) = (handler, heard, f, fb, rb, spare, spareAt);
        (built, builtOffset, builtSize, builtRadius, builtTrigger, builtLayer, pendingIn) = (key, bo, bs, br, bt, bl, pending);
        spareOwnBody = spareBody;
        world = null;
        ownBody = null;
        removed = true;
        ownerMayChange = true;
        placementDirty = true;
    }

    /// <summary>The fields that shape a fixture, as game code set them now.</summary>
    internal abstract bool FieldsDiffer();
    internal abstract void KeepFields();
}

/// <summary>A fixture's shape in its body's frame: centre, angle and extent.</summary>
internal readonly record struct ShapeKey(Body? body, Vector2 center, float angle, Vector2 extent);
