using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>A rectangle of <see cref="size"/> local units centred on the offset.</summary>
[Reusable]
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    internal override bool FieldsDiffer() => size != builtSize || offset != builtOffset || isTrigger != builtTrigger;
    internal override void KeepFields() { builtSize = size; builtOffset = offset; builtTrigger = isTrigger; }
}
