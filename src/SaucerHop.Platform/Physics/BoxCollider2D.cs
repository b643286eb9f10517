/*
 * Marks the box for another look when its size changes, and lets PhysicsWorld compare its fields
 * with those last built.
 */
using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>A rectangle of <see cref="size"/> local units centred on the offset.</summary>
[Reusable]
public sealed class BoxCollider2D : Collider2D
{
    [ContentMember]
    public Vector2 size
    {
        get => sizeValue;
        set { if (value == sizeValue) return; sizeValue = value; placementDirty = true; }
    }
    Vector2 sizeValue = Vector2.One;

    internal override bool FieldsDiffer() => BoxFieldsDiffer();
    internal bool BoxFieldsDiffer() => size != builtSize || offset != builtOffset || isTrigger != builtTrigger;
    /// <summary>
    /// Must store every field BoxFieldsDiffer compares, or the box would go on counting as changed.
    /// </summary>
    internal override void KeepFields() { builtSize = size; builtOffset = offset; builtTrigger = isTrigger; }
}
