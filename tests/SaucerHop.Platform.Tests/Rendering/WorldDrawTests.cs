using SaucerHop.Testing;
using System.Numerics;

namespace SaucerHop.Platform.Tests.Rendering;

/// <summary>
/// 1280×720 with a camera showing 10 units from bottom to top: 72 pixels per unit, the camera's
/// position at the screen centre (640, 360), y down on screen.
/// </summary>
public class WorldDrawTests
{
    static SpriteRenderer Put(RenderHost t, string name, Vector2 at, Sprite? sprite = null, int order = 0)
    {
        var r = t.Object(name, at).AddComponent<SpriteRenderer>();
        r.sprite = sprite ?? RenderHost.Sprite();
        r.sortingOrder = order;
        return r;
    }

    static DrawCommand Single(DrawList list) => Assert.Single(list.commands);

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 640f, 360f)]
    [InlineData(2f, 1f, 0f, 0f, 784f, 288f)]
    [InlineData(2f, 1f, 1f, -2f, 712f, 144f)]
    [InlineData(-8f, -4f, 0f, 0f, 64f, 648f)]
    public void SpriteCentreLandsWhereTheCameraSeesIt(float x, float y, float camX, float camY, float px, float py)
    {
        using var t = new RenderHost();
        var cam = t.Camera(new Vector2(camX, camY));
        cam.backgroundColor = new Color(0.2f, 0.3f, 0.4f);
        Put(t, "Box", new Vector2(x, y)).color = new Color(1f, 0.5f, 0.25f, 0.5f);
        var list = t.Draw();
        var c = Single(list);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), c.color);
        Assert.Equal((DrawKind.Sprite, DrawLayer.World, "box"), (c.kind, c.layer, c.sprite!.name));
        Near(new Vector2(px, py), c.center);
        Near(new Vector2(72, 72), c.size);
        Assert.Equal(0f, c.rotation);
        Assert.Equal(cam.backgroundColor, list.background);
    }

    [Fact]
    public void ScreenHeightAlwaysShowsTheViewHeight()
    {
        using var t = new RenderHost(640, 480);
        t.Camera(viewHeight: 6);
        Put(t, "Box", new Vector2(1, 0), RenderHost.Sprite(32, 16)); // 2×1 units
        var c = Single(t.Draw());
        Near(new Vector2(80f * 2, 80f), c.size);
        Near(new Vector2(320 + 80, 240), c.center);
    }

    [Fact]
    public void PivotPlacesTheSpriteAroundTheObjectAndTurnsAndMirrorsWithIt()
    {
        using var t = new RenderHost();
        t.Camera();
        var bottom = RenderHost.Sprite(pivot: new Vector2(0.5f, 0f));
        var r = Put(t, "Standing", Vector2.Zero, bottom);
        // Pivot at the bottom: the 1-unit sprite stands on the object's position.
        Near(new Vector2(640, 360 - 36), Single(t.Draw()).center);

        // A quarter turn counter-clockwise lays it to the left of the object; on screen that is -90 (clockwise is positive).
        r.transform.localRotation = Rotations.AboutZ(90);
        var c = Single(t.Draw());
        Near(new Vector2(640 - 36, 360), c.center);
        Assert.Equal(-90f, c.rotation, 3);

        // Upside down by a negative y scale: it hangs below the object, flipped vertically.
        r.transform.localRotation = Quaternion.Identity;
        r.transform.localScale = new Vector3(1, -1, 1);
        c = Single(t.Draw());
        Near(new Vector2(640, 360 + 36), c.center);
        Assert.Equal((false, true), (c.flipX, c.flipY));
        Near(new Vector2(72, 72), c.size);
    }

    [Theory]
    [InlineData(-1f, false, 0f, true)]   // negative x scale
    [InlineData(1f, true, 0f, true)]     // flipX
    [InlineData(-1f, true, 0f, false)]   // both cancel out
    [InlineData(1f, false, 180f, true)]  // half a turn about y mirrors the screen plane
    public void HorizontalMirroringFlipsAboutThePivot(float scaleX, bool flipX, float yTurn, bool flipped)
    {
        using var t = new RenderHost();
        t.Camera();
        var r = Put(t, "Arrow", Vector2.Zero, RenderHost.Sprite(pivot: new Vector2(0f, 0.5f)));
        r.flipX = flipX;
        r.transform.localScale = new Vector3(scaleX, 2, 1);
        r.transform.localRotation = Rotations.Euler(0, yTurn, 0);
        var c = Single(t.Draw());
        Assert.Equal((flipped, false), (c.flipX, c.flipY));
        Near(new Vector2(72, 144), c.size);
        // The left-edge pivot stays on the object: the sprite reaches right, or left when mirrored.
        Near(new Vector2(flipped ? 640 - 36 : 640 + 36, 360), c.center);
        Assert.Equal(0f, c.rotation, 3);
    }

    [Fact]
    public void ChildrenFollowTheirParentsPlacement()
    {
        using var t = new RenderHost();
        t.Camera();
        var parent = t.Object("Ship", new Vector2(1, 0));
        parent.transform.localRotation = Rotations.AboutZ(90);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = t.Object("Glow", new Vector2(1, 0), parent).AddComponent<SpriteRenderer>();
        child.sprite = RenderHost.Sprite();
        var c = Single(t.Draw());
        // (1,0) in the parent: turned to (0,1), doubled to (0,2), moved to (1,2).
        Near(new Vector2(640 + 72, 360 - 144), c.center);
        Near(new Vector2(144, 144), c.size);
        Assert.Equal(-90f, c.rotation, 3);
    }

    [Fact]
    public void DrawsBySortingOrderThenCreationOrder_AndSkipsWhatIsHidden()
    {
        using var t = new RenderHost();
        t.Camera();
        Put(t, "top", Vector2.Zero, RenderHost.Sprite(name: "top"), order: 5);
        Put(t, "first", Vector2.Zero, RenderHost.Sprite(name: "first"));
        Put(t, "back", Vector2.Zero, RenderHost.Sprite(name: "back"), order: -3);
        Put(t, "second", Vector2.Zero, RenderHost.Sprite(name: "second"));
        Put(t, "off", Vector2.Zero).enabled = false;
        Put(t, "inactive", Vector2.Zero).sceneObject.SetActive(false);
        Put(t, "empty", Vector2.Zero).sprite = null;
        Put(t, "far away", new Vector2(100, 0));
        var parentOff = t.Object("Hidden parent");
        Put(t, "under hidden", Vector2.Zero).transform.SetParent(parentOff.transform);
        parentOff.SetActive(false);

        var names = t.Draw().commands.Select(c => c.sprite!.name).ToArray();
        Assert.Equal(new[] { "back", "first", "second", "top" }, names);
    }

    [Fact]
    public void WithoutACameraOnlyTheBackgroundIsLeft()
    {
        using var t = new RenderHost();
        Put(t, "Box", Vector2.Zero);
        var list = t.Draw();
        Assert.Empty(list.commands);
        Assert.Equal(Color.black, list.background);
    }

    /// <summary>The main camera as cameras are switched off, destroyed, created later and carried into the next scene.</summary>
    [Fact]
    public void TheMainCameraIsTheTaggedOneElseTheFirstThatIsOn_AcrossChangesAndSceneLoads()
    {
        var scenes = new CodeScenes()
            .Add("One", s =>
            {
                s.CreateObject("A").AddComponent<Camera>();
                var kept = s.CreateObject("Kept");
                kept.AddComponent<Camera>();
                s.MarkSurvivor(kept);
                s.CreateObject("B").AddComponent<Camera>();
            })
            .Add("Two", s => s.CreateObject("Own").AddComponent<Camera>());
        using var t = new TestHost(scenes);
        t.host.scenes.LoadNow("One");
        string? Main() => t.scene.mainCamera?.name;
        Assert.Equal("A", Main());
        t.scene.Find("A")!.SetActive(false);
        Assert.Equal("Kept", Main());
        t.scene.FindIncludingInactive("A")!.SetActive(true);
        var tagged = t.scene.CreateObject("Late");
        tagged.AddComponent<Camera>();
        tagged.tag = "MainCamera";
        Assert.Equal("Late", Main());
        t.scene.Destroy(tagged);
        t.scene.Destroy(t.scene.Find("A"));
        t.Frames(1);
        Assert.Equal("Kept", Main());
        // The survivor comes first in the next scene, as it does in its list of components.
        t.host.scenes.LoadNow("Two");
        Assert.Equal("Kept", Main());
        t.scene.Destroy(t.scene.Find("Kept"));
        t.Frames(1);
        Assert.Equal("Own", Main());
    }

    [Fact]
    public void TheCameraTaggedMainCameraIsUsed()
    {
        using var t = new RenderHost();
        t.Object("Other").AddComponent<Camera>().viewHeight = 100;
        t.Camera();
        Put(t, "Box", Vector2.Zero);
        Near(new Vector2(72, 72), Single(t.Draw()).size);
    }

    /// <summary>
    /// Sprites standing still since the first draw are found through the grid of cells the
    /// camera sees; whatever moves, is created, switched on, destroyed or seen by a moving camera
    /// shows exactly as without it, in sorting then creation order.
    /// </summary>
    [Fact]
    public void WhatIsDrawnFollowsTheCameraTheMovesAndTheChangesAfterTheFirstDraw()
    {
        using var t = new RenderHost();
        var cam = t.Camera();
        var near = Put(t, "Near", new Vector2(1, 1), order: 1);
        var far = Put(t, "Far", new Vector2(40, 0));
        var wall = Put(t, "Wide", new Vector2(-8.5f, 0), RenderHost.Sprite(16 * 6, 16)); // 6 units wide, centre off screen, edge on it
        var hidden = Put(t, "Hidden", new Vector2(-2, 2));
        hidden.sceneObject.SetActive(false);

        // Off screen at the first draw, so filed in the grid: a sprite under a parent that moves later.
        var holder = t.Object("Holder", new Vector2(40, 10));
        var child = Put(t, "Child", new Vector2(40, 10));
        child.transform.SetParent(holder.transform);
        string Names() => string.Join(",", t.Draw().commands.Select(c => c.center.X.ToString("0")));

        Assert.Equal("28,712", Names()); // the wide wall (centre off screen), then the near box (order 1)
        // The filed sprite moves with its parent (its own transform untouched), and again after that.
        holder.transform.position = new Vector3(1, 2, 0);
        Assert.Equal("28,712,712", Names());
        holder.transform.position = new Vector3(2, 2, 0);
        Assert.Equal("28,784,712", Names());
        t.scene.Destroy(holder);
        t.host.Step();
        far.transform.position = new Vector3(2, -1, 0);
        hidden.sceneObject.SetActive(true);
        var late = Put(t, "Late", new Vector2(-1, 0));
        Assert.Equal("784,28,496,568,712", Names());

        cam.transform.position = new Vector3(40, 0, cam.transform.position.Z);
        Assert.Equal("", Names());
        cam.transform.position = new Vector3(0, 0, cam.transform.position.Z);
        t.scene.Destroy(near.sceneObject);
        t.scene.Destroy(wall.sceneObject);
        t.host.Step();
        Assert.Equal("784,496,568", Names());
        Assert.NotNull(late);
    }

    /// <summary>
    /// A sprite filed in a grid cell far off screen at the first draw, then brought into view and
    /// moved every frame after it is switched off, emptied, re-parented or given a second renderer
    /// while still filed: in every frame it shows, it shows where its object is, and only then.
    /// </summary>
    [Theory]
    [InlineData("parent")]      // its parent moves, its own transform untouched
    [InlineData("reparent")]    // put under a still parent, which then moves
    [InlineData("object")]      // its object switched off, moved, switched on again
    [InlineData("renderer")]    // its renderer switched off, moved, switched on again
    [InlineData("sprite")]      // its sprite taken away, moved, given back
    [InlineData("second")]      // a second renderer added to its object, then moved
    [InlineData("replaced")]    // its renderer destroyed as it moves, a new one added the next frame
    public void AFiledSpriteChangedThenMovedIsDrawnWhereItIsInEveryFrame(string change)
    {
        using var t = new RenderHost();
        t.Camera();
        var far = new Vector2(40, 10);
        var holder = t.Object("Holder", far);
        var box = Put(t, "Box", far);
        if (change == "parent") box.transform.SetParent(holder.transform);
        var o = box.sceneObject;
        var sprite = box.sprite;
        Assert.Empty(t.Draw().commands); // filed in its cell, which the camera does not see

        var renderers = new List<SpriteRenderer> { box };
        Vector3 Path(int frame) => new(-4 + frame * 0.25f, frame * -0.1f, 0);
        for (int frame = 1; frame <= 16; frame++)
        {
            bool off = frame < 8 && change is "object" or "renderer" or "sprite";
            switch (change)
            {
                case "parent": holder.transform.position = Path(frame); break;
                case "reparent":
                    if (frame == 1) o.transform.SetParent(holder.transform);
                    else holder.transform.position = Path(frame);
                    break;
                case "object": o.SetActive(frame >= 8); break;
                case "renderer": box.enabled = frame >= 8; break;
                case "sprite": box.sprite = frame >= 8 ? sprite : null; break;
                case "second":
                    if (frame == 1) { var more = o.AddComponent<SpriteRenderer>(); more.sprite = sprite; renderers.Add(more); }
                    break;
                case "replaced":
                    if (frame == 1) t.scene.Destroy(box);
                    if (frame == 2) { box = o.AddComponent<SpriteRenderer>(); box.sprite = sprite; renderers = [box]; }
                    off = frame == 1;
                    break;
            }
            if (change is not ("parent" or "reparent")) o.transform.position = Path(frame);
            t.host.Step();
            var at = o.transform.position;
            bool seen = !off && MathF.Abs(at.X) < 8f && MathF.Abs(at.Y) < 4f;
            var list = t.Draw();
            Assert.True(list.commands.Count == (seen ? renderers.Count : 0), $"frame {frame}: {list.commands.Count} drawn at {at}");
            foreach (var c in list.commands) Near(new Vector2(640 + 72 * at.X, 360 - 72 * at.Y), c.center);
        }
    }

    /// <summary>
    /// A still sprite filed beyond the view's edge, given a wider sprite that reaches into the
    /// view: it is drawn (the grid looks only as far past the view as the filed sprites reached).
    /// </summary>
    [Fact]
    public void AFiledSpriteGivenAWiderOneThatReachesIntoViewIsDrawn()
    {
        using var t = new RenderHost();
        t.Camera();
        var box = Put(t, "Box", new Vector2(14, 0)); // one unit wide, the view ends at 8.9
        Assert.Empty(t.Draw().commands);
        box.sprite = RenderHost.Sprite(256, 16, name: "wide"); // sixteen units wide: from 6 to 22
        t.host.Step();
        var c = Single(t.Draw());
        Assert.Equal("wide", c.sprite!.name);
        Near(new Vector2(640 + 72 * 14, 360), c.center);
    }

    [Fact]
    public void RebuildingAnUnchangedFrameAllocatesNothing()
    {
        using var t = new RenderHost();
        t.Camera();
        for (int i = 0; i < 20; i++) Put(t, "Box", new Vector2(i % 5, i / 5), order: i % 3);
        Assert.Equal(20, t.Object("Sparks").AddComponent<ParticleSystem>().particleCount);
        var canvas = t.Object("HUD").AddComponent<Canvas>();
        var label = t.Object("Deaths", parent: canvas.sceneObject);
        label.AddComponent<UIRect>();
        label.AddComponent<Label>().text = "12";
        label.AddComponent<Image>();
        var list = new DrawList();
        RenderCollector.Build(t.host, list);
        RenderCollector.Build(t.host, list);
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 10; i++) RenderCollector.Build(t.host, list); }));
        Assert.Equal(20 + 20 + 2, list.commands.Count);
    }
}

public class SteadyFrameTests
{
    /// <summary>The mouse resting on one spot, the way a player leaves it between clicks.</summary>
    sealed class RestingMouse : IInputSource
    {
        public Vector2 at;
        public void Fill(InputSnapshot input, GameHost host) => input.SetMouse(at, false, false, false);
    }

    [Fact]
    public void FramesWithSpritesParticlesAndAHoveredButtonAllocateNothing()
    {
        using var t = new RenderHost();
        t.Camera();
        var r = t.Object("Ship").AddComponent<SpriteRenderer>();
        r.sprite = RenderHost.Sprite();
        var sparks = t.Object("Trail");
        sparks.SetActive(false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.rate = 40; ps.loop = true; ps.duration = 0.5f; ps.burst = 5;
        sparks.SetActive(true);
        var canvas = t.Object("HUD").AddComponent<Canvas>();
        var b = t.Object("Menu", parent: canvas.sceneObject);
        b.AddComponent<UIRect>();
        b.AddComponent<Image>();
        b.AddComponent<Button>();
        b.AddComponent<Label>().text = "Menu";

        var mouse = new RestingMouse { at = new Vector2(640, 360) };
        var list = new DrawList();
        for (int i = 0; i < 60; i++) { t.host.Step(mouse); RenderCollector.Build(t.host, list); }
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 30; i++) { t.host.Step(mouse); RenderCollector.Build(t.host, list); } }));
        Assert.Equal(ButtonLook.Hover, b.GetComponent<Button>()!.look);
        Assert.True(ps.particleCount > 5);
    }
}
