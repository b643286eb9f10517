namespace SaucerHop.Platform;

/// <summary>Draws a sprite at its object's placement, tinted by a colour.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>Mirrors the sprite about its pivot, as a negative x scale would.</summary>
    public bool flipX;
    /// <summary>Mirrors the sprite about its pivot, as a negative y scale would.</summary>
    public bool flipY;
    /// <summary>Higher draws on top; equal orders draw in creation order.</summary>
    public int sortingOrder;

    internal override void OnAttached() => scene.GetSystem<RenderSystem>().Add(this);
    internal override void OnDetached() => scene.FindSystem<RenderSystem>()?.Remove(this);
}
