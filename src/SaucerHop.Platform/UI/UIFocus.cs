using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// The keyboard focus of one scene's interface: which button of a navigable canvas the
/// navigation moves act on. The focus shows only once a move has been made, and hides again
/// when the pointer presses; a focused button that goes away (switched off, no longer
/// interactable) hands the focus to the nearest button that can take it.
/// </summary>
internal sealed class UIFocus
{
    readonly List<(Button button, Vector2 center)> candidates = new();
    /// <summary>A canvas's first focus among this frame's candidates, if any.</summary>
    Button? first;

    public Button? focused { get; private set; }
    public bool visible { get; private set; }
    /// <summary>Where the focus last was, in canvas pixels, to find its successor.</summary>
    Vector2 lastCenter;

    public void Clear() { focused = null; visible = false; }

    public void Hide() => visible = false;

    /// <summary>
    /// Applies one move to the buttons laid out this frame; returns the button that the move
    /// presses (Submit or Cancel), or null.
    /// </summary>
    public Button? Apply(NavigationMove move, List<PlacedElement> elements)
    {
        if (move == NavigationMove.None && !visible) return null;
        Collect(elements);
        if (focused != null && !Contains(focused)) focused = null;
        if (focused == null && visible && candidates.Count > 0) focused = Nearest(lastCenter);
        if (move == NavigationMove.None) { Remember(); return null; }

        if (move == NavigationMove.Cancel)
        {
            foreach (var (b, _) in candidates)
                if (b.cancel) return b;
            return null;
        }
        if (candidates.Count == 0) return null;
        if (move == NavigationMove.Submit)
        {
            if (visible && focused != null) return focused;
            // The first press of Enter only shows where the focus is.
            focused ??= first ?? candidates[0].button;
            visible = true;
            Remember();
            return null;
        }

        if (!visible || focused == null)
            focused ??= first ?? (move == NavigationMove.Previous ? candidates[^1].button : candidates[0].button);
        else
            focused = move switch
            {
                NavigationMove.Next => candidates[(IndexOf(focused) + 1) % candidates.Count].button,
                NavigationMove.Previous => candidates[(IndexOf(focused) + candidates.Count - 1) % candidates.Count].button,
                _ => Towards(move) ?? focused,
            };
        visible = true;
        Remember();
        return null;
    }

    void Remember()
    {
        if (focused != null) lastCenter = CenterOf(focused);
    }

    /// <summary>Interactable buttons of navigable canvases, in reading order: top row first, then left to right.</summary>
    void Collect(List<PlacedElement> elements)
    {
        candidates.Clear();
        first = null;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.canvas.navigable) continue;
            var b = e.rect.sceneObject.GetComponent<Button>();
            if (b == null || !b.isActiveAndEnabled || !b.interactable) continue;
            candidates.Add((b, e.canvasRect.center));
            if (e.canvas.firstFocus == b) first = b;
        }
        candidates.Sort(static (a, b) =>
        {
            float dy = b.center.Y - a.center.Y;
            if (MathF.Abs(dy) > 1f) return dy > 0 ? 1 : -1;
            return a.center.X.CompareTo(b.center.X);
        });
    }

    bool Contains(Button b) => IndexOf(b) >= 0;

    int IndexOf(Button b)
    {
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].button == b) return i;
        return -1;
    }

    Vector2 CenterOf(Button b) => candidates[IndexOf(b)].center;

    Button? Nearest(Vector2 p)
    {
        Button? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var (b, c) in candidates)
        {
            float d = Vector2.DistanceSquared(c, p);
            if (d < bestDistance) { bestDistance = d; best = b; }
        }
        return best;
    }

    /// <summary>The closest button ahead in the move's direction, sideways distance counting double.</summary>
    Button? Towards(NavigationMove move)
    {
        var dir = move switch
        {
            NavigationMove.Up => new Vector2(0, 1),
            NavigationMove.Down => new Vector2(0, -1),
            NavigationMove.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var from = CenterOf(focused!);
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var (b, c) in candidates)
        {
            var d = c - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}
