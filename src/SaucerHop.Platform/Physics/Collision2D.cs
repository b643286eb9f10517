using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>What a collision-enter hook is told about the other side.</summary>
public sealed class Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; private set; }
    /// <summary>This object's own collider.</summary>
    public Collider2D otherCollider { get; private set; }
    /// <summary>The other object.</summary>
    public SceneObject sceneObject => collider.sceneObject;
    public Transform transform => collider.transform;
    /// <summary>The other object's body, if any.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    /// <summary>This object's own body, if any.</summary>
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    /// <summary>The other side's velocity minus this side's, as the two started touching.</summary>
    public Vector2 relativeVelocity { get; private set; }

    /// <summary>The physics world hands out one of these again for each contact, as it begins.</summary>
    internal Collision2D Set(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        this.relativeVelocity = relativeVelocity;
        return this;
    }
}
