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
    public bool isTrigger;
    /// <summary>Shape centre relative to the object, in local units.</summary>
    public Vector2 offset;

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
    /// <summary>The placement changed: recompute the shape in the body's frame.</summary>
    internal bool placementDirty = true;
    internal bool removed;
    internal Action<Transform>? movedHandler;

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

    internal override void OnActiveChanged(bool activeInHierarchy)
    {
        if (!activeInHierarchy) world?.SwitchOff(this);
    }

    internal override void OnEnabledChanged()
    {
        if (!enabled) world?.SwitchOff(this);
    }

    /// <summary>The fields that shape a fixture, as game code set them now.</summary>
    internal abstract bool FieldsDiffer();
    internal abstract void KeepFields();
}

/// <summary>A fixture's shape in its body's frame: centre, angle and extent.</summary>
internal readonly record struct ShapeKey(Body? body, Vector2 center, float angle, Vector2 extent);
