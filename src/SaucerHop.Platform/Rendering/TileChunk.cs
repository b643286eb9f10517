using System.Numerics;
using System.Runtime.InteropServices;

namespace SaucerHop.Platform;

/// <summary>The grid of one tile layer: where its top-left cell's centre is and how big a cell is.</summary>
internal sealed class TileGrid(Vector3 origin, float cell)
{
    public readonly Vector3 origin = origin;
    public readonly float cell = cell;
}

/// <summary>
/// A square block of a static tile layer's cells that share a sorting order and a tint, drawn as
/// one textured quad instead of tile by tile. Its picture is the tiles' own pixels side by side
/// (at the sprites' resolution, doubled where a sprite sits half a pixel off its cell's grid), so
/// the window draws it with the same filtering, tint and blending as the tiles it stands for.
/// The window draws only the parts of the picture that hold tiles (<see cref="quads"/>, all from the
/// one texture, so one batch), so a sparse layer such as a starry sky costs no more pixels to fill
/// than its tiles did.
/// A tile that moves, changes its sprite, colour, flips or order, is switched off or destroyed
/// leaves the chunk for good and is drawn on its own again; the chunk's picture is then redone.
/// </summary>
public sealed class TileChunk
{
    internal struct Tile
    {
        public SpriteRenderer renderer;
        public Sprite sprite;
        public bool flipX, flipY;
        /// <summary>Top-left corner of the sprite in the chunk's pixels.</summary>
        public int x, y;
    }

    internal TileChunk(int sortingOrder, Color color, int scale, Vector2 topLeft, Vector2 worldSize, int width, int height)
    {
        this.sortingOrder = sortingOrder; this.color = color; this.scale = scale;
        this.topLeft = topLeft; this.worldSize = worldSize; this.width = width; this.height = height;
    }

    internal readonly int sortingOrder;
    /// <summary>The tint every tile of the chunk has; the quad is drawn with it.</summary>
    internal readonly Color color;
    /// <summary>Chunk pixels per sprite pixel (1, or 2 for sprites placed on half pixels).</summary>
    internal readonly int scale;
    /// <summary>World position of the chunk's top-left corner, and its size in world units.</summary>
    internal readonly Vector2 topLeft, worldSize;
    /// <summary>Size of the chunk's picture in pixels.</summary>
    public int width { get; }
    public int height { get; }
    /// <summary>Goes up whenever a tile leaves: a picture made before shows a tile that is gone.</summary>
    public int version { get; private set; }
    /// <summary>Creation order of its first tile: equal sorting orders draw by it, as the tiles did.</summary>
    internal long drawSequence = long.MaxValue;
    /// <summary>The frame the draw list last looked at it (so one seen from two grid cells is drawn once).</summary>
    internal long seenStamp = -1;

    internal readonly List<Tile> tiles = new();
    int live;

    /// <summary>A rectangle of the picture, in its pixels from the top left.</summary>
    public readonly record struct Quad(int x, int y, int width, int height);

    /// <summary>Rectangles that together cover every tile of the picture as last painted (neighbouring tiles merged).</summary>
    public IReadOnlyList<Quad> quads => quadList;
    readonly List<Quad> quadList = new();
    static readonly Comparison<Quad> byRow = static (a, b) => a.y != b.y ? a.y.CompareTo(b.y) : a.height != b.height ? a.height.CompareTo(b.height) : a.x.CompareTo(b.x);
    static readonly Comparison<Quad> byColumn = static (a, b) => a.x != b.x ? a.x.CompareTo(b.x) : a.width != b.width ? a.width.CompareTo(b.width) : a.y.CompareTo(b.y);

    /// <summary>Tiles still drawn by the chunk.</summary>
    public int tileCount => live;

    internal void Add(in Tile t)
    {
        tiles.Add(t);
        live++;
        t.renderer.chunk = this;
        drawSequence = Math.Min(drawSequence, t.renderer.drawSequence);
    }

    /// <summary>The tile leaves the chunk (its entry is dropped at the next look).</summary>
    internal void Release(SpriteRenderer r)
    {
        if (r.chunk != this) return;
        r.chunk = null;
        live--;
        version++;
    }

    /// <summary>
    /// Lets go of every tile that no longer looks as it did when the chunk was made, handing each to
    /// <paramref name="left"/>; false when no tile is left to draw.
    /// </summary>
    internal bool Check(List<Component> left)
    {
        int kept = 0;
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            var r = t.renderer;
            if (r.chunk != this) continue;
            if (r.IsDestroyed || !r.isActiveAndEnabled || r.sprite != t.sprite || r.color != color
                || r.flipX != t.flipX || r.flipY != t.flipY || r.sortingOrder != sortingOrder)
            {
                Release(r);
                if (!r.IsDestroyed) left.Add(r);
                continue;
            }
            tiles[kept++] = t;
        }
        if (kept < tiles.Count) tiles.RemoveRange(kept, tiles.Count - kept);
        return live > 0;
    }

    /// <summary>Writes the chunk's picture, RGBA rows from the top, into <paramref name="rgba"/> (width × height × 4 bytes).</summary>
    internal void Paint(Span<byte> rgba)
    {
        rgba.Clear();
        quadList.Clear();
        var into = MemoryMarshal.Cast<byte, uint>(rgba);
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (t.renderer.chunk != this) continue;
            var s = t.sprite;
            quadList.Add(new Quad(t.x, t.y, s.width * scale, s.height * scale));
            var px = s.Rgba();
            for (int sy = 0; sy < s.height; sy++)
            {
                var from = px.AsSpan((t.flipY ? s.height - 1 - sy : sy) * s.width, s.width);
                for (int dy = 0; dy < scale; dy++)
                {
                    var row = into.Slice((t.y + sy * scale + dy) * width + t.x, s.width * scale);
                    if (scale == 1 && !t.flipX) { from.CopyTo(row); continue; }
                    for (int sx = 0; sx < s.width; sx++)
                    {
                        uint c = from[t.flipX ? s.width - 1 - sx : sx];
                        for (int dx = 0; dx < scale; dx++) row[sx * scale + dx] = c;
                    }
                }
            }
        }
        MergeQuads();
    }

    /// <summary>Runs of side-by-side tiles of equal height become one rectangle, then equal runs stacked in rows.</summary>
    void MergeQuads()
    {
        var q = quadList;
        if (q.Count < 2) return;
        CollectionsMarshal.AsSpan(q).Sort(byRow);
        int n = 0;
        for (int i = 1; i < q.Count; i++)
        {
            var last = q[n];
            if (q[i].y == last.y && q[i].height == last.height && q[i].x == last.x + last.width) q[n] = last with { width = last.width + q[i].width };
            else q[++n] = q[i];
        }
        q.RemoveRange(n + 1, q.Count - n - 1);
        CollectionsMarshal.AsSpan(q).Sort(byColumn);
        n = 0;
        for (int i = 1; i < q.Count; i++)
        {
            var last = q[n];
            if (q[i].x == last.x && q[i].width == last.width && q[i].y == last.y + last.height) q[n] = last with { height = last.height + q[i].height };
            else q[++n] = q[i];
        }
        q.RemoveRange(n + 1, q.Count - n - 1);
    }
}

/// <summary>Where the window keeps the chunks' pictures: it lets a scene that goes free them.</summary>
public interface ITileChunkTextures
{
    /// <summary>The chunk's scene is unloading: its picture is no longer needed.</summary>
    void Release(TileChunk chunk);
}

/// <summary>
/// A host's switch for drawing static tile layers from chunks. Only a window turns it on (it
/// gives the place for the pictures); headless hosts never make chunks.
/// </summary>
public sealed class TileChunking
{
    /// <summary>The window's store of chunk pictures; null: no chunks are made.</summary>
    public ITileChunkTextures? textures;
    /// <summary>Off: chunks already made are drawn tile by tile again (to compare the two).</summary>
    public bool enabled = true;

    internal bool active => textures != null && enabled;
}
