namespace SaucerHop.Platform;

/// <summary>A sprite or a flat colour filling its interface rectangle.</summary>
public sealed class Image : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>Catches the pointer: a click on it does not reach what lies below.</summary>
    public bool raycastTarget = true;
}
