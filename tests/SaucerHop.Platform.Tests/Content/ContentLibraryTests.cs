/*
 * Loads the fixture content folder through a ContentLibrary and checks what comes out: objects and
 * hierarchy, field values, references, template copies, tiles and the exact text of error
 * messages. Most tests go through LoadPrueba, which builds a GameHost and loads the scene "Prueba"
 * into it, then pick objects by path with Obj and compare placements with Near. Validation tests
 * ask the library directly and need no host. xUnit creates a new instance of the class per test
 * case, so library, data folder and host list are not shared; Dispose then tears down the hosts
 * and their folder.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Platform.Tests.Content;

public sealed class ContentLibraryTests : IDisposable
{
    /// <summary>
    /// The fixtures are read from beside the test assembly, so they have to be copied to the build
    /// output.
    /// </summary>
    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "sh-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The assembly of Probe is passed in so that scene files can name the test components, such as
    /// Probe and Marker, by type name.
    /// </summary>
    readonly ContentLibrary lib = new(Root, new[] { typeof(Probe).Assembly });
    readonly List<GameHost> hosts = new();

    /// <summary>
    /// Creates a host and records it for Dispose, so tests need not dispose it themselves. The seed
    /// is fixed and both log outputs are off, which keeps runs repeatable and quiet.
    /// </summary>
    GameHost Host(ISceneSource scenes)
    {
        var h = new GameHost(new HostOptions { scenes = scenes, dataFolder = dataDir, seed = 1, logToFile = false, logToStandardError = false });
        hosts.Add(h);
        return h;
    }

    public void Dispose()
    {
        // Hosts go first: they were given dataDir as their data folder and may still be using it
        // when it is deleted.
        foreach (var h in hosts) h.Dispose();
        // A test that creates no host may leave no folder behind, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    Scene LoadPrueba(out GameHost host)
    {
        host = Host(lib.Scenes);
        return host.scenes.LoadNow("Prueba");
    }

    /// <summary>
    /// Finds an object by path. Only the first slash splits: "HUD/Panel/Deaths" gives the root
    /// "HUD" and the rest "Panel/Deaths", which goes to Transform.Find. Single makes the test fail
    /// if no root, or more than one, has the name; a missing child fails on the null dereference.
    /// </summary>
    static SceneObject Obj(Scene s, string path)
    {
        var parts = path.Split('/', 2);
        var root = s.Objects.Single(o => o.transform.parent == null && o.name == parts[0]);
        return parts.Length == 1 ? root : root.transform.Find(parts[1])!.sceneObject;
    }

    /// <summary>
    /// Placements pass through float arithmetic with rotations and scales, so they are compared by
    /// distance and not for exact equality.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    static void Near(Quaternion expected, Quaternion actual) => Assert.True(Rotations.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void Scene_builds_objects_hierarchy_tags_layers_and_placement()
    {
        var s = LoadPrueba(out _);

        // The order counts here as well as the names: roots are expected in this sequence.
        Assert.Equal(new[] { "Main Camera", "Nave", "HUD", "Crate A", "Crate B", "Terrain" },
            s.Objects.Where(o => o.transform.parent == null).Select(o => o.name));
        var nave = Obj(s, "Nave");
        Assert.Equal("Player", nave.tag);
        Assert.Equal(9, nave.layer);
        Assert.Equal(5, Obj(s, "HUD").layer);
        Near(new Vector3(1, 2, 0), nave.transform.position);
        Near(Rotations.AboutZ(30), nave.transform.rotation);
        Near(new Vector3(2, 2, 2), nave.transform.localScale);
        // Checked in local space because Nave is itself moved, turned by 30 and scaled by 2, which
        // would all show in Glow's world position.
        Near(new Vector3(0, 0.5f, 0), Obj(s, "Nave/Glow").transform.localPosition);
        Near(new Vector3(0, 0, -10), Obj(s, "Main Camera").transform.position);
        Assert.Equal("MainCamera", Obj(s, "Main Camera").tag);
        Assert.Equal("Untagged", Obj(s, "HUD/Panel").tag);

        // "parent:" moves an entry under an object declared earlier; inactive objects get no creation hook.
        var hidden = Obj(s, "HUD/Hidden");
        Assert.False(hidden.activeSelf);
        Assert.DoesNotContain("Hidden", s.host.Shared<AwakeLog>().entries);

        Assert.Equal("ShipMissile", s.layers.names[8]);
        // Only the pair 8 and 9 is switched off; layer 9 still touches itself, so the setting
        // belongs to the pair and not to a whole layer.
        Assert.False(s.layers.Touch(8, 9));
        Assert.True(s.layers.Touch(9, 9));
        Assert.Equal(12f, Obj(s, "Main Camera").GetComponent<Camera>()!.viewHeight);
        Assert.Same(Obj(s, "Main Camera").GetComponent<Camera>(), s.mainCamera);
    }

    [Fact]
    public void Fields_of_every_kind_are_set_and_references_resolve()
    {
        var s = LoadPrueba(out _);
        var p = Obj(s, "Nave").GetComponent<Probe>()!;

        // Each expected value differs from the field's initial value in Probe (speed starts at
        // 1.5, label at "default"), so a field the loader skipped would fail here.
        Assert.Equal((7, 2.5f, 0.25, true, "hola", Mood.Angry), (p.count, p.speed, p.ratio, p.flag, p.label, p.mood));
        Assert.Equal(new Vector2(1, 2), p.flat);
        Assert.Equal(new Vector3(1, 2, 3), p.deep);
        // The field starts as (9, 9, 9), so a z of 0 shows that the whole vector is replaced and
        // no old component survives.
        Assert.Equal(new Vector3(4, 5, 0), p.shallow);
        Near(Rotations.AboutZ(90), p.turn);
        Near(Rotations.AboutZ(45), p.tilt);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(new Color(0, 0.5f, 1, 1), p.shade);
        // Both values come from private fields that start at -1. The one behind Hidden is declared
        // in ProbeBase, so setting it requires a search of the base classes too.
        Assert.Equal((42, 3f), (p.Secret, p.Hidden));
        Assert.Equal(new[] { 0.5f, 1f, 2f }, p.steps);
        Assert.Equal("fx/Spark", p.prefab!.name);

        Assert.Same(Obj(s, "HUD/Panel/Deaths"), p.target);
        Assert.Same(Obj(s, "Main Camera").transform, p.anchor);
        // The object is inactive at this point, yet a reference to its component still resolves.
        Assert.Same(Obj(s, "HUD/Hidden").GetComponent<Marker>(), p.marker);
        // The field is typed as plain Component, so the type alone cannot select one; content has
        // to name it as 'path:Type', as the "Untyped component" case below shows.
        Assert.Same(Obj(s, "Main Camera").GetComponent<Camera>(), p.anyone);
        Assert.Equal(new[] { Obj(s, "Main Camera"), Obj(s, "HUD/Panel"), Obj(s, "HUD/Hidden") }, p.targets);
        Assert.Equal(new[] { Obj(s, "HUD/Hidden").GetComponent<Marker>(), Obj(s, "HUD/Panel/Deaths").GetComponent<Marker>() }, p.markers);
        Assert.Same(Obj(s, "Nave").GetComponent<Marker>(), Obj(s, "Nave").GetComponent<Marker>()!.partner);
        Assert.Same(Obj(s, "HUD/Panel/Deaths").GetComponent<Marker>(), Obj(s, "HUD/Panel").GetComponent<Marker>()!.partner);
        Assert.Same(Obj(s, "Nave/Glow"), Obj(s, "HUD/Hidden").GetComponent<Marker>()!.owner);
        // Disabling a component does not hold back its creation hook: Beacon is still in the log
        // that the hook order test expects.
        Assert.False(Obj(s, "Main Camera/Beacon").GetComponent<Marker>()!.enabled);
    }

    [Fact]
    public void Creation_hooks_run_in_file_order_and_see_their_fields()
    {
        var s = LoadPrueba(out var host);
        var p = Obj(s, "Nave").GetComponent<Probe>()!;

        // Awake copied count into this field. Seeing 7, and not 0 or -1, proves that the fields
        // were set before the hook ran.
        Assert.Equal(7, p.countAtAwake);
        // Deaths comes after Nave in the hook order, so Nave's hook already sees a reference to an
        // object whose own hook has not run yet.
        Assert.Same(Obj(s, "HUD/Panel/Deaths"), p.targetAtAwake);
        // Each Probe or Marker adds its object's name, so Nave, which has both, appears twice.
        // Main Camera is missing because it carries neither; Hidden and the Lid of Crate B are
        // missing because they are inactive.
        Assert.Equal(new[] { "Beacon", "Nave", "Nave", "Glow", "HUD", "Panel", "Deaths", "Crate A", "Lid", "Crate B" },
            host.Shared<AwakeLog>().entries);

        // The inactive object gets its creation hook when switched on.
        Obj(s, "HUD/Hidden").SetActive(true);
        Assert.Equal("Hidden", host.Shared<AwakeLog>().entries[^1]);
    }

    [Fact]
    public void Template_copies_in_a_scene_get_their_own_tree_entry_keys_and_overrides()
    {
        var s = LoadPrueba(out _);
        var a = Obj(s, "Crate A");
        var b = Obj(s, "Crate B");

        // The object takes its name from the scene entry, while templateName keeps the template it
        // was copied from.
        Assert.Equal(("Caja", "Crate"), (a.tag, a.templateName));
        Near(new Vector3(5, 0, 0), a.transform.position);
        Near(Rotations.AboutZ(15), a.transform.rotation);
        var rootMarker = a.GetComponent<Marker>()!;
        var lidMarker = Obj(s, "Crate A/Lid").GetComponent<Marker>()!;
        Assert.Equal("crate a", rootMarker.note);                 // the entry's settings win over the template's
        Assert.Same(lidMarker, rootMarker.partner);               // template references stay inside the copy
        Assert.Same(a, rootMarker.owner);                         // "." is the copy's root
        Assert.Same(rootMarker, lidMarker.partner);
        Assert.Same(Obj(s, "Main Camera"), lidMarker.owner);      // not in the template: found in the scene

        var lidB = Obj(s, "Crate B/Lid");
        Assert.False(lidB.activeSelf);
        Near(new Vector3(0, 2, 0), lidB.transform.localPosition);
        Assert.Equal("lid b", lidB.GetComponent<Marker>()!.note);
        Assert.Same(Obj(s, "Nave"), lidB.GetComponent<Marker>()!.owner);
        // Crate B's lid points at Crate B's own marker, so the two copies do not share references.
        Assert.Same(b.GetComponent<Marker>(), lidB.GetComponent<Marker>()!.partner);
        // The note set for Crate A did not leak into this copy.
        Assert.Equal("crate", b.GetComponent<Marker>()!.note);
    }

    [Fact]
    public void Tile_layers_copy_the_legend_templates_onto_the_grid()
    {
        var s = LoadPrueba(out _);
        var tiles = Obj(s, "Terrain").transform.Children.Select(t => t.sceneObject).ToArray();

        // Name and tag both come from the template, and the children follow the rows from top to
        // bottom, left to right within a row.
        Assert.Equal(new[] { ("Block", "Suelo"), ("Crack", "Grieta"), ("Block", "Suelo") }, tiles.Select(t => (t.name, t.tag)));
        // With cells 2 wide, the first tile is at x = -10 and the next is two columns on, at -10 +
        // 2 * 2 = -6. The third is one row lower, so y falls from 5 to 3.
        Near(new Vector3(-10, 5, 0), tiles[0].transform.position);
        Near(new Vector3(-6, 5, 0), tiles[1].transform.position);
        Near(new Vector3(-6, 3, 0), tiles[2].transform.position);
        Assert.All(tiles, t => Assert.Equal(new Vector2(2, 2), t.GetComponent<BoxCollider2D>()!.size));
    }

    [Fact]
    public void Templates_instantiated_from_code_are_fresh_copies_with_their_own_rotation()
    {
        var s = LoadPrueba(out var host);
        var spark = lib.GetTemplate("fx/Spark");
        // Asking twice gives the same Template instance; copies are made by Instantiate.
        Assert.Same(spark, lib.GetTemplate("fx/Spark"));
        Near(Rotations.AboutZ(45), spark.rotation);

        // The rotation argument decides the result: passing spark.rotation keeps the template's
        // 45, while the second call replaces it with 90.
        var one = s.Instantiate(spark, new Vector3(3, 4, 0), spark.rotation);
        var two = s.Instantiate(spark, new Vector3(-1, 0, 0), Rotations.AboutZ(90));

        Near(Rotations.AboutZ(45), one.transform.rotation);
        Near(Rotations.AboutZ(90), two.transform.rotation);
        Near(new Vector3(3, 4, 0), one.transform.position);
        var p1 = one.GetComponent<Probe>()!;
        var p2 = two.GetComponent<Probe>()!;
        Assert.Equal(3, p1.countAtAwake);                          // creation hook ran inside the call, fields set
        Assert.Equal((1.5f, "default"), (p1.speed, p1.label));     // what the file leaves out keeps its default
        // Each copy targets itself, not the template or its sibling.
        Assert.Same(one, p1.target);
        Assert.Same(two, p2.target);
        Assert.Same(one.transform.Find("Core"), p1.anchor);
        // Beacon is not part of the template, so this reference is looked up in the scene that
        // receives the copy.
        Assert.Same(Obj(s, "Main Camera/Beacon").GetComponent<Marker>(), p1.marker);
        Assert.DoesNotContain(host.log.Entries, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void Fixture_content_validates_cleanly()
    {
        // The scenes under "broken" are not listed here although they are in the same root; tests
        // reach them through ScenesFrom, which is why ValidateAll can be expected to return
        // nothing.
        Assert.Equal(new[] { "Prueba" }, lib.SceneNames);
        Assert.True(lib.HasScene("Prueba"));
        Assert.Empty(lib.ValidateAll());
    }

    /// <summary>
    /// Scene name and the full message expected for it. Line numbers refer to the fixture files, so
    /// adding or removing a line there means updating the number here. The template cycle is
    /// reported in the template that closes the loop, not in the scene that uses it.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "Unknown key", "broken/Unknown key.yaml:3: unknown key 'positon' (did you mean 'position'?)" },
        { "Unknown component", "broken/Unknown component.yaml:4: unknown component type 'Navee'" },
        { "Unknown field", "broken/Unknown field.yaml:6: Probe has no field 'jumpForse'" },
        { "Wrong number", "broken/Wrong number.yaml:4: Probe.count: expected a whole number, not 'lots'" },
        { "Wrong enum", "broken/Wrong enum.yaml:5: Probe.mood: expected one of Calm, Angry, Sleepy, not 'Happy'" },
        { "Wrong colour", "broken/Wrong colour.yaml:5: Probe.tint: expected a colour such as \"#RRGGBB\" or [r, g, b, a], not 'blue-ish'" },
        { "Missing reference", "broken/Missing reference.yaml:5: Probe.target: no object 'HUD/Nadie'" },
        { "Ambiguous reference", "broken/Ambiguous reference.yaml:6: Probe.target: 'Twin' names 2 objects" },
        { "Missing component", "broken/Missing component.yaml:5: Probe.markers: 'Plain' has no Marker" },
        { "Untyped component", "broken/Untyped component.yaml:4: Probe.anyone: name the component as 'path:Type'" },
        { "Unknown template", "broken/Unknown template.yaml:3: no template 'Cajon'" },
        { "Unknown sprite", "broken/Unknown sprite.yaml:4: SpriteRenderer.sprite: no sprite 'glow'" },
        { "Unknown sound", "broken/Unknown sound.yaml:4: AudioSource.clip: no sound 'hop'" },
        { "Unknown animation", "broken/Unknown animation.yaml:5: Animator.controller: no animation 'Transition'" },
        { "Tile legend", "broken/Tile legend.yaml:7: tile 'x' is not in the legend" },
        { "Template cycle", "templates/cycle/B.yaml:2: template cycle: cycle/A -> cycle/B -> cycle/A" },
        { "Bad syntax", "broken/Bad syntax.yaml:3: YAML syntax error (an unclosed bracket or quote?)" },
        { "Duplicate key", "broken/Duplicate key.yaml:4: duplicate key 'tag'" },
        { "Override path", "broken/Override path.yaml:5: template 'Box' has no child 'Lidd'" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_reports_its_problem_with_file_and_line(string scene, string expected)
    {
        var errors = lib.ScenesFrom(Path.Combine(Root, "broken")).Validate(scene);
        // Comparing with a one-element array also demands that a single mistake causes no
        // follow-up errors.
        Assert.Equal(new[] { expected }, errors.Select(e => e.ToString()));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_before_anything_is_built()
    {
        var host = Host(lib.ScenesFrom(Path.Combine(Root, "broken")));
        var e = Assert.Throws<ContentException>(() => host.scenes.LoadNow("Several problems"));

        const string f = "broken/Several problems.yaml";
        Assert.Equal(new[]
        {
            $"{f}:5: unknown layer 'Shipp'",
            $"{f}:8: Probe.count: expected a whole number, not '2.5'",
            $"{f}:9: Probe has no field 'jumpForse'",
            $"{f}:10: Probe.target: no object 'Nadie'",
            $"{f}:11: unknown component type 'Navee'",
            $"{f}:17: Marker.partner: no object 'Tapa'",
            $"{f}:19: no template 'tiles/Bloque' (did you mean 'tiles/Block'?)",
        }, e.errors.Select(x => x.ToString()));
        // Loading failed as a whole, so even the valid entries of the file left no objects behind.
        Assert.Empty(host.scene.Objects);
    }
}
