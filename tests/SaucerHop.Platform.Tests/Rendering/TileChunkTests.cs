using SaucerHop.Testing;
using System.Numerics;

namespace SaucerHop.Platform.Tests.Rendering;

/// <summary>
/// Static tile layers drawn from chunks: which tiles a chunk takes, where chunks fall in the
/// drawing order, their pictures, tiles that change leaving them, and their release with the scene.
/// </summary>
public sealed class TileChunkTests : IDisposable
{
    readonly TileLayers content = new();

    public void Dispose() => content.Dispose();

    /// <summary>Stands in for the window: keeps what it is asked to release.</summary>
    sealed class Pictures : ITileChunkTextures
    {
        public readonly List<TileChunk> released = new();
        public void Release(TileChunk chunk) => released.Add(chunk);
    }

    static DrawList Draw(GameHost host)
    {
        var list = new DrawList();
        RenderCollector.Build(host, list);
        return list;
    }

    static string Describe(in DrawCommand c) => c.kind == DrawKind.Chunk
        ? $"chunk {c.chunk!.tileCount} {c.color.ToHtml()}"
        : $"{c.sprite?.name} {c.color.ToHtml()}";

    static List<string> Kinds(DrawList list) => list.commands.Select(c => Describe(c)).Distinct().ToList();

    static SceneObject Tile(GameHost host, string layer, int index) => host.scene.Find(layer)!.transform.GetChild(index).sceneObject;

    [Fact]
    public void Plain_tiles_are_drawn_from_chunks_at_their_place_in_the_order_and_the_others_one_by_one()
    {
        var host = content.Host(new Pictures());
        var list = Draw(host);
        // The stars (order -10, half a pixel off their grid: pictures at twice their resolution);
        // then order 0 by creation: the sprite made before the layers, the terrain's chunks (plain
        // and faint tiles apart, in blocks of 16 by 16 cells), its tiles with a collider, and the
        // layer whose large tiles overlap their neighbours, drawn tile by tile.
        Assert.Equal(new[]
        {
            "chunk 4 #FFFFFFFF", "chunk 4 #FFFFFFFF", "chunk 1 #FFFFFFFF",
            "block #FFFFFFFF",
            "chunk 42 #FFFFFFFF", "chunk 5 #FFFFFF70", "chunk 2 #FFFFFF70", "chunk 12 #FFFFFFFF",
            "block #FFFFFFFF", "block #FFFFFFFF",
            "block #FFFFFFFF", "block #FFFFFFFF", "big #FFFFFFFF", "big #FFFFFFFF",
        }, list.commands.Select(c => Describe(c)).ToArray());
        Assert.Equal(new[] { 2, 2, 2, 1, 1, 1, 1 }, list.commands.Where(c => c.chunk != null).Select(c => c.chunk!.scale).ToArray());
        // A chunk's quad covers its 16 cells: 16 units of 64 pixels.
        Assert.Equal(new Vector2(1024, 1024), list.commands[4].size);

        Assert.Equal(0, Allocations.Least(() => RenderCollector.Build(host, list)));
    }

    static (byte r, byte g, byte b, byte a) Pixel(byte[] rgba, TileChunk chunk, int x, int y)
    {
        int at = (y * chunk.width + x) * 4;
        return (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]);
    }

    [Fact]
    public void A_chunks_picture_holds_its_tiles_pixels_mirrored_as_drawn_and_nothing_of_the_others()
    {
        var list = Draw(content.Host(new Pictures()));
        var terrain = list.commands[4].chunk!;
        var rgba = new byte[terrain.width * terrain.height * 4];
        terrain.Paint(rgba);
        (byte, byte, byte, byte) dark = (0x20, 0x20, 0x40, 255), light = (0xC0, 0xC0, 0xE0, 255), red = (0xE0, 0x40, 0x20, 255), none = (0, 0, 0, 0);
        Assert.Equal(dark, Pixel(rgba, terrain, 0, 0));
        Assert.Equal(red, Pixel(rgba, terrain, 1, 0));
        Assert.Equal(light, Pixel(rgba, terrain, 1, 1));
        Assert.Equal(dark, Pixel(rgba, terrain, 3 * 16, 20));    // each cell starts with its own dark column
        Assert.Equal(none, Pixel(rgba, terrain, 2 * 16 + 5, 5)); // the faint tile belongs to another chunk
        Assert.Equal(dark, Pixel(rgba, terrain, 7 * 16 + 15, 3)); // the mirrored tile: its dark column on the right
        Assert.Equal(red, Pixel(rgba, terrain, 7 * 16, 0));
        Assert.Equal(dark, Pixel(rgba, terrain, 16 + 15, 20));    // and the mirrored one of the second row
        Assert.Equal(none, Pixel(rgba, terrain, 0, 3 * 16));     // below the layer's three rows
        // What the window fills: the tiles' cells, side by side runs merged, equal runs stacked.
        Assert.Equal(new TileChunk.Quad[] { new(0, 0, 32, 32), new(0, 32, 80, 16), new(48, 0, 208, 32), new(144, 32, 112, 16) }, terrain.quads);

        // A 3-pixel star centred in a 16-pixel cell starts 6.5 pixels in: 13 at twice the resolution.
        var stars = list.commands[0].chunk!;
        rgba = new byte[stars.width * stars.height * 4];
        stars.Paint(rgba);
        (byte, byte, byte, byte) star = (0xF0, 0xF0, 0xA0, 255);
        Assert.Equal(none, Pixel(rgba, stars, 14, 14));
        Assert.Equal(star, Pixel(rgba, stars, 15, 13));
        Assert.Equal(star, Pixel(rgba, stars, 16, 14));
        Assert.Equal(star, Pixel(rgba, stars, 13, 15));
        Assert.Equal(none, Pixel(rgba, stars, 12, 15));
        Assert.Equal(new TileChunk.Quad(13, 13, 6, 6), stars.quads[0]);
        Assert.Equal(4, stars.quads.Count);
    }

    [Theory]
    [InlineData("move", true)]
    [InlineData("recolour", true)]
    [InlineData("sprite", true)]
    [InlineData("flip", true)]
    [InlineData("order", true)]
    [InlineData("off", false)]
    [InlineData("layer off", false)]
    [InlineData("destroy", false)]
    public void A_tile_that_changes_leaves_its_chunk_for_good_and_is_drawn_as_it_now_is(string change, bool shown)
    {
        var host = content.Host(new Pictures());
        var chunk = Draw(host).commands[4].chunk!;
        int version = chunk.version, alone = Draw(host).commands.Count(c => c.kind == DrawKind.Sprite);
        var tile = Tile(host, "Terreno", 0);
        var r = tile.GetComponent<SpriteRenderer>()!;
        switch (change)
        {
            case "move": tile.transform.position += new Vector3(0.25f, 0, 0); break;
            case "recolour": r.color = Color.red; break;
            case "sprite": r.sprite = Tile(host, "Cielo", 0).GetComponent<SpriteRenderer>()!.sprite; break;
            case "flip": r.flipY = true; break;
            case "order": r.sortingOrder = 3; break;
            case "off": r.enabled = false; break;
            case "layer off": host.scene.Find("Terreno")!.SetActive(false); break;
            case "destroy": host.scene.Destroy(tile); host.Step(); break;
        }
        var list = Draw(host);
        Assert.True(chunk.version > version);
        if (change == "layer off")
        {
            Assert.DoesNotContain(list.commands, c => c.chunk == chunk);
            return;
        }
        Assert.Equal(41, chunk.tileCount);
        Assert.Equal(alone + (shown ? 1 : 0), list.commands.Count(c => c.kind == DrawKind.Sprite));
        if (shown) Assert.Contains(list.commands, c => c.kind == DrawKind.Sprite && c.sprite == r.sprite && c.color == r.color && c.flipY == r.flipY);

        // Put back as it was, it stays on its own: the chunk's picture is not redone again.
        if (change == "recolour") r.color = Color.white;
        version = chunk.version;
        Draw(host);
        Assert.Equal(version, chunk.version);
        Assert.Equal(41, chunk.tileCount);
    }

    static string Show(in DrawCommand c) => $"{c.kind} {c.sprite?.name} {c.center} {c.size} {c.rotation} {c.color.ToHtml()} {c.flipX} {c.flipY}";

    [Fact]
    public void Headless_hosts_make_no_chunks_and_chunks_switched_off_draw_exactly_as_the_tiles_do()
    {
        var headless = Draw(content.Host()).commands.Select(c => Show(c)).ToArray();
        Assert.DoesNotContain(headless, c => c.StartsWith("Chunk"));

        var window = content.Host(new Pictures());
        Assert.Contains(Draw(window).commands, c => c.kind == DrawKind.Chunk);
        var chunking = window.Shared<TileChunking>();
        chunking.enabled = false;
        Assert.Equal(headless, Draw(window).commands.Select(c => Show(c)).ToArray());
        chunking.enabled = true;
        Assert.Equal(7, Draw(window).commands.Count(c => c.kind == DrawKind.Chunk));
    }

    [Fact]
    public void Unloading_the_scene_releases_every_chunk_it_made()
    {
        var pictures = new Pictures();
        var host = content.Host(pictures);
        var made = Draw(host).commands.Where(c => c.chunk != null).Select(c => c.chunk!).ToList();
        Assert.Empty(pictures.released);
        host.scenes.LoadNow("Vacia");
        Assert.Equal(made.OrderBy(c => c.GetHashCode()), pictures.released.OrderBy(c => c.GetHashCode()));
    }
}
