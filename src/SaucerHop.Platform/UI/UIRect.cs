using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// The rectangle of an interface element: anchors within the parent rectangle (0..1),
/// a pivot within itself, an anchored position and a size in reference pixels.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
}
