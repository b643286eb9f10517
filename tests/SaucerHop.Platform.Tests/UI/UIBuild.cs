/*
 * Creates UI objects with their layout values already set on a RenderHost, and compares resulting
 * rectangles. Canvas makes a root with a reference resolution, Rect hangs a UIRect under a parent,
 * and TopLeft and Centered pass Rect one shared point for both anchors and the pivot. Near is the
 * matching assertion.
 */
using System.Numerics;
using SaucerHop.Platform.Tests.Rendering;

namespace SaucerHop.Platform.Tests.UI;

/// <summary>Builds canvases and rectangles in code.</summary>
static class UIBuild
{
    public static Canvas Canvas(RenderHost t, int sortingOrder = 0, string name = "Canvas", float refW = 1280, float refH = 720)
    {
        var c = t.Object(name).AddComponent<Canvas>();
        c.referenceResolution = new Vector2(refW, refH);
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>
    /// Only the parent's sceneObject is used, so a Canvas or another UIRect will do as parent.
    /// </summary>
    public static UIRect Rect(RenderHost t, Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = t.Object(name, parent: parent.sceneObject).AddComponent<UIRect>();
        r.anchorMin = anchorMin; r.anchorMax = anchorMax; r.pivot = pivot;
        r.anchoredPosition = position; r.sizeDelta = size;
        return r;
    }

    /// <summary>Anchored and pivoted at the parent's top left corner.</summary>
    public static UIRect TopLeft(RenderHost t, Component parent, string name, Vector2 position, Vector2 size) =>
        Rect(t, parent, name, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), position, size);

    /// <summary>Anchored and pivoted at the parent's centre.</summary>
    public static UIRect Centered(RenderHost t, Component parent, string name, Vector2 position, Vector2 size) =>
        Rect(t, parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>
    /// Position and size may each be off by less than 0.001 to absorb float rounding: 10.0004
    /// matches 10, 10.002 does not.
    /// </summary>
    public static void Near(Rect expected, Rect actual)
    {
        bool ok = MathF.Abs(expected.x - actual.x) < 1e-3f && MathF.Abs(expected.y - actual.y) < 1e-3f
            && MathF.Abs(expected.width - actual.width) < 1e-3f && MathF.Abs(expected.height - actual.height) < 1e-3f;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
