namespace SaucerHop.Platform.Tests.Rendering;

/// <summary>
/// A content folder with tile layers of every kind a chunk must handle: plain tiles, a faint tint,
/// a mirrored tile, a tile with a collider, a small sprite half a pixel off its cell's grid, and a
/// sprite larger than its cell. Hosts load its scenes headless; a window may lend them its textures.
/// </summary>
public sealed class TileLayers : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "sh-chunks-" + Guid.NewGuid().ToString("N"));
    readonly List<GameHost> hosts = new();
    readonly ContentLibrary lib;

    public TileLayers()
    {
        foreach (var d in new[] { "scenes", "sprites", Path.Combine("templates", "tiles") }) Directory.CreateDirectory(Path.Combine(root, d));
        // Column 0 dark, the rest light, the top row red: flips and placement show in the pixels.
        var rows = Enumerable.Range(0, 16).Select(y => "  " + (y == 0 ? "a" + new string('r', 15) : "a" + new string('b', 15)));
        Write("sprites/block.txt", "ppu: 16\npalette:\n  a = #202040\n  b = #C0C0E0\n  r = #E04020\npixels:\n" + string.Join("\n", rows) + "\n");
        Write("sprites/dot.txt", "ppu: 16\npalette:\n  . = transparent\n  w = #F0F0A0\npixels:\n  .w.\n  www\n  .w.\n");
        Write("sprites/big.txt", "ppu: 16\npalette:\n  b = #80FF80\npixels:\n" + string.Concat(Enumerable.Repeat("  " + new string('b', 24) + "\n", 24)));
        Write("templates/tiles/Block.yaml", "name: Block\ncomponents:\n  SpriteRenderer: { sprite: block }\n");
        Write("templates/tiles/Faint.yaml", "name: Faint\ncomponents:\n  SpriteRenderer: { sprite: block, color: \"#FFFFFF70\" }\n");
        Write("templates/tiles/Mirror.yaml", "name: Mirror\ncomponents:\n  SpriteRenderer: { sprite: block, flipX: true }\n");
        Write("templates/tiles/Solid.yaml", "name: Solid\ncomponents:\n  SpriteRenderer: { sprite: block }\n  BoxCollider2D: { size: [1, 1] }\n");
        Write("templates/tiles/Dot.yaml", "name: Dot\ncomponents:\n  SpriteRenderer: { sprite: dot, sortingOrder: -10 }\n");
        Write("templates/tiles/Big.yaml", "name: Big\ncomponents:\n  SpriteRenderer: { sprite: big, sortingOrder: 5 }\n");
        Write("scenes/Tiles.yaml", """
            objects:
              - name: Main Camera
                tag: MainCamera
                position: [0.37, -0.21]
                components:
                  Camera: { viewHeight: 11.25, backgroundColor: "#101828" }
              - name: Antes
                position: [-1.5, 1.2]
                components:
                  SpriteRenderer: { sprite: block }
            tiles:
              - name: Cielo
                origin: [-8, 5]
                legend: { "*": tiles/Dot }
                rows: |
                  *...*.....*...*.*
                  ..*......*.......
                  .....*.......*...
              - name: Terreno
                origin: [-8, -1]
                legend: { "#": tiles/Block, "f": tiles/Faint, "m": tiles/Mirror, "s": tiles/Solid }
                rows: |
                  ##f####m########ff###
                  #ms##############s###
                  #####ffff############
              - name: Gigante
                origin: [-3, 3]
                legend: { "B": tiles/Big, "#": tiles/Block }
                rows: |
                  B#B#
            """);
        Write("scenes/Vacia.yaml", "objects:\n  - name: Main Camera\n    tag: MainCamera\n    components:\n      Camera: {}\n");
        lib = new ContentLibrary(root, new[] { typeof(TileLayers).Assembly });
    }

    void Write(string path, string text) => File.WriteAllText(Path.Combine(root, path), text.Replace("\r", ""));

    /// <summary>A host with "Tiles" loaded; with <paramref name="textures"/>, it draws tile layers from chunks.</summary>
    public GameHost Host(ITileChunkTextures? textures = null)
    {
        var h = new GameHost(new HostOptions
        {
            scenes = lib.Scenes, dataFolder = Path.Combine(root, "data" + hosts.Count), seed = 1,
            logToFile = false, logToStandardError = false, screenWidth = 1280, screenHeight = 720,
        });
        hosts.Add(h);
        h.Shared<TileChunking>().textures = textures;
        h.scenes.LoadNow("Tiles");
        return h;
    }

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
