/*
 * Build appends screen-pixel commands to one list, and a command added later covers an earlier
 * one, so the order of its passes matters. The world pass gathers drawables from the camera's
 * view, sorts them by a single 64-bit key and turns world positions into pixels with y pointing
 * down. The interface pass has the UI system lay itself out, then follows its element order
 * without sorting. The working lists belong to the scene's render system and are reused from frame
 * to frame, so two builds of one scene must not overlap.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace SaucerHop.Platform;

/// <summary>
/// Turns the current scene into the frame's draw list: the world seen by the main camera (sprites
/// and particles by sorting order, then creation order), the interface canvases (by sorting order,
/// parents before children), then the host's overlays. Reuses its lists: a frame in which nothing
/// is created allocates nothing.
/// </summary>
public static class RenderCollector
{
    /// <summary>The overlays of a host, drawn after everything else.</summary>
    public static OverlayList Overlays(GameHost host) => host.overlays ??= host.Shared<OverlayList>();

    /// <summary>Clears <paramref name="list"/> and fills it with what the host's current scene shows.</summary>
    public static void Build(GameHost host, DrawList list)
    {
        list.Clear();
        var scene = host.scene;
        var screen = host.screen;
        var cam = scene.mainCamera;
        // Without a main camera the background is black and the world pass is skipped, but the
        // interface and overlays are still drawn.
        list.background = cam != null ? cam.backgroundColor : Color.black;

        if (cam != null && scene.FindSystem<RenderSystem>() is { } world) BuildWorld(world, cam, screen, list, host.Shared<TileChunking>());
        if (scene.FindSystem<UISystem>() is { } ui) BuildInterface(ui, screen, list);
        BuildOverlays(host, list);
        // The host's pause and settings pages cover everything, ads included.
        host.menu.Draw(list);
    }

    // ---- world ----

    /// <summary>Sorting key: sorting order in the high half, creation order in the low half.</summary>
    internal struct SortItem
    {
        /// <summary>
        /// The order is shifted up 32 bits and the low 32 bits of the sequence are added as an
        /// unsigned number. Order -1 with sequence 5 gives -4294967291, which still sorts before
        /// order 0 with sequence 0.
        /// </summary>
        public long key;
        /// <summary>A sprite renderer, a particle system or a tile chunk.</summary>
        public object drawable;
    }

    // A cached delegate: sorting a span with it allocates nothing.
    static readonly Comparison<SortItem> byKey = static (a, b) => a.key.CompareTo(b.key);

    /// <summary>
    /// Fills the render system's scratch lists, sorts the result and emits commands from back to
    /// front. The lists are cleared before use and again after it, so they keep no references to
    /// scene objects between frames.
    /// </summary>
    static void BuildWorld(RenderSystem world, Camera cam, Screen screen, DrawList list, TileChunking chunking)
    {
        var sorted = world.sorted;
        sorted.Clear();
        var seen = world.seen;
        seen.Clear();
        var chunks = world.seenChunks;
        chunks.Clear();
        // Two opposite screen corners give the visible world rectangle. Gather gets their minimum
        // and maximum, so the rectangle stays ordered even if the view height is negative.
        var a = cam.ScreenToWorldPoint(Vector2.Zero);
        var b = cam.ScreenToWorldPoint(new Vector2(screen.width, screen.height));
        world.Gather(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)), seen, chunks, chunking);
        for (int i = 0; i < chunks.Count; i++)
            sorted.Add(new SortItem { key = ((long)chunks[i].sortingOrder << 32) + (uint)chunks[i].drawSequence, drawable = chunks[i] });
        chunks.Clear();
        for (int i = 0; i < seen.Count; i++)
        {
            var d = seen[i];
            // Gathered components are checked again here, so destroyed or inactive ones get no
            // command.
            if (d.IsDestroyed || !d.isActiveAndEnabled) continue;
            int order;
            long sequence;
            // Skipping a renderer without a sprite here is what lets AddSprite use r.sprite
            // without a null check.
            if (d is SpriteRenderer r) { if (r.sprite == null) continue; order = r.sortingOrder; sequence = r.drawSequence; }
            else if (d is ParticleSystem p) { if (p.particleCount == 0) continue; order = p.sortingOrder; sequence = p.drawSequence; }
            else continue;
            sorted.Add(new SortItem { key = ((long)order << 32) + (uint)sequence, drawable = d });
        }
        seen.Clear();
        // Span sorting is not stable, so creation order has to be part of the key; otherwise
        // drawables of equal sorting order could swap places between frames.
        if (sorted.Count > 1) CollectionsMarshal.AsSpan(sorted).Sort(byKey);

        float ppu = cam.PixelsPerUnit;
        for (int i = 0; i < sorted.Count; i++)
        {
            if (sorted[i].drawable is SpriteRenderer r) AddSprite(r, cam, ppu, screen, list);
            else if (sorted[i].drawable is ParticleSystem p) AddParticles(p, cam, ppu, screen, list);
            else if (sorted[i].drawable is TileChunk c) AddChunk(c, cam, ppu, screen, list);
        }
        sorted.Clear();
    }

    /// <summary>
    /// The camera measures pixels from the bottom and draw commands from the top: on a screen 720
    /// high, a camera y of 700 becomes 20.
    /// </summary>
    static Vector2 ToTopDown(Camera cam, Vector3 world, Screen screen)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, screen.height - s.Y);
    }

    /// <summary>
    /// Treats the rectangle as a circle of half its diagonal, so the answer holds for any rotation.
    /// A size of 30 by 40 has a reach of 25: a centre at x = -20 is kept, one at -26 is dropped.
    /// Near a corner it may keep something that is just out of sight.
    /// </summary>
    static bool OffScreen(Vector2 center, Vector2 size, Screen screen)
    {
        float reach = 0.5f * MathF.Sqrt(size.X * size.X + size.Y * size.Y);
        return center.X + reach < 0 || center.Y + reach < 0 || center.X - reach > screen.width || center.Y - reach > screen.height;
    }

    /// <summary>
    /// Reduces a 3D transform to what a draw command can hold: a centre, a positive size, one
    /// screen angle and two flips. Mirroring from the renderer, the scale and the rotation is
    /// folded into the flips, where two mirrorings of one axis cancel out.
    /// </summary>
    static void AddSprite(SpriteRenderer r, Camera cam, float ppu, Screen screen, DrawList list)
    {
        var sprite = r.sprite!;
        var t = r.transform;
        bool fx = r.flipX, fy = r.flipY;
        var ws = sprite.worldSize;
        // The quad's centre relative to the pivot, mirrored by the flips, placed by the transform.
        var local = new Vector3((0.5f - sprite.pivot.X) * ws.X * (fx ? -1f : 1f), (0.5f - sprite.pivot.Y) * ws.Y * (fy ? -1f : 1f), 0f);
        var centerWorld = t.TransformPoint(local);

        var scale = t.lossyScale;
        // The size below uses the absolute scale, so the sign has to be carried by the flip.
        if (scale.X < 0) fx = !fx;
        if (scale.Y < 0) fy = !fy;
        var q = t.rotation;
        // The turned unit axes, seen in the screen plane, show the sprite's angle, its mirroring
        // and its foreshortening.
        var ax = Vector3.Transform(Vector3.UnitX, q);
        var ay = Vector3.Transform(Vector3.UnitY, q);
        // The sign of the axes' 2D cross product tells whether the plane is mirrored. Half a turn
        // about y gives ax = (-1, 0) and ay = (0, 1), so the product is -1: the flip is toggled
        // and the angle is measured from the negated axis, giving 0 rather than 180 degrees.
        float angle;
        // A rotation that mirrors the screen plane (half a turn about y) is a horizontal flip.
        if (ax.X * ay.Y - ax.Y * ay.X < 0) { fx = !fx; angle = MathF.Atan2(-ax.Y, -ax.X); }
        else angle = MathF.Atan2(ax.Y, ax.X);
        // Length left after dropping depth: a 60 degree turn about y leaves lenX at 0.5, so the
        // sprite is drawn half as wide.
        float lenX = MathF.Sqrt(ax.X * ax.X + ax.Y * ax.Y), lenY = MathF.Sqrt(ay.X * ay.X + ay.Y * ay.Y);

        var size = new Vector2(ws.X * MathF.Abs(scale.X) * lenX * ppu, ws.Y * MathF.Abs(scale.Y) * lenY * ppu);
        var center = ToTopDown(cam, centerWorld, screen);
        if (OffScreen(center, size, screen)) return;
        float degrees = angle * (180f / MathF.PI);
        list.Add(new DrawCommand
        {
            kind = DrawKind.Sprite,
            layer = DrawLayer.World,
            sprite = sprite,
            center = center,
            size = size,
            // Counter-clockwise in the world (y up) is clockwise-negative on the screen (y down).
            rotation = degrees == 0f ? 0f : -degrees,
            color = r.color,
            flipX = fx,
            flipY = fy,
        });
    }

    static void AddChunk(TileChunk chunk, Camera cam, float ppu, Screen screen, DrawList list)
    {
        // World y points up, so half the height is subtracted from the top edge: a top left of (0,
        // 16) and a size of 16 by 16 give the centre (8, 8).
        var centerWorld = new Vector3(chunk.topLeft.X + chunk.worldSize.X / 2, chunk.topLeft.Y - chunk.worldSize.Y / 2, 0f);
        var size = chunk.worldSize * ppu;
        var center = ToTopDown(cam, centerWorld, screen);
        if (OffScreen(center, size, screen)) return;
        list.Add(new DrawCommand
        {
            kind = DrawKind.Chunk,
            layer = DrawLayer.World,
            chunk = chunk,
            center = center,
            size = size,
            color = chunk.color,
        });
    }

    /// <summary>
    /// Particles share their system's place in the sort, so they are drawn together, in pool order.
    /// Culling is done per particle, because they live in world space and may be far from the
    /// emitter.
    /// </summary>
    static void AddParticles(ParticleSystem p, Camera cam, float ppu, Screen screen, DrawList list)
    {
        var side = p.size * ppu;
        var size = new Vector2(side, side);
        var particles = p.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            var center = ToTopDown(cam, new Vector3(particles[i].position, 0f), screen);
            if (OffScreen(center, size, screen)) continue;
            list.Add(new DrawCommand
            {
                kind = DrawKind.Rect,
                layer = DrawLayer.World,
                center = center,
                size = size,
                color = p.ColorAt(particles[i].age),
            });
        }
    }

    // ---- interface ----

    /// <summary>Colour and width (in reference pixels) of the frame around the focused button.</summary>
    static readonly Color FocusColor = new(0.98f, 0.8f, 0.08f, 1f);
    const float FocusWidth = 4f;

    /// <summary>
    /// Emits an element's image before its label, so text lies on its own background. The focus
    /// frame is held back while the elements that follow are inside the focused button.
    /// </summary>
    static void BuildInterface(UISystem ui, Screen screen, DrawList list)
    {
        // Has to come first: the rectangles and fits read below must match the current screen
        // size.
        ui.Layout(screen);
        var elements = ui.elements;
        var focused = ui.focus.visible ? ui.focus.focused : null;
        Transform? focusedTransform = null;
        Rect focusedRect = default;
        float focusedWidth = 0f;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            var o = e.rect.sceneObject;
            var r = e.fit.ToScreen(e.canvasRect);
            // The focus frame goes over the focused button and everything inside it, under what follows.
            if (focusedTransform != null && !IsUnder(o.transform, focusedTransform))
            {
                // Drawn before the current element adds its commands, so this element and later
                // ones can cover the frame.
                AddFrame(list, focusedRect, focusedWidth);
                focusedTransform = null;
            }
            if (focused != null && o == focused.sceneObject)
            {
                focusedTransform = o.transform;
                focusedRect = r;
                // The width is in reference pixels: a fit scale of 1.5 makes the frame 6 screen
                // pixels wide.
                focusedWidth = FocusWidth * e.fit.scale;
            }
            var image = o.GetComponent<Image>();
            if (image != null && image.enabled)
            {
                var color = image.color;
                var button = o.GetComponent<Button>();
                // Tints a local copy; the image component keeps its own colour.
                if (button != null && button.enabled) color *= button.lookColor;
                // An image without a sprite becomes a plain rectangle in its colour.
                list.Add(new DrawCommand
                {
                    kind = image.sprite != null ? DrawKind.Sprite : DrawKind.Rect,
                    layer = DrawLayer.Interface,
                    sprite = image.sprite,
                    center = r.center,
                    size = r.size,
                    color = color,
                    flipX = e.scale.X < 0,
                    flipY = e.scale.Y < 0,
                });
            }
            var label = o.GetComponent<Label>();
            if (label != null && label.enabled && !string.IsNullOrEmpty(label.text))
            {
                list.Add(new DrawCommand
                {
                    kind = DrawKind.Text,
                    layer = DrawLayer.Interface,
                    center = r.center,
                    size = r.size,
                    color = label.color,
                    text = label.text,
                    fontSize = Math.Max(1, (int)MathF.Round(label.fontSize * e.fit.scale * MathF.Abs(e.scale.Y))),
                    align = label.alignment,
                    wrap = label.wrap,
                });
            }
        }
        // When the focused button or something inside it is the last element, nothing in the loop
        // has triggered the frame.
        if (focusedTransform != null) AddFrame(list, focusedRect, focusedWidth);
    }

    /// <summary>
    /// Walks up from the parent, so a transform does not count as under itself; passing the root
    /// gives false.
    /// </summary>
    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t.parent; p != null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Four bars just outside a screen rectangle.</summary>
    static void AddFrame(DrawList list, in Rect r, float w)
    {
        void Bar(float cx, float cy, float sx, float sy) => list.Add(new DrawCommand
        {
            kind = DrawKind.Rect, layer = DrawLayer.Interface, center = new Vector2(cx, cy), size = new Vector2(sx, sy), color = FocusColor,
        });
        // The upper and lower bars are longer by twice the width to fill the corners. Around a 100
        // by 40 rectangle with width 4 they are 108 by 4, and the side bars 4 by 40.
        var c = r.center;
        Bar(c.X, r.yMin - w / 2, r.width + 2 * w, w);
        Bar(c.X, r.yMax + w / 2, r.width + 2 * w, w);
        Bar(r.xMin - w / 2, c.Y, w, r.height);
        Bar(r.xMax + w / 2, c.Y, w, r.height);
    }

    // ---- overlays ----

    static void BuildOverlays(GameHost host, DrawList list)
    {
        var overlays = Overlays(host);
        for (int i = 0; i < overlays.Count; i++)
        {
            var overlay = overlays[i];
            if (!overlay.visible) continue;
            // Marks where this overlay's commands begin, so the layer is rewritten on those alone.
            int first = list.commands.Count;
            overlay.Draw(host, list);
            // Taken after Draw, since adding commands may replace the list's inner array. The span
            // is needed to change the structs in place; the list's indexer would return copies.
            var added = CollectionsMarshal.AsSpan(list.commands)[first..];
            for (int k = 0; k < added.Length; k++) added[k].layer = DrawLayer.Overlay;
        }
    }
}
