using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// How a canvas's reference rectangle fits the screen: scaled uniformly to the largest size that
/// fits, centred, with bars on the sides or at the top and bottom (letterboxing).
/// </summary>
public readonly record struct CanvasFit(float scale, float offsetX, float offsetY, Vector2 reference)
{
    public static CanvasFit For(Vector2 reference, Screen screen)
    {
        float rw = reference.X > 0 ? reference.X : screen.width;
        float rh = reference.Y > 0 ? reference.Y : screen.height;
        if (rw <= 0 || rh <= 0) return new CanvasFit(1f, 0f, 0f, new Vector2(rw, rh));
        float k = MathF.Min(screen.width / rw, screen.height / rh);
        return new CanvasFit(k, (screen.width - rw * k) * 0.5f, (screen.height - rh * k) * 0.5f, new Vector2(rw, rh));
    }

    /// <summary>A rectangle in canvas pixels (y up, origin bottom left) to screen pixels (origin top left, y down).</summary>
    public Rect ToScreen(in Rect canvasRect) =>
        new(offsetX + canvasRect.x * scale, offsetY + (reference.Y - canvasRect.yMax) * scale, canvasRect.width * scale, canvasRect.height * scale);

    /// <summary>A screen point with origin bottom left (y up, as input reports it) to canvas pixels (y up).</summary>
    public Vector2 FromScreenBottomLeft(Vector2 p) =>
        scale == 0 ? Vector2.Zero : new Vector2((p.X - offsetX) / scale, (p.Y - offsetY) / scale);
}

/// <summary>
/// Lays out interface rectangles with the usual anchor rules, in a canvas's reference pixels
/// (x right, y up, origin at the bottom left of the canvas), and maps them to the screen.
/// </summary>
/// <remarks>
/// The anchors are fractions of the parent rectangle (the nearest ancestor with a <see cref="UIRect"/>,
/// or the canvas for top-level ones). Along each axis the size is <c>sizeDelta</c> plus the span
/// between the anchors; the pivot sits at <c>anchoredPosition</c> from the point between the anchors
/// that the pivot selects. An object's local scale scales it, and its children, about its pivot.
/// </remarks>
public static class UILayout
{
    /// <summary>Placement of an element: its rectangle before its own scale in the space of <see cref="offset"/>/<see cref="scale"/>.</summary>
    internal struct Frame
    {
        /// <summary>Unscaled rectangle, in the space that (offset, scale) maps to canvas pixels.</summary>
        public Rect local;
        /// <summary>Maps this element's children's space to canvas pixels: canvas = offset + scale * p.</summary>
        public Vector2 offset, scale;
        /// <summary>The element's rectangle in canvas pixels, after every scale.</summary>
        public Rect canvasRect;

        public static Frame ForCanvas(Vector2 reference)
        {
            var r = new Rect(0, 0, reference.X, reference.Y);
            return new Frame { local = r, offset = Vector2.Zero, scale = Vector2.One, canvasRect = r };
        }
    }

    /// <summary>Places an element inside its parent's frame.</summary>
    internal static Frame Place(UIRect e, in Frame parent)
    {
        var p = parent.local;
        var aMin = p.min + e.anchorMin * p.size;
        var aMax = p.min + e.anchorMax * p.size;
        var size = aMax - aMin + e.sizeDelta;
        var pivotAt = Vector2.Lerp(aMin, aMax, e.pivot) + e.anchoredPosition;
        var min = pivotAt - e.pivot * size;
        var local = new Rect(min.X, min.Y, size.X, size.Y);

        var ls = e.transform.localScale;
        var s = new Vector2(ls.X, ls.Y);
        // Children's space -> parent's space is pivotAt + (q - pivotAt) * s; then the parent's mapping.
        var offset = parent.offset + parent.scale * (pivotAt * (Vector2.One - s));
        var scale = parent.scale * s;
        var c0 = offset + scale * local.min;
        var c1 = offset + scale * local.max;
        var canvasRect = Rect.FromMinMax(Vector2.Min(c0, c1), Vector2.Max(c0, c1));
        return new Frame { local = local, offset = offset, scale = scale, canvasRect = canvasRect };
    }

    /// <summary>The canvas an element belongs to: the nearest one on its object or an ancestor.</summary>
    public static Canvas? CanvasOf(UIRect e) => e.GetComponentInParent<Canvas>();

    internal static Frame FrameOf(UIRect e, out Canvas? canvas)
    {
        if (e.GetComponent<Canvas>() is { } own)
        {
            canvas = own;
            return Frame.ForCanvas(own.referenceResolution);
        }
        for (var t = e.transform.parent; t != null; t = t.parent)
        {
            var o = t.sceneObject;
            if (o.GetComponent<Canvas>() is { } c)
            {
                canvas = c;
                return Place(e, Frame.ForCanvas(c.referenceResolution));
            }
            if (o.GetComponent<UIRect>() is { } parentRect)
            {
                var pf = FrameOf(parentRect, out canvas);
                return Place(e, pf);
            }
        }
        canvas = null;
        var screen = e.host.screen;
        return Place(e, Frame.ForCanvas(new Vector2(screen.width, screen.height)));
    }

    /// <summary>The element's rectangle in its canvas's reference pixels (x right, y up, origin bottom left).</summary>
    public static Rect CanvasRect(UIRect e) => FrameOf(e, out _).canvasRect;

    /// <summary>How the element's canvas fits the screen (a screen-sized canvas when it has none).</summary>
    public static CanvasFit FitOf(UIRect e, Screen screen)
    {
        var canvas = CanvasOf(e);
        return CanvasFit.For(canvas != null ? canvas.referenceResolution : new Vector2(screen.width, screen.height), screen);
    }

    /// <summary>The element's rectangle in screen pixels, origin top left and y down (as the draw list uses).</summary>
    public static Rect ScreenRect(UIRect e, Screen screen) => FitOf(e, screen).ToScreen(FrameOf(e, out _).canvasRect);

    /// <summary>
    /// Whether a screen point lies in the element's rectangle. The point is in pixels with the
    /// origin at the bottom left and y up, as <see cref="InputSnapshot"/> reports touches and the mouse.
    /// </summary>
    public static bool Contains(UIRect e, Vector2 screenPointBottomLeft) => Contains(e, screenPointBottomLeft, e.host.screen);

    public static bool Contains(UIRect e, Vector2 screenPointBottomLeft, Screen screen)
    {
        var fit = FitOf(e, screen);
        return FrameOf(e, out _).canvasRect.Contains(fit.FromScreenBottomLeft(screenPointBottomLeft));
    }
}
