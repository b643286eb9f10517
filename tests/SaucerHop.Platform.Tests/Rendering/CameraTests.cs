/*
 * Checks the camera's conversions between screen pixels, viewport fractions and world points, in
 * both directions where an inverse exists. The expected numbers rest on the host's default 1280 by
 * 720 screen and a view 10 units high, which gives 72 pixels per unit.
 */
using System.Numerics;

namespace SaucerHop.Platform.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(640f, 360f, 0.5f, 0.5f)]
    [InlineData(320f, 720f, 0.25f, 1f)]
    [InlineData(1280f, 180f, 1f, 0.25f)]
    public void ViewportIsPixelsOverTheScreenSize(float px, float py, float vx, float vy)
    {
        using var t = new RenderHost();
        var cam = t.Camera();
        Assert.Equal(new Vector2(vx, vy), cam.ScreenToViewportPoint(new Vector2(px, py)));
        Assert.Equal(new Vector2(px, py), cam.ViewportToScreenPoint(new Vector2(vx, vy)));
    }

    /// <summary>
    /// In the last row the pixel lies 72 right of and 72 above the centre (640, 360), so the point
    /// is one unit from the camera both ways: (3 + 1, -2 + 1) = (4, -1).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f, 360f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, -80f / 9, -5f)]         // bottom left: half of 10 × 16/9 wide, half of 10 high
    [InlineData(3f, -2f, 1280f, 720f, 3f + 80f / 9, 3f)]
    [InlineData(3f, -2f, 712f, 432f, 4f, -1f)]          // 72 pixels per unit
    public void ScreenToWorldFollowsTheCameraPosition(float camX, float camY, float px, float py, float wx, float wy)
    {
        using var t = new RenderHost();
        var cam = t.Camera(new Vector2(camX, camY));
        var w = cam.ScreenToWorldPoint(new Vector2(px, py));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
        Assert.Equal(0f, w.Z);
        var back = cam.WorldToScreenPoint(w);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Fact]
    public void PixelsPerUnitFollowsTheScreenHeight()
    {
        using var t = new RenderHost(800, 600);
        var cam = t.Camera(viewHeight: 12);
        Assert.Equal(50f, cam.PixelsPerUnit);
        // The camera already exists here, so its scale must follow the live screen height: 600 /
        // 12 = 50, then 300 / 12 = 25.
        t.host.screen.height = 300;
        Assert.Equal(25f, cam.PixelsPerUnit);
    }
}
