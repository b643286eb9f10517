namespace SaucerHop.Platform;

/// <summary>Draws a sprite at its object's placement, tinted by a colour.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;
    /// <summary>Higher draws on top.</summary>
    public int sortingOrder;
}
