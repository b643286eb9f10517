namespace SaucerHop.Platform;

/// <summary>A sprite or a flat colour filling its interface rectangle.</summary>
public sealed class Image : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
}
