using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// The world's drawables of one scene (sprite renderers and particle systems, in creation order)
/// and the particle simulation, advanced after the late frame hooks in scaled time.
/// Sprites that stand still from the scene's first draw on (tiles, walls, decoration) are filed
/// in a grid of square cells, so that a frame looks only at the cells the camera sees; a sprite
/// that moves, one created later and every particle system stay on a short list walked each frame.
/// </summary>
internal sealed class RenderSystem : SceneSystem
{
    /// <summary>The cell of a sprite that is not in the grid.</summary>
    internal const long Loose = long.MinValue;
    /// <summary>Side of a grid cell in world units.</summary>
    const float CellSize = 4f;

    readonly Dictionary<long, List<SpriteRenderer>> cells = new();
    readonly List<List<SpriteRenderer>> cellLists = new();
    readonly List<Component> loose = new();
    bool filed;
    long nextSequence;
    /// <summary>Largest distance from a filed sprite's position to the edge of what it draws.</summary>
    float reach;

    // Membership in sets, so adding and removing one of many thousand tiles costs the same as one of
    // ten; the lists keep creation order and drop removed entries the next time they are read.
    readonly List<Component> drawableList = new();
    readonly HashSet<Component> drawableSet = new(ReferenceEqualityComparer.Instance);
    readonly List<ParticleSystem> particles = new();
    readonly HashSet<ParticleSystem> particleSet = new(ReferenceEqualityComparer.Instance);
    bool removed;
    /// <summary>Scratch for the draw list builder.</summary>
    internal readonly List<RenderCollector.SortItem> sorted = new();
    internal readonly List<Component> seen = new();

    /// <summary>Sprite renderers and particle systems in creation order.</summary>
    internal List<Component> drawables
    {
        get
        {
            if (removed) Compact();
            return drawableList;
        }
    }

    internal void Add(SpriteRenderer r)
    {
        if (removed) Compact(); // a stale entry of a removed component must not stay beside its new one
        if (!drawableSet.Add(r)) return;
        drawableList.Add(r);
        r.drawSequence = nextSequence++;
        if (filed) loose.Add(r);
    }

    internal void Remove(SpriteRenderer r)
    {
        if (!drawableSet.Remove(r)) return;
        removed = true;
        Unfile(r);
    }

    internal void Add(ParticleSystem p)
    {
        if (removed) Compact();
        if (drawableSet.Add(p))
        {
            drawableList.Add(p);
            p.drawSequence = nextSequence++;
            if (filed) loose.Add(p);
        }
        if (particleSet.Add(p)) particles.Add(p);
    }

    internal void Remove(ParticleSystem p)
    {
        if (drawableSet.Remove(p)) removed = true;
        if (particleSet.Remove(p)) removed = true;
    }

    void Compact()
    {
        removed = false;
        Keep(drawableList, drawableSet);
        Keep(particles, particleSet);
        Keep(loose, drawableSet);
    }

    /// <summary>A transform holding sprite renderers moved: those in the grid leave it for the loose list.</summary>
    internal static void Moved(Transform t)
    {
        var comps = t.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not SpriteRenderer r || r.cell == Loose) continue;
            var system = r.scene.FindSystem<RenderSystem>();
            if (system == null) continue;
            system.Unfile(r);
            if (system.drawableSet.Contains(r)) system.loose.Add(r);
        }
    }

    void Unfile(SpriteRenderer r)
    {
        if (r.cell == Loose) return;
        if (cells.TryGetValue(r.cell, out var list)) list.Remove(r);
        r.cell = Loose;
    }

    static long CellKey(int cx, int cy) => ((long)cx << 32) | (uint)cy;
    static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>At the scene's first draw: every sprite with a sprite goes into the cell of its position, the rest stay loose.</summary>
    void FileAll()
    {
        filed = true;
        if (removed) Compact();
        for (int i = 0; i < drawableList.Count; i++)
        {
            if (drawableList[i] is not SpriteRenderer r || r.sprite == null || float.IsNaN(r.transform.position.X))
            {
                loose.Add(drawableList[i]);
                continue;
            }
            var t = r.transform;
            var p = t.position;
            var s = t.lossyScale;
            var ws = r.sprite.worldSize;
            // The quad reaches at most its diagonal from the pivot, whatever the pivot and rotation.
            float pivotOut = 1f + 2f * MathF.Max(MathF.Abs(r.sprite.pivot.X - 0.5f), MathF.Abs(r.sprite.pivot.Y - 0.5f));
            float w = ws.X * MathF.Abs(s.X), h = ws.Y * MathF.Abs(s.Y);
            float own = MathF.Sqrt(w * w + h * h) * pivotOut;
            if (!float.IsFinite(own) || own > CellSize * 16) { loose.Add(r); continue; }
            reach = MathF.Max(reach, own);
            long key = CellKey(CellOf(p.X), CellOf(p.Y));
            if (!cells.TryGetValue(key, out var list)) { cells[key] = list = new List<SpriteRenderer>(); cellLists.Add(list); }
            list.Add(r);
            r.cell = key;
        }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every drawable that may show inside the world rectangle
    /// (the loose ones and those of the grid cells it touches), in no particular order.
    /// </summary>
    internal void Gather(Vector2 min, Vector2 max, List<Component> into)
    {
        if (!filed) FileAll();
        if (removed) Compact();
        for (int i = 0; i < loose.Count; i++) into.Add(loose[i]);
        if (cells.Count == 0) return;
        float m = reach;
        int x0 = CellOf(min.X - m), x1 = CellOf(max.X + m), y0 = CellOf(min.Y - m), y1 = CellOf(max.Y + m);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > Math.Max(4096, 4 * cells.Count))
        {
            // A view far wider than the level (a camera zoomed far out): walking every cell is cheaper than looking up each.
            for (int k = 0; k < cellLists.Count; k++)
            {
                var list = cellLists[k];
                for (int i = 0; i < list.Count; i++) into.Add(list[i]);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                if (cells.TryGetValue(CellKey(x, y), out var list))
                    for (int i = 0; i < list.Count; i++) into.Add(list[i]);
    }

    /// <summary>Drops the entries no longer in the set, in place and in order.</summary>
    static void Keep<T>(List<T> list, HashSet<T> members)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
            if (members.Contains(list[i])) list[kept++] = list[i];
        list.RemoveRange(kept, list.Count - kept);
    }

    internal override void AfterLateUpdate(float dt)
    {
        if (removed) Compact();
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (!p.IsDestroyed && p.isActiveAndEnabled) p.Simulate(dt);
        }
    }
}
