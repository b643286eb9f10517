using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// The world's drawables of one scene (sprite renderers and particle systems, in creation order)
/// and the particle simulation, advanced after the late frame hooks in scaled time.
/// Sprites that stand still from the scene's first draw on (tiles, walls, decoration) are filed
/// in a grid of square cells, so that a frame looks only at the cells the camera sees; a sprite
/// that moves, one created later and every particle system stay on a short list walked each frame.
/// In the window, static tile layers are drawn from chunks (<see cref="TileChunk"/>), filed in a
/// coarser grid of their own.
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

    // Sprite renderers' membership in a set, so adding and removing one of many thousand tiles costs
    // the same as one of ten; the lists keep creation order and drop removed entries the next time
    // they are read. A particle system carries its own membership (see ParticleSystem.listed) and
    // leaves the lists at once: a burst's copy at a crash then touches no set of the level's size.
    readonly List<Component> drawableList = new();
    readonly HashSet<Component> drawableSet = new(ReferenceEqualityComparer.Instance);
    readonly List<ParticleSystem> particles = new();
    bool removed;
    /// <summary>Scratch for the draw list builder.</summary>
    internal readonly List<RenderCollector.SortItem> sorted = new();
    internal readonly List<Component> seen = new();
    internal readonly List<TileChunk> seenChunks = new();

    /// <summary>Side of a chunk in pixels of its picture, and of a cell of the chunks' grid in world units.</summary>
    internal const int ChunkPixels = 256;
    const float ChunkCellSize = 16f;
    readonly List<TileChunk> chunks = new();
    readonly Dictionary<long, List<TileChunk>> chunkCells = new();
    ITileChunkTextures? chunkTextures;
    long gatherStamp;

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
        MakeRoom();
    }

    /// <summary>
    /// The draw list builder's scratch holds every drawable and chunk at once (with room to spare,
    /// made as the scene loads), so that a view showing more of them than any before allocates nothing.
    /// </summary>
    void MakeRoom()
    {
        int all = drawableList.Count + chunks.Count;
        if (sorted.Capacity >= all) return;
        sorted.Capacity = all * 2;
        seen.Capacity = all * 2;
        seenChunks.Capacity = Math.Max(seenChunks.Capacity, chunks.Count * 2);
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
        if (p.listed) return;
        p.listed = true;
        drawableList.Add(p);
        p.drawSequence = nextSequence++;
        if (filed) loose.Add(p);
        MakeRoom();
        particles.Add(p);
    }

    // A particle system leaves its lists at once, looked for from their ends: bursts come and go
    // all the time and are among the newest entries, while compacting the drawables walks every tile.
    internal void Remove(ParticleSystem p)
    {
        if (!p.listed) return;
        p.listed = false;
        RemoveLast(drawableList, p);
        if (filed) RemoveLast(loose, p);
        RemoveLast(particles, p);
    }

    static void RemoveLast<T>(List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], item)) { list.RemoveAt(i); return; }
    }

    void Compact()
    {
        removed = false;
        Keep(drawableList, drawableSet);
        Keep(loose, drawableSet);
    }

    /// <summary>A transform holding sprite renderers moved: those in the grid leave it for the loose list.</summary>
    internal static void Moved(Transform t)
    {
        var comps = t.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is SpriteRenderer { filed: true } r) Changed(r);
    }

    /// <summary>A filed sprite renderer moved or was given another sprite: it leaves the grid (or its chunk) for the loose list.</summary>
    internal static void Changed(SpriteRenderer r)
    {
        var system = r.scene.FindSystem<RenderSystem>();
        if (system == null) return;
        system.Unfile(r);
        if (system.drawableSet.Contains(r)) system.loose.Add(r);
    }

    void Unfile(SpriteRenderer r)
    {
        r.chunk?.Release(r);
        if (r.cell == Loose) return;
        if (cells.TryGetValue(r.cell, out var list)) list.Remove(r);
        r.cell = Loose;
    }

    static long CellKey(int cx, int cy) => ((long)cx << 32) | (uint)cy;
    static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>
    /// At the scene's first draw: the window's chunks are made, then every other sprite with a sprite
    /// goes into the cell of its position, the rest stay loose.
    /// </summary>
    void FileAll(ITileChunkTextures? textures)
    {
        filed = true;
        if (removed) Compact();
        if (textures != null) MakeChunks(textures);
        for (int i = 0; i < drawableList.Count; i++)
        {
            if (drawableList[i] is SpriteRenderer { chunk: not null }) continue;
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
    /// (the loose ones and those of the grid cells it touches), in no particular order, and to
    /// <paramref name="intoChunks"/> the chunks it touches; with chunks switched off, their tiles
    /// go to <paramref name="into"/> instead.
    /// </summary>
    internal void Gather(Vector2 min, Vector2 max, List<Component> into, List<TileChunk> intoChunks, TileChunking chunking)
    {
        if (!filed) FileAll(chunking.textures);
        if (removed) Compact();
        if (chunks.Count > 0) GatherChunks(min, max, into, intoChunks, chunking.enabled);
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

    // ---- chunks ----

    /// <summary>What makes tiles share a chunk: their layer, order and tint, the picture's resolution and the block of cells.</summary>
    readonly record struct ChunkKey(TileGrid grid, int order, Color color, float pixelsPerUnit, int scale, int column, int row);

    /// <summary>Where a tile's sprite sits in its cell, when it fits inside it.</summary>
    struct Placement
    {
        public bool fits;
        /// <summary>Offset of the sprite's top-left corner from the cell's, and the cell's side, in sprite pixels.</summary>
        public float x, y, cellPixels;
    }

    static Placement Place(SpriteRenderer r, TileGrid grid)
    {
        var t = r.transform;
        var sprite = r.sprite!;
        var p = t.position;
        var expected = grid.origin + new Vector3(r.tileColumn * grid.cell, -r.tileRow * grid.cell, 0f);
        const float Near = 1e-4f;
        if (t.childCount > 0 || t.rotation != Quaternion.Identity || t.lossyScale != Vector3.One
            || MathF.Abs(p.X - expected.X) > Near || MathF.Abs(p.Y - expected.Y) > Near) return default;
        var ws = sprite.worldSize;
        float cx = (0.5f - sprite.pivot.X) * ws.X * (r.flipX ? -1f : 1f), cy = (0.5f - sprite.pivot.Y) * ws.Y * (r.flipY ? -1f : 1f);
        float left = p.X + cx - ws.X / 2, top = p.Y + cy + ws.Y / 2;
        float cellLeft = expected.X - grid.cell / 2, cellTop = expected.Y + grid.cell / 2;
        bool fits = left >= cellLeft - Near && left + ws.X <= cellLeft + grid.cell + Near
            && top <= cellTop + Near && top - ws.Y >= cellTop - grid.cell - Near;
        float ppu = sprite.pixelsPerUnit;
        return new Placement { fits = fits, x = (left - cellLeft) * ppu, y = (cellTop - top) * ppu, cellPixels = grid.cell * ppu };
    }

    /// <summary>1 when the placement falls on whole sprite pixels, 2 on half pixels, else 0 (not drawn from a chunk).</summary>
    static int ScaleFor(in Placement at)
    {
        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;
        for (int k = 1; k <= 2; k++)
            if (Whole(at.x * k) && Whole(at.y * k) && Whole(at.cellPixels * k)) return k;
        return 0;
    }

    sealed class GridCheck
    {
        public bool ok = true;
        public long first = long.MaxValue, last = long.MinValue;
    }

    /// <summary>
    /// Gathers the tiles of static tile layers into chunks. A layer takes part only when each of its
    /// tiles stays inside its own cell and nothing else was created among its tiles: then no tile of
    /// the layer overlaps another, and drawing a chunk at its first tile's place in the order shows
    /// what drawing its tiles one by one showed. A tile takes part when it is a plain sprite (no
    /// other component, no children), unturned and unscaled, where its cell put it.
    /// </summary>
    void MakeChunks(ITileChunkTextures textures)
    {
        chunkTextures = textures;
        var grids = new Dictionary<TileGrid, GridCheck>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < drawableList.Count; i++)
        {
            if (drawableList[i] is not SpriteRenderer { tileGrid: { } grid } r) continue;
            if (!grids.TryGetValue(grid, out var check)) grids[grid] = check = new GridCheck();
            check.first = Math.Min(check.first, r.drawSequence);
            check.last = Math.Max(check.last, r.drawSequence);
            if (r.sprite != null && !Place(r, grid).fits) check.ok = false;
        }
        if (grids.Count == 0) return;
        for (int i = 0; i < drawableList.Count; i++)
        {
            var d = drawableList[i];
            var grid = (d as SpriteRenderer)?.tileGrid;
            long seq = d is SpriteRenderer sr ? sr.drawSequence : ((ParticleSystem)d).drawSequence;
            foreach (var (g, check) in grids)
                if (g != grid && seq > check.first && seq < check.last) check.ok = false;
        }

        var byKey = new Dictionary<ChunkKey, TileChunk>();
        for (int i = 0; i < drawableList.Count; i++)
        {
            if (drawableList[i] is not SpriteRenderer { tileGrid: { } grid, sprite: { } sprite } r || !grids[grid].ok) continue;
            if (r.sceneObject.components.Count != 1 || !r.isActiveAndEnabled) continue;
            var at = Place(r, grid);
            int scale = ScaleFor(at);
            if (!at.fits || scale == 0) continue;
            int cellPixels = (int)MathF.Round(at.cellPixels * scale);
            if (cellPixels <= 0 || cellPixels > ChunkPixels) continue;
            int side = ChunkPixels / cellPixels;
            int column = r.tileColumn >= 0 ? r.tileColumn / side : (r.tileColumn - side + 1) / side;
            int row = r.tileRow >= 0 ? r.tileRow / side : (r.tileRow - side + 1) / side;
            var key = new ChunkKey(grid, r.sortingOrder, r.color, sprite.pixelsPerUnit, scale, column, row);
            if (!byKey.TryGetValue(key, out var chunk))
            {
                float cellWorld = grid.cell;
                var topLeft = new Vector2(grid.origin.X + (column * side - 0.5f) * cellWorld, grid.origin.Y - (row * side - 0.5f) * cellWorld);
                byKey[key] = chunk = new TileChunk(r.sortingOrder, r.color, scale, topLeft, new Vector2(side * cellWorld, side * cellWorld),
                    side * cellPixels, side * cellPixels);
                chunks.Add(chunk);
                MakeRoom();
            }
            chunk.Add(new TileChunk.Tile
            {
                renderer = r, sprite = sprite, flipX = r.flipX, flipY = r.flipY,
                x = (r.tileColumn - column * side) * cellPixels + (int)MathF.Round(at.x * scale),
                y = (r.tileRow - row * side) * cellPixels + (int)MathF.Round(at.y * scale),
            });
        }
        foreach (var chunk in chunks)
        {
            int x0 = ChunkCellOf(chunk.topLeft.X), x1 = ChunkCellOf(chunk.topLeft.X + chunk.worldSize.X);
            int y0 = ChunkCellOf(chunk.topLeft.Y - chunk.worldSize.Y), y1 = ChunkCellOf(chunk.topLeft.Y);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                {
                    long k = CellKey(x, y);
                    if (!chunkCells.TryGetValue(k, out var list)) chunkCells[k] = list = new List<TileChunk>();
                    list.Add(chunk);
                }
        }
    }

    static int ChunkCellOf(float v) => (int)MathF.Floor(v / ChunkCellSize);

    void GatherChunks(Vector2 min, Vector2 max, List<Component> into, List<TileChunk> intoChunks, bool enabled)
    {
        long stamp = ++gatherStamp;
        int x0 = ChunkCellOf(min.X), x1 = ChunkCellOf(max.X), y0 = ChunkCellOf(min.Y), y1 = ChunkCellOf(max.Y);
        // A view far wider than the level: every chunk is looked at.
        bool all = (long)(x1 - x0 + 1) * (y1 - y0 + 1) > Math.Max(1024, 4 * chunkCells.Count);
        for (int x = x0; x <= x1 && !all; x++)
            for (int y = y0; y <= y1; y++)
                if (chunkCells.TryGetValue(CellKey(x, y), out var list))
                    for (int i = 0; i < list.Count; i++) Look(list[i]);
        if (all) for (int i = 0; i < chunks.Count; i++) Look(chunks[i]);

        void Look(TileChunk chunk)
        {
            if (chunk.seenStamp == stamp) return;
            chunk.seenStamp = stamp;
            var tl = chunk.topLeft;
            if (tl.X > max.X || tl.X + chunk.worldSize.X < min.X || tl.Y < min.Y || tl.Y - chunk.worldSize.Y > max.Y) return;
            // Tiles that changed since go back to being drawn one by one, from the loose list.
            if (!chunk.Check(loose)) return;
            if (enabled) { intoChunks.Add(chunk); return; }
            var tiles = chunk.tiles;
            for (int i = 0; i < tiles.Count; i++)
                if (tiles[i].renderer.chunk == chunk) into.Add(tiles[i].renderer);
        }
    }

    /// <summary>Drops the sprite renderers no longer in the set, in place and in order (particle systems in the list are all listed).</summary>
    static void Keep(List<Component> list, HashSet<Component> members)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is ParticleSystem || members.Contains(list[i])) list[kept++] = list[i];
        list.RemoveRange(kept, list.Count - kept);
    }

    internal override void Unload()
    {
        if (chunkTextures != null)
            foreach (var chunk in chunks) chunkTextures.Release(chunk);
        chunks.Clear();
        chunkCells.Clear();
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
