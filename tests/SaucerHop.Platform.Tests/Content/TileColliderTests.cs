using System.Numerics;
using SaucerHop.Platform.Tests.Physics;

namespace SaucerHop.Platform.Tests.Content;

/// <summary>
/// Tile layers with <c>colliders:</c>: cells merged into few solid boxes, children of the layer,
/// checked keys, and a body landing across a seam touching the ground once.
/// </summary>
public sealed class TileColliderTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "sh-tiles-" + Guid.NewGuid().ToString("N"));
    readonly List<GameHost> hosts = new();
    readonly ContentLibrary lib;

    public TileColliderTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates", "tiles"));
        // Paint only draws (no collider); Solid carries its own box, as tiles did before merging.
        File.WriteAllText(Path.Combine(root, "templates", "tiles", "Paint.yaml"), "name: Paint\n");
        File.WriteAllText(Path.Combine(root, "templates", "tiles", "Solid.yaml"),
            "name: Solid\ntag: Suelo\ncomponents:\n  BoxCollider2D: { size: [1, 1] }\n");
        lib = new ContentLibrary(root, new[] { typeof(ContactLog).Assembly });
    }

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    string Scene(string name, string text)
    {
        File.WriteAllText(Path.Combine(root, "scenes", name + ".yaml"), text.Replace("\r", ""));
        return name;
    }

    Scene Load(string name)
    {
        var h = new GameHost(new HostOptions { scenes = lib.Scenes, dataFolder = Path.Combine(root, "data"), seed = 1, logToFile = false, logToStandardError = false });
        hosts.Add(h);
        return h.scenes.LoadNow(name);
    }

    static string Show(List<TileRect> rects) => string.Join("; ", rects.Select(r => $"{r.column} {r.row} {r.width}x{r.height}"));

    /// <summary>Rows joined by '|', the characters to cover, the rectangles as "column row WxH" in opening order.</summary>
    [Theory]
    [InlineData("#", "#", "0 0 1x1")]
    [InlineData("...", "#", "")]
    [InlineData("###", "#", "0 0 3x1")]
    [InlineData("##.##", "#", "0 0 2x1; 3 0 2x1")]
    [InlineData("##|##|##", "#", "0 0 2x3")]
    [InlineData("#..|#..|###", "#", "0 0 1x2; 0 2 3x1")]                 // an L: the column, then the foot
    [InlineData("###|.#.", "#", "0 0 3x1; 1 1 1x1")]                     // a T: unequal runs do not merge
    [InlineData("#.#|#.#|###", "#", "0 0 1x2; 2 0 1x2; 0 2 3x1")]        // a U
    [InlineData("##.##|##.##|#####", "#", "0 0 2x2; 3 0 2x2; 0 2 5x1")]
    [InlineData("##|..|##", "#", "0 0 2x1; 0 2 2x1")]                    // a gap row ends a rectangle
    [InlineData("##|##|#", "#", "0 0 2x2; 0 2 1x1")]                     // same start, narrower: a new one
    [InlineData("###|#", "#", "0 0 3x1; 0 1 1x1")]                       // rows of different lengths
    [InlineData("#..|##.|###", "#", "0 0 1x1; 0 1 2x1; 0 2 3x1")]        // a staircase
    [InlineData("#=|=#", "#=", "0 0 2x2")]                               // one entry's characters merge together
    [InlineData("#=|=#", "#", "0 0 1x1; 1 1 1x1")]                       // the others are left out
    [InlineData("M##M|M##M", "M", "0 0 1x2; 3 0 1x2")]
    public void Cells_merge_into_few_rectangles(string rows, string chars, string expected)
    {
        Assert.Equal(expected, Show(TileMerge.Rectangles(rows.Split('|'), chars)));
    }

    [Fact]
    public void Merged_boxes_are_children_of_the_layer_with_tag_layer_size_and_placement()
    {
        var s = Load(Scene("Merged", """
            layers:
              names: { 8: Ground }
            tiles:
              - name: Terrain
                origin: [-10, 5]
                cell: 2
                legend: { "#": tiles/Paint, "=": tiles/Paint, "M": tiles/Paint }
                colliders:
                  - { chars: "#=", tag: Suelo, layer: Ground }
                  - { chars: M, layer: Default }
                rows:
                  - "##=.M"
                  - "#=#.M"
            """));
        var terrain = s.Objects.Single(o => o.name == "Terrain");
        var children = terrain.transform.Children.Select(t => t.sceneObject).ToList();

        Assert.Equal(8, children.Count(c => c.name == "Paint"));         // the tiles are still there
        var boxes = children.Where(c => c.GetComponent<BoxCollider2D>() != null).ToList();
        Assert.Equal(new[] { "Collider 1", "Collider 2" }, boxes.Select(b => b.name));
        Assert.Same(boxes[0].transform, terrain.transform.Find("Collider 1"));

        var ground = boxes[0];
        Assert.Equal(("Suelo", 8), (ground.tag, ground.layer));
        Assert.Equal(new Vector2(6, 4), ground.GetComponent<BoxCollider2D>()!.size);
        Assert.False(ground.GetComponent<BoxCollider2D>()!.isTrigger);
        Assert.Equal(new Vector3(-8, 4, 0), ground.transform.position);   // cell centres at x -10..-6, y 5 and 3

        var wall = boxes[1];
        Assert.Equal(("Untagged", 0), (wall.tag, wall.layer));
        Assert.Equal(new Vector2(2, 4), wall.GetComponent<BoxCollider2D>()!.size);
        Assert.Equal(new Vector3(-2, 4, 0), wall.transform.position);
    }

    /// <summary>The colliders key as written (at the layer's indentation), the line and the error.</summary>
    public static TheoryData<string, int, string> Broken => new()
    {
        { "colliders:\n      - { chars: \"#\", tags: Suelo }", 5, "unknown key 'tags'" },
        { "colliders:\n      - { chars: \"#x\" }", 5, "colliders: tile 'x' is not in the legend" },
        { "colliders:\n      - { chars: \"#.\" }", 5, "colliders: tile '.' is not in the legend" },
        { "colliders:\n      - { chars: \"#\", tag: [Suelo] }", 5, "tag: expected text" },
        { "colliders:\n      - { chars: \"#\", layer: 40 }", 5, "layer: expected 0 to 31 or a layer name" },
        { "colliders:\n      - { chars: \"#\", layer: Agua }", 5, "unknown layer 'Agua'" },
        { "colliders:\n      - { tag: Suelo }", 5, "colliders: an entry needs chars (the tile characters to cover)" },
        { "colliders:\n      - { chars: \"##\" }\n      - { chars: \"#\" }", 6, "colliders: tile '#' is in more than one entry" },
        { "colliders: { chars: \"#\" }", 4, "colliders: expected a list" },
        { "colliders:\n      - \"#\"", 5, "colliders: expected a map with chars (and tag, layer)" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_bad_colliders_entry_is_reported_with_its_line(string colliders, int line, string message)
    {
        var name = Scene("Broken", $$"""
            tiles:
              - name: Terrain
                legend: { "#": tiles/Paint }
                {{colliders}}
                rows: |
                  ##
            """);
        Assert.Equal(new[] { $"scenes/Broken.yaml:{line}: {message}" }, lib.ValidateScene(name).Select(e => e.ToString()));
    }

    /// <summary>
    /// A box dropped onto two ground cells, centred on their seam: tiles with boxes of their own
    /// touch it twice in one step; merged tiles once.
    /// </summary>
    [Theory]
    [InlineData("tiles/Paint", "\n    colliders: [{ chars: \"#\", tag: Suelo }]", 1)]
    [InlineData("tiles/Solid", "", 2)]
    public void A_body_landing_across_a_seam_touches_the_ground(string tile, string colliders, int enters)
    {
        var s = Load(Scene("Seam", $$"""
            tiles:
              - name: Terrain
                origin: [0, 0]
                legend: { "#": {{tile}} }{{colliders}}
                rows: |
                  ####
            """));
        var body = PhysicsScene.Body(s, "Ship", new Vector2(1.5f, 2f));
        var log = body.sceneObject.AddComponent<ContactLog>();
        for (int i = 0; i < 90; i++) s.host.Step();

        Assert.InRange(PhysicsScene.Y(body), 0.95f, 1.05f);              // resting on the top edge (y = 0.5)
        Assert.Equal(enters, log.journal.Count(e => e.StartsWith("Ship collision:", StringComparison.Ordinal)));
    }
}
