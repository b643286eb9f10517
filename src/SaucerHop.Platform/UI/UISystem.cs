using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>One interface rectangle placed for this frame, in drawing order.</summary>
internal struct PlacedElement
{
    public UIRect rect;
    public Canvas canvas;
    /// <summary>The rectangle in canvas pixels (y up).</summary>
    public Rect canvasRect;
    /// <summary>The scale of every object from the canvas down to this one.</summary>
    public Vector2 scale;
    public CanvasFit fit;
    /// <summary>The element's image and button as the layout found them (the first of each that is not destroyed), for hit tests.</summary>
    public Image? image;
    public Button? button;
}

/// <summary>
/// The interface of one scene: its canvases and buttons, the layout of the frame in drawing order,
/// and pointer and keyboard handling for buttons (hover, press, click, focus) before the frame hooks.
/// </summary>
internal sealed class UISystem : SceneSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sortedCanvases = new();
    readonly List<Button> buttons = new();
    internal readonly List<PlacedElement> elements = new();

    Button? pressed;
    Button? hovered;
    internal readonly UIFocus focus = new();

    internal void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); scene.structureVersion++; }
    internal void Remove(Canvas c) { canvases.Remove(c); scene.structureVersion++; }
    internal void Add(Button b) { if (!buttons.Contains(b)) buttons.Add(b); }
    internal void Remove(Button b) => buttons.Remove(b);

    internal override void Unload()
    {
        pressed = null;
        hovered = null;
        focus.Clear();
    }

    // What the last layout was made from, beyond the scene's make-up: the screen, each canvas's
    // switch and settings, each rectangle's fields (plain fields that game code sets at will) and
    // its object's scale (the only part of a placement the layout reads).
    bool laidOut;
    int laidOutVersion, laidOutOutside, laidOutWidth, laidOutHeight;
    readonly List<(int sortingOrder, Vector2 reference)> laidOutCanvases = new();
    readonly List<RectFields> laidOutRects = new();
    readonly List<bool> laidOutSwitches = new();

    // The rectangle's transform is held too: a component's object never changes, and the check runs every frame.
    readonly record struct RectFields(UIRect rect, Transform transform, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta, Vector3 scale)
    {
        public RectFields(UIRect r) : this(r, r.transform, r.anchorMin, r.anchorMax, r.pivot, r.anchoredPosition, r.sizeDelta, r.transform.localScale) { }

        public bool Unchanged() =>
            rect.anchoredPosition == anchoredPosition && rect.sizeDelta == sizeDelta
            && rect.anchorMin == anchorMin && rect.anchorMax == anchorMax && rect.pivot == pivot
            && transform.localScale == scale;
    }

    /// <summary>
    /// Lays out every active canvas (by sorting order, then creation) into <see cref="elements"/>, parents before children.
    /// The interface is laid out twice a frame (for the pointer, then for drawing) and mostly stands still: when
    /// nothing it is made from has changed, the last layout stands.
    /// </summary>
    internal void Layout(Screen screen)
    {
        if (laidOut && StillLaidOut(screen)) return;
        LayOut(screen);
        laidOut = true;
        laidOutVersion = scene.structureVersion;
        laidOutOutside = scene.outsideLayoutChanges;
        laidOutWidth = screen.width;
        laidOutHeight = screen.height;
        laidOutSwitches.Clear();
        for (int i = 0; i < canvases.Count; i++) laidOutSwitches.Add(canvases[i].enabled);
        laidOutCanvases.Clear();
        for (int i = 0; i < sortedCanvases.Count; i++) laidOutCanvases.Add((sortedCanvases[i].sortingOrder, sortedCanvases[i].referenceResolution));
        laidOutRects.Clear();
        var placed = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(elements);
        for (int i = 0; i < placed.Length; i++) laidOutRects.Add(new RectFields(placed[i].rect));
    }

    internal bool StillLaidOut(Screen screen)
    {
        // Changes of the scene's make-up that were all outside the interface (kept copies coming back) leave it standing.
        if (scene.structureVersion - laidOutVersion != scene.outsideLayoutChanges - laidOutOutside
            || laidOutWidth != screen.width || laidOutHeight != screen.height) return false;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].enabled != laidOutSwitches[i]) return false;
        var canvasesThen = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(laidOutCanvases);
        for (int i = 0; i < canvasesThen.Length; i++)
        {
            var c = sortedCanvases[i];
            if (canvasesThen[i].sortingOrder != c.sortingOrder || canvasesThen[i].reference != c.referenceResolution) return false;
        }
        var rectsThen = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(laidOutRects);
        for (int i = 0; i < rectsThen.Length; i++)
            if (!rectsThen[i].Unchanged()) return false;
        return true;
    }

    void LayOut(Screen screen)
    {
        elements.Clear();
        sortedCanvases.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || HasCanvasAbove(c)) continue;
            // Insertion keeps equal sorting orders in creation order.
            int j = sortedCanvases.Count;
            sortedCanvases.Add(c);
            while (j > 0 && sortedCanvases[j - 1].sortingOrder > c.sortingOrder) { sortedCanvases[j] = sortedCanvases[j - 1]; j--; }
            sortedCanvases[j] = c;
        }
        for (int i = 0; i < sortedCanvases.Count; i++)
        {
            var c = sortedCanvases[i];
            var fit = CanvasFit.For(c.referenceResolution, screen);
            var frame = UILayout.Frame.ForCanvas(fit.reference);
            var t = c.transform;
            for (int k = 0; k < t.childCount; k++) Walk(t.GetChild(k), c, fit, frame);
        }
    }

    static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.transform.parent; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<Canvas>() is { } other && other.isActiveAndEnabled) return true;
        return false;
    }

    void Walk(Transform t, Canvas canvas, in CanvasFit fit, in UILayout.Frame parent)
    {
        var o = t.sceneObject;
        if (o.IsDestroyed || !o.activeSelf) return;
        var frame = parent;
        // One pass over the object's components finds what the layout and the hit test need.
        UIRect? rect = null;
        Image? image = null;
        Button? button = null;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case UIRect r: rect ??= r; break;
                case Image img: image ??= img; break;
                case Button b: button ??= b; break;
            }
        }
        if (rect != null)
        {
            frame = UILayout.Place(rect, parent);
            elements.Add(new PlacedElement { rect = rect, canvas = canvas, canvasRect = frame.canvasRect, scale = frame.scale, fit = fit, image = image, button = button });
        }
        for (int k = 0; k < t.childCount; k++) Walk(t.GetChild(k), canvas, fit, frame);
    }

    /// <summary>Index in <see cref="elements"/> of the topmost element under a point that catches the pointer (an image or a button); -1 for none.</summary>
    internal int HitTest(Vector2 screenPointBottomLeft)
    {
        var placed = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(elements);
        for (int i = placed.Length - 1; i >= 0; i--)
        {
            ref readonly var e = ref placed[i];
            // The rectangle first: it is in the layout itself, while catching the pointer asks the element's image and button.
            if (!e.canvasRect.Contains(e.fit.FromScreenBottomLeft(screenPointBottomLeft))) continue;
            if (CatchesPointer(e)) return i;
        }
        return -1;
    }

    static bool CatchesPointer(in PlacedElement e)
    {
        var img = e.image;
        if (img != null && img.enabled && img.raycastTarget) return true;
        var b = e.button;
        return b != null && b.enabled;
    }

    internal override void BeforeUpdate()
    {
        if (buttons.Count == 0) { pressed = null; hovered = null; focus.Clear(); return; }
        var host = scene.host;
        var input = host.input;
        Button? clicked = null;
        Button? pressedByKey = null;

        if (RenderCollector.Overlays(host).BlocksInput)
        {
            pressed = null;
            hovered = null;
        }
        else
        {
            Layout(host.screen);

            Vector2 pos;
            bool down, up, held, cancel, touch;
            if (input.touchCount > 0)
            {
                var t = input.GetTouch(0);
                pos = t.position;
                down = t.phase == TouchPhase.Began;
                up = t.phase == TouchPhase.Ended;
                cancel = t.phase == TouchPhase.Canceled;
                held = !up && !cancel;
                touch = true;
            }
            else
            {
                pos = input.mousePosition;
                down = input.mousePressed;
                up = input.mouseReleased;
                held = input.mouseHeld;
                cancel = false;
                touch = false;
            }

            int hit = HitTest(pos);
            Button? target = null;
            if (hit >= 0)
            {
                var b = elements[hit].rect.sceneObject.GetComponentInParent<Button>();
                if (b != null && b.isActiveAndEnabled) target = b;
            }

            if (down) pressed = target != null && target.interactable ? target : null;
            if (up || cancel)
            {
                if (up && pressed != null && target == pressed && pressed.interactable) clicked = pressed;
                pressed = null;
            }
            hovered = touch ? (held ? target : null) : target;

            // The pointer takes over from the keyboard: the focus hides until the next move.
            if (down) focus.Hide();
            pressedByKey = focus.Apply(UINavigation.Read(input), elements);
        }

        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.IsDestroyed) continue;
            b.look = !b.interactable ? ButtonLook.Disabled
                : b == pressed && b == hovered ? ButtonLook.Pressed
                : b == hovered ? ButtonLook.Hover
                : ButtonLook.Normal;
        }

        // Last: the bound method may create, destroy or load anything.
        if (clicked != null) clicked.Click();
        else if (pressedByKey != null) pressedByKey.Click();
    }
}
