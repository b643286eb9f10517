using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>A pixel-art image: RGBA pixels (row 0 at the top), a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, Color[] pixels, float pixelsPerUnit = 16f, Vector2? pivot = null)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        this.name = name; this.width = width; this.height = height; this.pixels = pixels;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>Content name ("ship", "checkpoint_full").</summary>
    public string name { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>Row-major pixels, the top row first.</summary>
    public Color[] pixels { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Pivot as a fraction of the size, from the bottom left.</summary>
    public Vector2 pivot { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);
    /// <summary>Renderer-side texture handle, set by the window backend.</summary>
    internal object? texture;

    uint[]? rgba;

    /// <summary>
    /// The pixels as a texture holds them: red, green, blue, alpha bytes in memory (red in the
    /// lowest byte of each value, on the little-endian machines the game runs on),
    /// made once. Two threads asking at once make the same array, so either may keep it.
    /// </summary>
    internal uint[] Rgba()
    {
        var made = rgba;
        if (made != null) return made;
        made = new uint[pixels.Length];
        for (int i = 0; i < made.Length; i++)
        {
            var c = pixels[i];
            made[i] = Color.Byte(c.r) | (uint)Color.Byte(c.g) << 8 | (uint)Color.Byte(c.b) << 16 | (uint)Color.Byte(c.a) << 24;
        }
        return rgba = made;
    }

    public override string ToString() => name;
}
