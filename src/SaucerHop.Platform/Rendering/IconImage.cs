namespace SaucerHop.Platform;

/// <summary>A sprite made into a square icon: centred, scaled up by whole steps, transparent around it.</summary>
public static class IconImage
{
    /// <summary>The window icon's size in pixels.</summary>
    public const int WindowIconSize = 64;

    /// <summary>Pixels of a <paramref name="size"/>² icon, four bytes each (red, green, blue, alpha), top row first.</summary>
    public static byte[] Rgba(Sprite sprite, int size)
    {
        var bytes = new byte[size * size * 4];
        int w = sprite.width, h = sprite.height;
        if (w <= 0 || h <= 0 || size <= 0) return bytes;
        // Whole steps keep the pixel art sharp; a sprite larger than the icon is shown at 1:1, cropped.
        int scale = Math.Max(1, size / Math.Max(w, h));
        int left = (size - w * scale) / 2, top = (size - h * scale) / 2;
        var px = sprite.pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int sx = (x - left) / scale, sy = (y - top) / scale;
                if (x < left || y < top || sx >= w || sy >= h) continue;
                var c = px[sy * w + sx];
                int o = (y * size + x) * 4;
                bytes[o] = To8(c.r); bytes[o + 1] = To8(c.g); bytes[o + 2] = To8(c.b); bytes[o + 3] = To8(c.a);
            }
        return bytes;
    }

    static byte To8(float c) => (byte)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}
