namespace SaucerHop.Platform;

/// <summary>What an animation track changes on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position (both "position" and "localPosition" in files mean the local position); [x, y] keeps z.</summary>
    LocalPosition,
    /// <summary>Local rotation about the screen axis, in degrees.</summary>
    Rotation,
    /// <summary>Local scale; a number is uniform, [x, y] keeps z at 1.</summary>
    Scale,
    /// <summary>SpriteRenderer.sprite, else Image.sprite; steps.</summary>
    Sprite,
    /// <summary>SpriteRenderer, Image or Label colour; interpolated.</summary>
    Color,
    /// <summary>The object's active flag; steps.</summary>
    Active,
    /// <summary>UIRect.anchoredPosition.</summary>
    AnchoredPosition,
}
