namespace SaucerHop.Platform;

/// <summary>A circle of <see cref="radius"/> local units centred on the offset (scaled by the larger scale axis).</summary>
[Reusable]
public sealed class CircleCollider2D : Collider2D
{
    [ContentMember]
    public float radius
    {
        get => radiusValue;
        set { if (value == radiusValue) return; radiusValue = value; placementDirty = true; }
    }
    float radiusValue = 0.5f;

    internal override bool FieldsDiffer() => radius != builtRadius || offset != builtOffset || isTrigger != builtTrigger;
    internal override void KeepFields() { builtRadius = radius; builtOffset = offset; builtTrigger = isTrigger; }
}
