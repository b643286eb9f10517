/*
 * Turns the YAML text of a scene or template file into declarations that a plan can later be made
 * from. ReadTemplate and ReadScene load the node tree, then walk its maps key by key; ReadObject
 * calls itself for children and overrides, while components, layers and tiles have readers of
 * their own. Problems do not stop the walk: they are added to the ReadContext with a line, the bad
 * part is left out or keeps its default, and reading goes on, so one pass can report many
 * mistakes. Callers must therefore look at the context's errors as well as the result. Object
 * paths and layer names are only stored here, not resolved.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace SaucerHop.Platform;

/// <summary>Reads scene and template files into decls, reporting every problem with its line.</summary>
internal static class DeclReader
{
    /// <summary>
    /// Entry is a full object: a template's root, an item of "objects" or a child. Override is the
    /// value under one path of "overrides", which may only change what the object already has, so
    /// it takes the smaller key set.
    /// </summary>
    enum Kind { Entry, Override }

    static readonly HashSet<string> overrideKeys = new() { "tag", "layer", "active", "position", "rotation", "scale", "components" };
    /// <summary>
    /// Copies overrideKeys and adds the keys that only a full entry may have. Static fields are
    /// initialized from top to bottom, so this must stay below overrideKeys, or the copy would be
    /// made from null.
    /// </summary>
    static readonly HashSet<string> entryKeys = new(overrideKeys)
        { "name", "parent", "template", "survivesSceneLoad", "children", "overrides" };

    /// <summary>
    /// Gives the template's root object, or null when the text does not load, is empty or is not a
    /// map; each null leaves at least one error in the context.
    /// </summary>
    public static ObjectDecl? ReadTemplate(string text, ReadContext ctx)
    {
        var root = Yaml.Load(text, ctx.file, ctx.errors);
        if (root == null || Yaml.IsNull(root))
        {
            // Reported only when loading found nothing wrong, so a file that failed to load is not
            // also called empty.
            if (ctx.errors.Count == 0) ctx.Error(1, "empty template file");
            return null;
        }
        return ReadObject(root, ctx, Kind.Entry);
    }

    /// <summary>
    /// Unlike a template, an empty scene file is valid and gives an empty scene. Null means that
    /// the text did not load or its root is not a map; a bad entry further down only drops that
    /// entry or value.
    /// </summary>
    public static SceneDecl? ReadScene(string text, ReadContext ctx)
    {
        var root = Yaml.Load(text, ctx.file, ctx.errors);
        var scene = new SceneDecl();
        if (root == null || Yaml.IsNull(root)) return ctx.errors.Count == 0 ? scene : null;
        if (root is not YamlMappingNode map) { ctx.Error(root, "a scene file holds a map (layers, tiles, objects)"); return null; }
        bool seenObjects = false;
        foreach (var (k, v) in map.Children)
        {
            switch (Key(k))
            {
                case "layers": ReadLayers(v, scene, ctx); break;
                case "tiles":
                    // True when "tiles" is met before "objects", and also when the file has no
                    // "objects" key. The flag keeps the one thing about key order that the two
                    // separate lists lose.
                    if (!seenObjects) scene.tilesFirst = true;
                    foreach (var item in Items(v, ctx, "tiles"))
                        if (ReadTiles(item, ctx) is { } t) scene.tiles.Add(t);
                    break;
                case "objects":
                    seenObjects = true;
                    foreach (var item in Items(v, ctx, "objects"))
                        if (ReadObject(item, ctx, Kind.Entry) is { } o) scene.objects.Add(o);
                    break;
                default: ctx.Error(k, $"unknown key '{Key(k)}'"); break;
            }
        }
        return scene;
    }

    /// <summary>
    /// A key that is itself a list or map becomes "", which the switches then report as an unknown
    /// key.
    /// </summary>
    static string Key(YamlNode k) => (k as YamlScalarNode)?.Value ?? "";

    /// <summary>
    /// A key with nothing after it counts as an empty list without an error; a value of another
    /// shape is reported and read as empty, so callers can loop without a check.
    /// </summary>
    static IEnumerable<YamlNode> Items(YamlNode v, ReadContext ctx, string what)
    {
        if (Yaml.IsNull(v)) return Array.Empty<YamlNode>();
        if (v is YamlSequenceNode seq) return seq.Children;
        ctx.Error(v, $"{what}: expected a list");
        return Array.Empty<YamlNode>();
    }

    /// <summary>
    /// Null stands for two cases: nothing given, which is allowed and silent, and a value of the
    /// wrong shape, which has been reported here. Callers skip both the same way and need not add
    /// an error.
    /// </summary>
    static YamlMappingNode? Map(YamlNode v, ReadContext ctx, string what)
    {
        if (v is YamlMappingNode m) return m;
        if (!Yaml.IsNull(v)) ctx.Error(v, $"{what}: expected a map");
        return null;
    }

    /// <summary>
    /// Null only when the node is not a map. Otherwise the object is returned even if some of its
    /// keys failed; those members stay null, just as if the key were absent, and only the reported
    /// error tells the two apart.
    /// </summary>
    static ObjectDecl? ReadObject(YamlNode node, ReadContext ctx, Kind kind)
    {
        if (node is not YamlMappingNode map) { ctx.Error(node, "expected an object (a map with a name)"); return null; }
        var o = new ObjectDecl { file = ctx.file, line = Yaml.Line(node) };
        YamlNode? overrides = null;
        var allowed = kind == Kind.Entry ? entryKeys : overrideKeys;
        foreach (var (k, v) in map.Children)
        {
            var key = Key(k);
            if (!allowed.Contains(key)) { ctx.Error(k, $"unknown key '{key}'{Suggest.DidYouMean(key, allowed)}"); continue; }
            switch (key)
            {
                case "name": o.name = Text(v, ctx, "name"); break;
                case "tag":
                    o.tag = Text(v, ctx, "tag");
                    o.tagLine = Yaml.Line(v);
                    break;
                case "layer":
                    o.layerLine = Yaml.Line(v);
                    ReadLayer(v, ctx, out o.layer, out o.layerName);
                    break;
                case "active": o.active = Bool(v, ctx, "active"); break;
                case "survivesSceneLoad": o.survivesSceneLoad = Bool(v, ctx, "survivesSceneLoad"); break;
                case "position":
                    o.position = ValueReader.ReadVector3(v);
                    if (o.position == null) ctx.Error(v, "position: expected [x, y] or [x, y, z]");
                    break;
                case "rotation":
                    o.rotation = ValueReader.ReadRotation(v);
                    if (o.rotation == null) ctx.Error(v, "rotation: expected an angle or [x, y, z]");
                    break;
                case "scale":
                    // A single number scales all three axes, so 2 gives (2, 2, 2). A list of two
                    // leaves z at 1, so [2, 3] gives (2, 3, 1), not a z of 0 that would flatten
                    // the object.
                    o.scale = Yaml.TryNumber(v, out var s) ? new Vector3((float)s)
                        : Yaml.Numbers(v, 2, 3) is { } sv ? new Vector3(sv[0], sv[1], sv.Length > 2 ? sv[2] : 1f) : null;
                    if (o.scale == null) ctx.Error(v, "scale: expected a number, [x, y] or [x, y, z]");
                    break;
                case "parent":
                    o.parentPath = Text(v, ctx, "parent");
                    o.parentLine = Yaml.Line(v);
                    break;
                case "template":
                    if (Text(v, ctx, "template") is { } tn)
                    {
                        // Only the template object is fetched; nothing here asks for its decl,
                        // which a ContentTemplate reads from its own file on first use.
                        o.template = ctx.library.FindTemplate(tn);
                        o.templateLine = Yaml.Line(v);
                        if (o.template == null) ctx.Error(v, ctx.library.MissingTemplate(tn));
                    }
                    break;
                case "components": ReadComponents(v, o, ctx); break;
                case "children":
                    foreach (var c in Items(v, ctx, "children"))
                        if (ReadObject(c, ctx, Kind.Entry) is { } child) o.children.Add(child);
                    break;
                case "overrides": overrides = v; break;
            }
        }
        // A nameless entry is accepted if it has a "template" key. The key's presence is tested as
        // well as the found template, so a misspelled template name gives one error and not a
        // second one about the missing name.
        if (kind == Kind.Entry && o.name == null && o.template == null && !map.Children.ContainsKey("template"))
            ctx.Error(node, "object has no name");
        if (overrides != null && Map(overrides, ctx, "overrides") is { } om)
        {
            // Reading goes on after this error, so mistakes inside the overrides show up in the
            // same pass.
            if (!map.Children.ContainsKey("template")) ctx.Error(overrides, "overrides need a template");
            // Each key is an object path, kept as text with its line, since the template's tree is
            // not looked at here. Reading the value as Override rejects keys such as "name",
            // "children" or a nested "overrides".
            foreach (var (k, v) in om.Children)
                if (ReadObject(v, ctx, Kind.Override) is { } keys) o.overrides.Add(new OverrideDecl(Key(k), Yaml.Line(k), keys));
        }
        return o;
    }

    /// <summary>A layer number from 0 to 31, or a layer name looked up later.</summary>
    static void ReadLayer(YamlNode v, ReadContext ctx, out int? layer, out string? name)
    {
        // At most one of the two results is set: a number fills layer, text fills name, and a bad
        // value leaves both null with an error.
        layer = null;
        name = null;
        if (Yaml.TryNumber(v, out var n))
        {
            // The Floor test admits whole numbers only: 3.5 is an error, as are -1 and 32. A
            // number that fails is not tried as a layer name.
            if (n >= 0 && n <= 31 && n == Math.Floor(n)) layer = (int)n;
            else ctx.Error(v, "layer: expected 0 to 31 or a layer name");
        }
        else name = Text(v, ctx, "layer");
    }

    /// <summary>
    /// Any non-null scalar counts as text, so a plain 12 is returned as "12". An empty value or a
    /// list or map is reported and gives null.
    /// </summary>
    static string? Text(YamlNode v, ReadContext ctx, string what)
    {
        if (v is YamlScalarNode { Value: { } s } && !Yaml.IsNull(v)) return s;
        ctx.Error(v, $"{what}: expected text");
        return null;
    }

    static bool? Bool(YamlNode v, ReadContext ctx, string what)
    {
        if (Yaml.TryBool(v, out var b)) return b;
        ctx.Error(v, $"{what}: expected true or false");
        return null;
    }

    static void ReadComponents(YamlNode v, ObjectDecl o, ReadContext ctx)
    {
        // An unknown component type is skipped whole, while an unknown field drops only that
        // field. The component is still added, in file order.
        if (Map(v, ctx, "components") is not { } map) return;
        foreach (var (k, settings) in map.Children)
        {
            var type = ctx.library.types.Find(Key(k), out var error);
            if (type == null) { ctx.Error(k, error!); continue; }
            var fields = new List<FieldDecl>();
            // A component with nothing after its name gives no map and no error here, and is added
            // with an empty field list.
            if (Map(settings, ctx, type.Name) is { } fm)
                foreach (var (fk, fv) in fm.Children)
                {
                    var member = ComponentMembers.Find(type, Key(fk));
                    if (member == null) { ctx.Error(fk, $"{type.Name} has no field '{Key(fk)}'{Suggest.DidYouMean(Key(fk), ComponentMembers.Names(type))}"); continue; }
                    var value = ValueReader.Read(fv, ComponentMembers.TypeOf(member), ctx, $"{type.Name}.{Key(fk)}");
                    // A value that does not fit is reported here; it is kept as failed so later checks do not call the field unset.
                    fields.Add(new FieldDecl(member, Yaml.Line(fk), value ?? FailedDecl.Instance));
                }
            o.components.Add(new ComponentDecl(type, Yaml.Line(k), fields));
        }
    }

    static void ReadLayers(YamlNode v, SceneDecl scene, ReadContext ctx)
    {
        if (Map(v, ctx, "layers") is not { } map) return;
        foreach (var (k, val) in map.Children)
        {
            switch (Key(k))
            {
                case "names":
                    if (Map(val, ctx, "names") is { } names)
                        foreach (var (nk, nv) in names.Children)
                        {
                            if (!Yaml.TryNumber(nk, out var n) || n < 0 || n > 31 || n != Math.Floor(n))
                                ctx.Error(nk, "layers: expected a layer number from 0 to 31");
                            else if (Text(nv, ctx, "layer name") is { } name) scene.layerNames.Add(((int)n, name));
                        }
                    break;
                case "ignore":
                    foreach (var pair in Items(val, ctx, "ignore"))
                    {
                        // Both sides stay as text, whether number or name, with the pair's line
                        // for later errors; they become layer numbers only in the plan.
                        if (pair is YamlSequenceNode { Children.Count: 2 } p && Yaml.Text(p.Children[0]) is { } a && Yaml.Text(p.Children[1]) is { } b)
                            scene.ignorePairs.Add((a, b, Yaml.Line(pair)));
                        else ctx.Error(pair, "ignore: expected a pair [layer, layer]");
                    }
                    break;
                default: ctx.Error(k, $"unknown key '{Key(k)}'"); break;
            }
        }
    }

    /// <summary>
    /// Reads the keys first and checks characters afterwards, because rows and colliders may stand
    /// above the legend in the file.
    /// </summary>
    static TileLayerDecl? ReadTiles(YamlNode node, ReadContext ctx)
    {
        if (node is not YamlMappingNode map) { ctx.Error(node, "tiles: expected a map"); return null; }
        var t = new TileLayerDecl { file = ctx.file, line = Yaml.Line(node) };
        var declared = new HashSet<char>(); // legend characters, including ones whose template is missing
        foreach (var (k, v) in map.Children)
        {
            switch (Key(k))
            {
                case "name": t.name = Text(v, ctx, "name") ?? t.name; break;
                case "origin":
                    if (ValueReader.ReadVector3(v) is { } origin) t.origin = origin;
                    else ctx.Error(v, "origin: expected [x, y] or [x, y, z]");
                    break;
                case "cell":
                    // A cell size of zero or less is reported and the default of 1 stays.
                    if (Yaml.TryNumber(v, out var cell) && cell > 0) t.cell = (float)cell;
                    else ctx.Error(v, "cell: expected a positive number");
                    break;
                case "legend":
                    if (Map(v, ctx, "legend") is { } legend)
                        foreach (var (lk, lv) in legend.Children)
                        {
                            var ch = Key(lk);
                            // Space and dot mark empty cells in rows, so the legend may not give
                            // them a template. The length counts UTF-16 units, so a symbol stored
                            // as a surrogate pair has length 2 and is rejected.
                            if (ch.Length != 1 || ch is " " or ".") { ctx.Error(lk, $"legend: '{ch}' is not a single tile character"); continue; }
                            // Added before the template is looked up, so a missing template is
                            // reported once here and not again for each row that uses the
                            // character.
                            declared.Add(ch[0]);
                            if (Text(lv, ctx, "legend") is not { } tn) continue;
                            var template = ctx.library.FindTemplate(tn);
                            if (template == null) ctx.Error(lv, ctx.library.MissingTemplate(tn));
                            else t.legend[ch[0]] = template;
                        }
                    break;
                case "rows": ReadRows(v, t, ctx); break;
                case "colliders":
                    foreach (var item in Items(v, ctx, "colliders"))
                        if (ReadTileCollider(item, ctx) is { } c) t.colliders.Add(c);
                    break;
                default: ctx.Error(k, $"unknown key '{Key(k)}'"); break;
            }
        }
        var covered = new HashSet<char>();
        foreach (var c in t.colliders)
            for (int i = 0; i < c.chars.Length; i++)
            {
                char ch = c.chars[i];
                // IndexOf gives the first position, so a repeat is found at a lower index. In
                // "##=" the second '#' (i = 1) is found at 0 and skipped, while '=' (i = 2) is
                // found at 2 and checked.
                if (c.chars.IndexOf(ch) < i) continue; // said twice in one entry: harmless
                // Space and dot get no exception here as they do in rows: they cannot be in the
                // legend, so naming one in chars is an error.
                if (!declared.Contains(ch)) ctx.Error(c.line, $"colliders: tile '{ch}' is not in the legend");
                // Two boxes over one cell would touch the ship twice at once: one entry per character.
                else if (!covered.Add(ch)) ctx.Error(c.line, $"colliders: tile '{ch}' is in more than one entry");
            }
        var missing = new HashSet<char>();
        foreach (var (text, line) in t.rows)
        {
            // Cleared for each row, so a row like "#??#" with an unknown '?' gives one error, and
            // the next row that uses it gives another with its own line.
            missing.Clear();
            foreach (var ch in text)
                if (ch is not (' ' or '.') && !declared.Contains(ch) && missing.Add(ch))
                    ctx.Error(line, $"tile '{ch}' is not in the legend");
        }
        return t;
    }

    static TileColliderDecl? ReadTileCollider(YamlNode node, ReadContext ctx)
    {
        if (node is not YamlMappingNode map) { ctx.Error(node, "colliders: expected a map with chars (and tag, layer)"); return null; }
        var c = new TileColliderDecl { line = Yaml.Line(node) };
        // Tracks the key, not its value: a "chars" that could not be read has already been
        // reported, and should not also be called missing.
        bool hasChars = false;
        foreach (var (k, v) in map.Children)
        {
            switch (Key(k))
            {
                case "chars":
                    hasChars = true;
                    // Moves from the start of the entry to the chars value, because the legend and
                    // overlap checks in ReadTiles report at this line.
                    c.line = Yaml.Line(v);
                    if (Text(v, ctx, "chars") is { } chars)
                    {
                        if (chars.Length == 0) ctx.Error(v, "chars: expected the tile characters to cover");
                        c.chars = chars;
                    }
                    break;
                case "tag": c.tag = Text(v, ctx, "tag"); break;
                case "layer":
                    c.layerLine = Yaml.Line(v);
                    ReadLayer(v, ctx, out c.layer, out c.layerName);
                    break;
                default: ctx.Error(k, $"unknown key '{Key(k)}'"); break;
            }
        }
        if (!hasChars) ctx.Error(node, "colliders: an entry needs chars (the tile characters to cover)");
        return c;
    }

    /// <summary>
    /// Rows come either as a list, where each item knows its own line, or as one block of text,
    /// where the lines are split and numbered here.
    /// </summary>
    static void ReadRows(YamlNode v, TileLayerDecl t, ReadContext ctx)
    {
        if (v is YamlSequenceNode seq)
        {
            foreach (var r in seq.Children)
                if (Text(r, ctx, "rows") is { } text) t.rows.Add((text, Yaml.Line(r)));
            return;
        }
        if (v is not YamlScalarNode { Value: { } block } s) { ctx.Error(v, "rows: expected a block of text or a list of rows"); return; }
        // A literal block ("rows: |") starts on the line after its indicator.
        int first = Yaml.Line(v) + (s.Style is YamlDotNet.Core.ScalarStyle.Literal or YamlDotNet.Core.ScalarStyle.Folded ? 1 : 0);
        var lines = block.Split('\n');
        // The newline that ends a block leaves an empty last piece: "##\n..\n" splits into three
        // and count drops to 2. Only empty lines at the end go; one in the middle remains a row,
        // so the rows below it keep their place.
        int count = lines.Length;
        while (count > 0 && lines[count - 1].Length == 0) count--;
        for (int i = 0; i < count; i++) t.rows.Add((lines[i].TrimEnd('\r'), first + i));
    }
}
