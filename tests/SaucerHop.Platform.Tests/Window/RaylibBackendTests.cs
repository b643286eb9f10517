/*
 * Checks RaylibBackend by what ends up on screen. Most tests fill a DrawList through SpriteAt,
 * Text or plain commands, pass it to Render, which opens a 1280x720 window, draws once and saves a
 * PNG, and then probe the returned Screenshot at chosen pixels. Command positions and screenshot
 * pixels share one system, origin top left with y down, so expected points follow directly from a
 * command's centre and size. The last test needs no window: it checks the arithmetic from window
 * pixels to virtual ones.
 */
using System.Numerics;

namespace SaucerHop.Platform.Tests.Window;

[Collection("Window")]
public sealed class RaylibBackendTests : IDisposable
{
    static readonly (int, int, int) Red = (255, 0, 0), Green = (0, 255, 0), Blue = (0, 0, 255), White = (255, 255, 255),
        Black = (0, 0, 0), Navy = (0, 0, 128);

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and no
    /// screenshot is left over from another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "saucerhop-window-" + Guid.NewGuid().ToString("N"));

    public RaylibBackendTests() { Directory.CreateDirectory(dir); }

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>Red, green on top; blue, white below: each quadrant tells how the sprite was turned.</summary>
    static readonly Sprite Quad = new("quad", 2, 2, new[] { Color.red, Color.green, Color.blue, Color.white }, 1f);

    /// <summary>
    /// At 200x200 each of Quad's four texels covers 100x100 pixels, so the points 50 px from the
    /// centre lie in the middle of a quadrant. A white tint leaves the colours as they are.
    /// </summary>
    static DrawCommand SpriteAt(float x, float y, bool flipX = false, bool flipY = false, float rotation = 0, Color? tint = null) => new()
    {
        kind = DrawKind.Sprite, sprite = Quad, center = new Vector2(x, y), size = new Vector2(200, 200),
        flipX = flipX, flipY = flipY, rotation = rotation, color = tint ?? Color.white,
    };

    static DrawCommand Text(string text, float x, float y, float w, float h, int size, TextAlign align = TextAlign.Center, bool wrap = false) => new()
    {
        kind = DrawKind.Text, text = text, center = new Vector2(x, y), size = new Vector2(w, h),
        fontSize = size, align = align, wrap = wrap, color = Color.white,
    };

    /// <summary>Opens a window, draws the list and reads the virtual screen back.</summary>
    Screenshot Render(DrawList list)
    {
        Display.Require();
        var path = Path.Combine(dir, "frame.png");
        // The backend is disposed before the PNG is read, because raylib keeps one window per
        // process and the next test opens its own. Reading the image back needs no window.
        using (var backend = RaylibBackend.Open(1280, 720, 1280, 720, fullscreen: false, out var error))
        {
            Assert.True(backend != null, error);
            backend.Draw(list);
            Assert.True(backend.SaveScreenshot(path));
        }
        return new Screenshot(path);
    }

    /// <summary>
    /// Attribute arguments must be constants, so {dir} stands in the path until the test puts the
    /// real folder in.
    /// </summary>
    [Theory]
    [InlineData("{dir}/a-file/frame.png")]
    [InlineData("/proc/no-such-folder/frame.png")]
    public void AScreenshotWhoseFolderCannotBeMadeIsNotWritten(string where)
    {
        Display.Require();
        // A regular file where the path needs a folder: nothing can be created beneath it. The
        // other case relies on /proc refusing new folders.
        File.WriteAllText(Path.Combine(dir, "a-file"), "");
        using var backend = RaylibBackend.Open(320, 180, 320, 180, fullscreen: false, out var error);
        Assert.True(backend != null, error);
        backend.Draw(new DrawList());
        Assert.False(backend.SaveScreenshot(where.Replace("{dir}", dir)));
    }

    // Sprite placement: centre x, flips, clockwise degrees, tint; then the colours of its
    // top-left, top-right, bottom-left and bottom-right quadrants on screen.
    static readonly (float x, bool flipX, bool flipY, float rot, Color tint, (int, int, int)[] quadrants)[] Placements =
    {
        (150, false, false, 0, Color.white, new[] { Red, Green, Blue, White }),
        (400, true, false, 0, Color.white, new[] { Green, Red, White, Blue }),
        (650, false, true, 0, Color.white, new[] { Blue, White, Red, Green }),
        (900, false, false, 90, Color.white, new[] { Blue, Red, White, Green }),
        (1150, false, false, 0, Color.red, new[] { Red, Black, Black, Red }),
    };

    [Fact]
    public void SpritesKeepTheirPixelsThroughFlipsRotationAndTint()
    {
        // 128 / 255f comes back as exactly 128 in an 8-bit channel, which is the blue of Navy.
        var list = new DrawList { background = new Color(0, 0, 128 / 255f) };
        foreach (var p in Placements) list.Add(SpriteAt(p.x, 150, p.flipX, p.flipY, p.rot, p.tint));
        using var shot = Render(list);

        Assert.Equal((1280, 720), (shot.width, shot.height));
        foreach (var p in Placements)
        {
            int cx = (int)p.x;
            var what = $"sprite at x={p.x} flipX={p.flipX} flipY={p.flipY} rotation={p.rot}";
            // The quarter turn is clockwise, so the bottom left texel moves to the top left: red,
            // green / blue, white becomes blue, red / white, green. The tint multiplies channels:
            // under red, red and white come out red, green and blue come out black.
            shot.AssertColor(cx - 50, 100, p.quadrants[0], what + " top left");
            shot.AssertColor(cx + 50, 100, p.quadrants[1], what + " top right");
            shot.AssertColor(cx - 50, 200, p.quadrants[2], what + " bottom left");
            shot.AssertColor(cx + 50, 200, p.quadrants[3], what + " bottom right");
            // Nearest-neighbour filtering: no blend at the seam between two texels.
            shot.AssertColor(cx - 2, 100, p.quadrants[0], what + " left of the seam");
            shot.AssertColor(cx + 1, 100, p.quadrants[1], what + " right of the seam");
        }
        shot.AssertColor(10, 10, Navy, "background");
        // The sprites span y = 50 to 250, so row 270 must be untouched background.
        shot.AssertColor(150, 270, Navy, "below the first sprite");
    }

    [Fact]
    public void RectanglesTurnAboutTheirCentre()
    {
        var list = new DrawList { background = new Color(0, 0, 128 / 255f) };
        list.Add(new DrawCommand { kind = DrawKind.Rect, center = new(300, 400), size = new(200, 100), color = Color.yellow });
        list.Add(new DrawCommand { kind = DrawKind.Rect, center = new(700, 400), size = new(200, 100), rotation = 90, color = Color.yellow });
        list.Add(new DrawCommand { kind = DrawKind.Rect, center = new(1000, 400), size = new(200, 100), color = Color.red.WithAlpha(0) });
        using var shot = Render(list);

        // The drawn form of Color.yellow, which is not pure (255, 255, 0).
        var yellow = (255, 235, 4);
        shot.AssertColor(300, 400, yellow, "centre");
        // The flat rectangle covers x 200 to 400 and y 350 to 450: 210 is inside, and row 340 is
        // outside.
        shot.AssertColor(210, 400, yellow, "wide end");
        shot.AssertColor(300, 340, Navy, "above the flat one");
        // Turned by 90 degrees about (700, 400), it covers x 650 to 750 and y 300 to 500. Without
        // the turn, row 320 would be background and x = 780 yellow; a turn about a corner would
        // miss these points too.
        shot.AssertColor(700, 320, yellow, "top of the turned one");
        shot.AssertColor(780, 400, Navy, "beside the turned one");
        shot.AssertColor(1000, 400, Navy, "a clear rectangle");
    }

    [Fact]
    public void ScreenshotsAreOpaqueWithTranslucentDrawingBlendedIn()
    {
        var list = new DrawList { background = new Color(0, 0, 128 / 255f) };
        list.Add(new DrawCommand { kind = DrawKind.Rect, center = new(300, 300), size = new(200, 200), color = Color.white.WithAlpha(0.5f) });
        list.Add(SpriteAt(700, 300, tint: Color.white.WithAlpha(0.25f)));
        using var shot = Render(list);
        // Blending the alpha channel like the colours would leave 0.5 * 0.5 + 0.5 * 1 = 0.75 under
        // the rectangle, and the saved picture would be see-through there. The expected blue is
        // 0.5 * 255 + 0.5 * 128 = 191.5, rounded to 192.
        Assert.Equal(0, shot.TranslucentPixels());
        // White at half strength over navy, as a viewer of the window sees it.
        shot.AssertColor(300, 300, (128, 128, 192), "half-transparent white over navy");
    }

    [Fact]
    public void TextShowsLatinOneLettersAndFallsBackForOthers()
    {
        var list = new DrawList { background = Color.black };
        list.Add(Text("Ñ", 100, 100, 100, 80, 40));
        list.Add(Text("?", 300, 100, 100, 80, 40));
        list.Add(Text("中", 500, 100, 100, 80, 40));
        list.Add(Text("ç", 700, 100, 100, 80, 40));
        list.Add(Text("c", 900, 100, 100, 80, 40));
        list.Add(Text("Ñandú àèìòù ção 😀", 640, 300, 1200, 80, 40));
        using var shot = Render(list);

        // The mask is relative to its region and the texts have equal boxes at whole-pixel
        // centres, so the same glyph gives the same mask wherever it stands. "?" at 300 is the
        // reference: 中 must match it, Ñ must not.
        bool[] Glyph(int cx) => shot.Mask(cx - 50, 60, 100, 80, Black);
        Assert.NotEqual(Glyph(300), Glyph(100));
        Assert.Equal(Glyph(300), Glyph(500));
        Assert.NotEqual(Glyph(900), Glyph(700));
        // Ink is null when nothing was drawn, so this only asks that the mixed string, with an
        // emoji that takes two chars, leaves some pixels.
        Assert.NotNull(shot.Ink(40, 260, 1200, 80, Black));
    }

    [Fact]
    public void TextIsAlignedWrappedAndScaledInWholeSteps()
    {
        var list = new DrawList { background = Color.black };
        // Boxes 300 px wide from x = 100 and x = 500.
        list.Add(Text("left", 250, 100, 300, 60, 20, TextAlign.Left));
        list.Add(Text("right", 650, 100, 300, 60, 20, TextAlign.Right));
        list.Add(Text("centre", 1050, 100, 300, 60, 20));
        list.Add(Text("one two three four", 250, 400, 140, 300, 20, TextAlign.Left, wrap: true));
        list.Add(Text("one two three four", 800, 400, 140, 300, 20, TextAlign.Left, wrap: false));
        list.Add(Text("H", 100, 600, 100, 100, 34));
        using var shot = Render(list);

        // Null from Ink makes .Value throw, so text that is missing altogether fails the test
        // here. The few pixels of allowance leave room for the blank columns around a glyph.
        var left = shot.Ink(100, 60, 300, 80, Black)!.Value;
        Assert.InRange(left.minX, 100, 104);
        var right = shot.Ink(500, 60, 300, 80, Black)!.Value;
        Assert.InRange(right.maxX, 794, 799);
        var centre = shot.Ink(900, 60, 300, 80, Black)!.Value;
        Assert.InRange((centre.minX + centre.maxX) / 2, 1044, 1056);

        var wrapped = shot.Ink(180, 250, 140, 300, Black)!.Value;
        // The unwrapped line may run out of its 140 px box (x 730 to 870), so the search reaches
        // from 600 to the screen's right edge.
        var single = shot.Ink(600, 250, 680, 300, Black)!.Value;
        Assert.True(wrapped.maxY - wrapped.minY > 2 * (single.maxY - single.minY),
            $"wrapped text spans {wrapped.maxY - wrapped.minY} rows, one line {single.maxY - single.minY}");
        // The wrapped box is centred on 250 and 140 px wide, so it ends at x = 320.
        Assert.True(wrapped.maxX < 320, $"wrapped text reaches x={wrapped.maxX}");

        // 34 px rounds to three steps of the 10 px font: an H is 7 font pixels tall, 21 screen pixels.
        var h = shot.Ink(50, 550, 100, 100, Black)!.Value;
        // Ink's bounds are inclusive, hence the + 1: rows 590 to 610 are 21 rows.
        Assert.Equal(21, h.maxY - h.minY + 1);
    }

    /// <summary>
    /// Virtual y runs upwards, so the window's top left (0, 0) becomes (0, 720). For the square
    /// window the scale is min(1000 / 1280, 1000 / 720) = 0.78125, and x = 500 gives 500 / 0.78125
    /// = 640. Points on the bars are not clamped: x = 100 with a bar of 320 gives -220.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 0, 720)]
    [InlineData(1280, 720, 640, 360, 640, 360)]
    [InlineData(1920, 1080, 1920, 1080, 1280, 0)]
    // A square window: bars above and below, the picture 562.5 px tall from y = 218.75.
    [InlineData(1000, 1000, 500, 218.75, 640, 720)]
    [InlineData(1000, 1000, 0, 781.25, 0, 0)]
    // A wide window: bars left and right, the picture 1280 px wide from x = 320.
    [InlineData(1920, 720, 320, 720, 0, 0)]
    [InlineData(1920, 720, 100, 0, -220, 720)]
    public void WindowPixelsMapToTheLetterboxedVirtualScreen(float w, float h, float x, float y, float vx, float vy)
    {
        var v = RaylibBackend.WindowToVirtual(new Vector2(x, y), w, h, 1280, 720);
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
    }
}
