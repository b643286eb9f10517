using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// An orthographic camera: it shows <see cref="viewHeight"/> world units from bottom to top,
/// centred on its object's position, and as wide as the screen's aspect allows.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>World units visible from the bottom to the top of the screen.</summary>
    public float viewHeight = 10f;
    public Color backgroundColor = new(0.1f, 0.1f, 0.18f, 1f);

    float Aspect => host.screen.height == 0 ? 1f : (float)host.screen.width / host.screen.height;
    float ViewWidth => viewHeight * Aspect;

    /// <summary>Pixels (origin bottom left) to viewport (0..1 across and up).</summary>
    public Vector2 ScreenToViewportPoint(Vector2 screen) =>
        new(host.screen.width == 0 ? 0 : screen.X / host.screen.width, host.screen.height == 0 ? 0 : screen.Y / host.screen.height);

    public Vector2 ViewportToScreenPoint(Vector2 viewport) => new(viewport.X * host.screen.width, viewport.Y * host.screen.height);

    /// <summary>Pixels (origin bottom left) to a world position on the camera's plane (z = 0).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var v = ScreenToViewportPoint(screen);
        var c = transform.position;
        return new Vector3(c.X + (v.X - 0.5f) * ViewWidth, c.Y + (v.Y - 0.5f) * viewHeight, 0f);
    }

    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var c = transform.position;
        return new Vector2((world.X - c.X) / ViewWidth + 0.5f, (world.Y - c.Y) / viewHeight + 0.5f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>Pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit => viewHeight <= 0 ? 1f : host.screen.height / viewHeight;

    internal override void OnAttached() => scene.cameras.Add(this);

    internal override void OnDetached() => scene.cameras.Remove(this);
}
