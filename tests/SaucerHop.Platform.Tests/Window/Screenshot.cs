using Raylib_cs;

namespace SaucerHop.Platform.Tests.Window;

/// <summary>A PNG read back for pixel checks.</summary>
sealed class Screenshot : IDisposable
{
    Raylib_cs.Image image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
    }

    public int width => image.Width;
    public int height => image.Height;

    /// <summary>The pixel at (x, y), origin top left, as 0..255 channels.</summary>
    public (int r, int g, int b) At(int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }

    /// <summary>Pixels whose alpha is below 255, counted over the whole image.</summary>
    public int TranslucentPixels()
    {
        int n = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (Raylib.GetImageColor(image, x, y).A != 255) n++;
        return n;
    }

    public void AssertColor(int x, int y, (int r, int g, int b) expected, string what)
    {
        var c = At(x, y);
        bool close = Math.Abs(c.r - expected.r) <= 3 && Math.Abs(c.g - expected.g) <= 3 && Math.Abs(c.b - expected.b) <= 3;
        Assert.True(close, $"{what}: pixel ({x},{y}) is {c}, expected {expected}");
    }

    /// <summary>Which pixels of a region differ from the background: a mask to compare glyph shapes.</summary>
    public bool[] Mask(int x0, int y0, int w, int h, (int r, int g, int b) background)
    {
        var mask = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                mask[y * w + x] = At(x0 + x, y0 + y) != background;
        return mask;
    }

    /// <summary>Bounds (inclusive) of the pixels in a region other than the background; null when there are none.</summary>
    public (int minX, int maxX, int minY, int maxY)? Ink(int x0, int y0, int w, int h, (int r, int g, int b) background)
    {
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (At(x, y) != background)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        return maxX < 0 ? null : (minX, maxX, minY, maxY);
    }

    public void Dispose()
    {
        if (image.Width > 0) Raylib.UnloadImage(image);
        image = default;
    }
}
