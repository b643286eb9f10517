/*
 * Tests how canvas elements get their rectangles, how the canvas is fitted into the window, and in
 * what order things are drawn. The tests build elements under a canvas of 1280×720 units and
 * compare hand-worked numbers with UILayout, the UISystem's element list or the draw commands.
 * Three kinds of coordinates meet here: canvas units with y up, screen rectangles from the top
 * left with y down, and pointer positions from the bottom left with y up. Mixing them up is the
 * mistake many of the expected numbers are chosen to catch.
 */
using System.Numerics;
using SaucerHop.Platform.Tests.Rendering;
using static SaucerHop.Platform.Tests.UI.UIBuild;

namespace SaucerHop.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// A side's length is the anchor span times the canvas side plus sizeDelta. The pivot point
    /// sits at that same fraction between the anchors, moved by anchoredPosition. In the bottom bar
    /// row, the width is 1280 - 100 = 1180 and the left edge 640 - 0.5 × 1180 = 50.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle in canvas pixels (y up)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 200, 100, 640, 360, 200, 100)]  // centred, moved
    [InlineData(0, 1, 0, 1, 0, 1, 10, -10, 100, 50, 10, 660, 100, 50)]                     // top left corner
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20, 10, 10, 1260, 700)]               // stretched with a margin
    [InlineData(0, 0, 1, 0, 0.5f, 0, 0, 20, -100, 80, 50, 20, 1180, 80)]                  // bottom bar
    [InlineData(1, 0.5f, 1, 0.5f, 1, 0.5f, -30, 0, 60, 60, 1190, 330, 60, 60)]             // right edge
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0, 0, 0, 0, 0, 40, 320, 360, 640, 40)]           // anchors apart on x only
    public void AnchorsPivotPositionAndSizeFollowTheUsualRules(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        using var t = new RenderHost();
        var canvas = Canvas(t);
        var r = Rect(t, canvas, "R", new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));
        Near(new Rect(x, y, w, h), UILayout.CanvasRect(r));
    }

    [Fact]
    public void ChildrenAnchorToTheirParentsRectangle_AndScaleWithIt()
    {
        using var t = new RenderHost();
        var canvas = Canvas(t);
        // The centre is (640 + 100, 360), which is also the pivot that the scaling below keeps in
        // place.
        var panel = Centered(t, canvas, "Panel", new(100, 0), new(400, 200));              // (540..940, 260..460)
        // Anchor and pivot are both the top right corner, so the left edge is 940 - 10 - 40 = 890
        // and the bottom 460 - 10 - 40 = 410.
        var close = Rect(t, panel, "Close", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(40, 40));
        var fill = Rect(t, panel, "Fill", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20));
        Near(new Rect(890, 410, 40, 40), UILayout.CanvasRect(close));
        Near(new Rect(550, 270, 380, 180), UILayout.CanvasRect(fill));

        // Doubling the panel about its pivot (740, 360) doubles its children around the same point.
        panel.transform.localScale = new Vector3(2, 2, 1);
        Near(new Rect(340, 160, 800, 400), UILayout.CanvasRect(panel));
        // The left edge was 150 right of the pivot and is now 300, so 740 + 300 = 1040. The bottom
        // goes from 50 to 100 above it, 460. The child's own localScale is untouched; the growth
        // comes from its parent.
        Near(new Rect(1040, 460, 80, 80), UILayout.CanvasRect(close));
    }

    /// <summary>
    /// Lays out twice with one change in between, so a result kept from the first pass must not
    /// survive a change that affects it. Canvases come in sorting order, and within one a parent
    /// comes before its children. "nothing" matches no case and checks that a repeated layout stays
    /// the same.
    /// </summary>
    [Theory]
    // a change between two layouts of a standing interface => the elements laid out after it, in order
    [InlineData("nothing", "Panel,Child,Other")]
    [InlineData("move", "Panel,Child,Other")]
    [InlineData("size", "Panel,Child,Other")]
    [InlineData("scale", "Panel,Child,Other")]
    [InlineData("switch off", "Panel,Other")]
    [InlineData("re-parent", "Panel,Other,Child")]
    [InlineData("add", "Panel,Child,New,Other")]
    [InlineData("destroy", "Panel,Other")]
    [InlineData("canvas order", "Other,Panel,Child")]
    [InlineData("canvas off", "Other")]
    [InlineData("reference", "Panel,Child,Other")]
    [InlineData("screen", "Panel,Child,Other")]
    public void A_layout_that_stands_still_follows_every_change_made_to_it(string change, string laidOut)
    {
        using var t = new RenderHost();
        var canvas = Canvas(t);
        var panel = Centered(t, canvas, "Panel", new(100, 0), new(400, 200));
        var child = Rect(t, panel, "Child", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(40, 40));
        var second = Canvas(t, sortingOrder: 1, name: "Second");
        Centered(t, second, "Other", new(-200, 0), new(100, 100));
        var ui = t.scene.FindSystem<UISystem>()!;
        // This first pass is needed so that the second one meets an existing layout instead of
        // building from nothing.
        ui.Layout(t.host.screen);
        switch (change)
        {
            case "move": panel.anchoredPosition = new(0, 50); break;
            case "size": child.sizeDelta = new(80, 20); break;
            case "scale": panel.transform.localScale = new Vector3(2, 2, 1); break;
            case "switch off": child.sceneObject.SetActive(false); break;
            // Child joins the second canvas as its last element, so it moves behind Other in the
            // list.
            case "re-parent": child.transform.SetParent(second.transform, false); break;
            case "add": Centered(t, panel, "New", Vector2.Zero, new(10, 10)); break;
            // The step lets the host carry out the destruction before the next layout.
            case "destroy": t.scene.Destroy(child.sceneObject); t.host.Step(); break;
            // 2 is above the second canvas's 1, so Other now comes first.
            case "canvas order": canvas.sortingOrder = 2; break;
            case "canvas off": canvas.enabled = false; break;
            case "reference": canvas.referenceResolution = new(640, 360); break;
            // The canvas rectangles stay as they were; the fit changes, to a scale of 1000 / 1280
            // = 0.78125.
            case "screen": t.host.screen.width = 1000; break;
        }
        ui.Layout(t.host.screen);
        Assert.Equal(laidOut.Split(','), ui.elements.Select(e => e.rect.name));
        // The names alone would miss a stale position, so each stored rectangle and fit is
        // compared with one worked out directly from the element.
        foreach (var e in ui.elements)
        {
            Near(UILayout.CanvasRect(e.rect), e.canvasRect);
            Assert.Equal(UILayout.FitOf(e.rect, t.host.screen), e.fit);
        }
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the space left over is split
    /// evenly. For 1000×1000 that is 0.78125, a picture 562.5 high and (1000 - 562.5) / 2 = 218.75
    /// on each side. For 2560×720 it is 1, with 640 left and right.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    [InlineData(1000, 1000, 0.78125f, 0f, 218.75f)]   // bars above and below
    [InlineData(2560, 720, 1f, 640f, 0f)]              // bars left and right
    public void CanvasIsLetterboxedIntoAnyWindow(int screenW, int screenH, float k, float offX, float offY)
    {
        using var t = new RenderHost(screenW, screenH);
        var canvas = Canvas(t);
        var r = TopLeft(t, canvas, "Corner", new(10, -10), new(100, 50));
        var screenRect = UILayout.ScreenRect(r, t.host.screen);
        // Screen pixels from the top left, y down.
        Near(new Rect(offX + 10 * k, offY + 10 * k, 100 * k, 50 * k), screenRect);

        var label = r.sceneObject.AddComponent<Label>();
        label.text = "Muertes";
        label.fontSize = 40;
        var c = Assert.Single(t.Draw().commands);
        Assert.Equal((DrawKind.Text, DrawLayer.Interface, "Muertes"), (c.kind, c.layer, c.text));
        // The font follows the scale but is rounded to a whole number: 40 × 0.78125 = 31.25 gives
        // 31.
        Assert.Equal((int)MathF.Round(40 * k), c.fontSize);
        Assert.Equal(screenRect.center, c.center);
        Assert.Equal(screenRect.size, c.size);
    }

    [Fact]
    public void HitTestingTakesPointsWithTheOriginAtTheBottomLeft()
    {
        using var t = new RenderHost();
        var canvas = Canvas(t);
        var corner = TopLeft(t, canvas, "Corner", new(10, -10), new(100, 50)); // top-down (10..110, 10..60)
        // 20 down from the top is 700 up from the bottom, inside the element's 660..710.
        Assert.True(UILayout.Contains(corner, new Vector2(20, 720 - 20)));
        Assert.False(UILayout.Contains(corner, new Vector2(20, 20)));       // would be inside if y went down
        Assert.True(UILayout.Contains(corner, new Vector2(110, 660)));      // edges count
        Assert.False(UILayout.Contains(corner, new Vector2(111, 700)));

        // No frame or layout runs after the resize, so the check must use the screen's present
        // size.
        t.host.screen.width = 1000; t.host.screen.height = 1000;           // 0.78125, bars of 218.75
        // 10 px past the bar is 12.8 canvas units both across and down, just inside the edge at
        // 10.
        Assert.True(UILayout.Contains(corner, new Vector2(10, 1000 - 218.75f - 10)));
        Assert.False(UILayout.Contains(corner, new Vector2(10, 1000 - 5)));   // in the top bar
    }

    [Fact]
    public void DrawsCanvasesBySortingOrder_ParentsBeforeChildren_InHierarchyOrder()
    {
        using var t = new RenderHost();
        t.Camera();
        var world = t.Object("Ship").AddComponent<SpriteRenderer>();
        world.sprite = RenderHost.Sprite(name: "ship");
        // Created before the back canvas but with the higher order, so its red popup must be drawn
        // after everything on Back.
        var front = Canvas(t, sortingOrder: 1, name: "Front");
        var back = Canvas(t, sortingOrder: 0, name: "Back");
        Centered(t, front, "Popup", default, new(100, 100)).sceneObject.AddComponent<Image>().color = Color.red;

        var panel = Centered(t, back, "Panel", default, new(600, 400));
        panel.sceneObject.AddComponent<Image>().sprite = RenderHost.Sprite(name: "panel");
        var title = Centered(t, panel, "Title", new(0, 150), new(500, 60));
        title.sceneObject.AddComponent<Label>().text = "Opciones";
        var hidden = Centered(t, panel, "Hidden", default, new(10, 10));
        hidden.sceneObject.AddComponent<Image>();
        hidden.sceneObject.SetActive(false);
        // A child of the title and not of the panel, so its green must come right after the
        // title's text and before the blue of the later sibling. That tells a depth-first walk
        // from a level-by-level one.
        var icon = Centered(t, title, "Icon", default, new(20, 20));
        var iconImage = icon.sceneObject.AddComponent<Image>();
        iconImage.color = Color.green;
        var off = Centered(t, panel, "Off", default, new(10, 10));
        // Here the object stays active and the image alone is switched off, unlike "Hidden" above;
        // neither may produce a command.
        off.sceneObject.AddComponent<Image>().enabled = false;
        var later = Centered(t, panel, "Later", default, new(10, 10));
        later.sceneObject.AddComponent<Image>().color = Color.blue;
        var hiddenCanvas = Canvas(t, sortingOrder: 5, name: "Hidden canvas");
        Centered(t, hiddenCanvas, "X", default, new(10, 10)).sceneObject.AddComponent<Image>();
        hiddenCanvas.enabled = false;

        var list = t.Draw();
        // Reduces a command to its layer, kind and one telling value, so the whole drawing order
        // can be compared as a list of strings. An image without a sprite shows up as a rectangle
        // in its colour.
        string Describe(DrawCommand c) => c.kind switch
        {
            DrawKind.Sprite => $"{c.layer} sprite {c.sprite!.name}",
            DrawKind.Text => $"{c.layer} text {c.text}",
            _ => $"{c.layer} rect {c.color}",
        };
        Assert.Equal(new[]
        {
            "World sprite ship",
            "Interface sprite panel",
            "Interface text Opciones",
            $"Interface rect {Color.green}",
            $"Interface rect {Color.blue}",
            $"Interface rect {Color.red}",
        }, list.commands.Select(Describe));
        var panelCmd = list.commands[1];
        Assert.Equal((new Vector2(640, 360), new Vector2(600, 400)), (panelCmd.center, panelCmd.size));
        var titleCmd = list.commands[2];
        // The canvas's +150 becomes 210 on the screen, as y is turned over on the way.
        Assert.Equal(new Vector2(640, 360 - 150), titleCmd.center); // up in the canvas is up the screen
    }

    sealed class Card : IOverlay
    {
        public bool visible { get; set; } = true;
        public bool blocksInput => true;
        /// <summary>
        /// Adds one command, so the overlay's presence and place can be read from the list of
        /// layers.
        /// </summary>
        public void Draw(GameHost host, DrawList list) =>
            list.Add(new DrawCommand { kind = DrawKind.Rect, center = new(640, 360), size = new(1280, 720), color = Color.black });
    }

    [Fact]
    public void OverlaysDrawLast_OnlyWhileVisible()
    {
        using var t = new RenderHost();
        var canvas = Canvas(t);
        Centered(t, canvas, "Banner", default, new(300, 50)).sceneObject.AddComponent<Image>();
        var card = new Card();
        RenderCollector.Overlays(t.host).Add(card);
        Assert.Equal(new[] { DrawLayer.Interface, DrawLayer.Overlay }, t.Draw().commands.Select(c => c.layer));
        // Still registered, so its command must vanish because of visible alone.
        card.visible = false;
        Assert.Equal(new[] { DrawLayer.Interface }, t.Draw().commands.Select(c => c.layer));
    }
}
