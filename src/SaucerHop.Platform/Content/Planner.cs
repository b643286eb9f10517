/*
 * Turns scene and template declarations into a tree of nodes with resolved values, using a fresh
 * planner for each call to ForScene or ForTemplate. Expansion comes first: Expand and
 * ExpandTemplate call each other, NewNode adds to the shared plan, and Apply lays the keys of one
 * declaration over a node. Once the tree is complete, ResolveAll turns the values written in the
 * files into constants, lists and node references, and PlanChecks inspects the result. Problems in
 * content are collected in the plan's error list while work goes on; a tree that grows too large
 * ends planning early.
 */
using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>Expands scene and template decls into a <see cref="Plan"/> and resolves its references.</summary>
internal sealed class Planner
{
    /// <summary>The name of layer 0 unless a scene file gives it (or another layer) that name.</summary>
    internal const string DefaultLayer = "Default";

    /// <summary>Objects one scene or template may build, tiles and template copies included: far above any level, low enough to load in seconds.</summary>
    internal const int MaxObjects = 300_000;

    readonly Plan plan = new();
    /// <summary>True for a scene: the top of every look-up is the scene tree. False for a template built from code: the live scene.</summary>
    readonly bool sceneTop;
    /// <summary>
    /// Templates being expanded right now, outermost first. Meeting one of them again means a
    /// cycle.
    /// </summary>
    readonly List<ContentTemplate> expanding = new();
    /// <summary>
    /// Templates whose own file errors are already in this plan, so that a template copied a
    /// hundred times reports them once.
    /// </summary>
    readonly HashSet<ContentTemplate> declChecked = new();
    /// <summary>
    /// Layer numbers by name. ForScene fills this before expansion starts; ForTemplate leaves it
    /// empty and does not translate the layer names on its nodes.
    /// </summary>
    readonly Dictionary<string, int> layerNames = new();

    readonly ContentLibrary library;
    /// <summary>The entry of the outermost file being expanded, where a tree that grows too large is reported.</summary>
    (string file, int line) at = ("", 1);
    /// <summary>
    /// Set when expansion was cut short. The tree is then incomplete, so both entry points return
    /// before resolving or checking it, which would add misleading errors.
    /// </summary>
    bool tooLarge;

    Planner(ContentLibrary library, bool sceneTop) { this.library = library; this.sceneTop = sceneTop; }

    /// <summary>Thrown when a tree grows past <see cref="MaxObjects"/>; planning stops there.</summary>
    sealed class TooLarge(string file, int line) : Exception
    {
        public readonly string file = file;
        public readonly int line = line;
    }

    /// <summary>
    /// Runs an expansion and turns the size exception into one content error. The nodes built so
    /// far stay in the plan, so the caller has to look at tooLarge afterwards.
    /// </summary>
    void Guarded(Action expand)
    {
        try { expand(); }
        catch (TooLarge e)
        {
            tooLarge = true;
            plan.errors.Add(new ContentError(e.file, e.line, $"this builds more than {MaxObjects} objects (tiles and template copies included), the most a scene may hold"));
        }
    }

    public static Plan ForScene(ContentLibrary library, FileDecl<SceneDecl> file, string label)
    {
        var p = new Planner(library, true);
        p.plan.errors.AddRange(file.errors);
        if (file.decl is not { } decl) return p.plan;
        p.layerNames[DefaultLayer] = 0; // unless the file names a layer so
        // A name given to two layers ends up with the later number, and a layer that the file
        // calls Default replaces the entry set above.
        foreach (var (layer, name) in decl.layerNames)
        {
            p.plan.layerNames.Add((layer, name));
            p.layerNames[name] = layer;
        }
        foreach (var (a, b, line) in decl.ignorePairs)
        {
            // Both sides are looked up before either is judged, so a pair with two unknown names
            // gives two errors. A pair is kept when both numbers are valid.
            int la = p.LayerOf(a, label, line), lb = p.LayerOf(b, label, line);
            if (la >= 0 && lb >= 0) p.plan.ignorePairs.Add((la, lb));
        }
        p.Guarded(() =>
        {
            // The order decides more than the order of nodes in the plan: a parent path is looked
            // up during expansion, so it can find just what has been built by then.
            if (decl.tilesFirst) { p.Tiles(decl); p.Objects(decl); }
            else { p.Objects(decl); p.Tiles(decl); }
        });
        if (p.tooLarge) return p.plan;
        // Names wait until expansion is over because a later declaration or override may still
        // replace them. An unknown name is reported at the line that gave it and leaves the node's
        // layer number as it was.
        foreach (var n in p.plan.order)
        {
            if (n.layerName == null) continue;
            if (p.layerNames.TryGetValue(n.layerName, out var l)) n.layer = l;
            else p.plan.errors.Add(new ContentError(n.layerFile, n.layerLine, $"unknown layer '{n.layerName}'"));
            n.layerName = null;
        }
        p.ResolveAll();
        PlanChecks.Run(p.plan, library, scene: true);
        return p.plan;
    }

    /// <summary>
    /// The template is expanded as the single root with no enclosing scope, so a reference that
    /// leaves it cannot be resolved here and becomes a SceneRef.
    /// </summary>
    public static Plan ForTemplate(ContentLibrary library, ContentTemplate template)
    {
        var p = new Planner(library, false);
        p.at = (template.label, 1);
        p.Guarded(() => p.ExpandTemplate(template, null, null, template.label, 1));
        if (p.tooLarge) return p.plan;
        p.ResolveAll();
        PlanChecks.Run(p.plan, library, scene: false);
        return p.plan;
    }

    /// <summary>
    /// Takes a number from 0 to 31 or a declared name, and returns -1 after reporting anything
    /// else. The number is tried first: "7" is layer 7 even if a layer is named "7", while "32" is
    /// out of range and is looked up as a name.
    /// </summary>
    int LayerOf(string text, string file, int line)
    {
        if (int.TryParse(text, out var n) && n >= 0 && n <= 31) return n;
        if (layerNames.TryGetValue(text, out n)) return n;
        plan.errors.Add(new ContentError(file, line, $"unknown layer '{text}'"));
        return -1;
    }

    void Objects(SceneDecl decl)
    {
        foreach (var o in decl.objects)
        {
            // Set for top-level objects and not inside Expand, so an oversized tree is reported at
            // the scene entry that caused it, not at a line deep in some template.
            at = (o.file, o.line);
            Expand(o, null, null);
        }
    }

    void Tiles(SceneDecl decl)
    {
        foreach (var t in decl.tiles)
        {
            var holder = NewNode(null, t.file, t.line, t.name);
            var grid = new TileGrid(t.origin, t.cell);
            for (int row = 0; row < t.rows.Count; row++)
            {
                var (text, line) = t.rows[row];
                at = (t.file, line);
                for (int col = 0; col < text.Length; col++)
                {
                    // A character without a legend entry, such as a space, leaves its cell empty
                    // but still takes up a column.
                    if (!t.legend.TryGetValue(text[col], out var template)) continue;
                    var tile = ExpandTemplate(template, holder, null, t.file, line);
                    // Rows run downwards while y points up, hence the minus: with a cell of 2,
                    // column 3 of row 1 lies at origin + (6, -2, 0). This replaces any position
                    // the template gave its root.
                    tile.position = t.origin + new Vector3(col * t.cell, -row * t.cell, 0f);
                    // Must follow the expansion, in which Apply pointed the place at the
                    // template's file. Errors about this copy should lead to the tile row.
                    tile.placeFile = t.file;
                    tile.placeLine = line;
                    tile.tileGrid = grid;
                    tile.tileColumn = col;
                    tile.tileRow = row;
                }
            }
            TileColliders(t, holder);
        }
    }

    /// <summary>One child of the layer per merged rectangle, with a solid box of the rectangle's size.</summary>
    void TileColliders(TileLayerDecl t, PlanNode holder)
    {
        if (t.colliders.Count == 0) return;
        var rows = new List<string>(t.rows.Count);
        foreach (var (text, _) in t.rows) rows.Add(text);
        var size = ComponentMembers.Find(typeof(BoxCollider2D), nameof(BoxCollider2D.size))!;
        // Counts across all collider entries of the tile layer, so the names of the generated
        // children do not repeat.
        int number = 0;
        foreach (var c in t.colliders)
        {
            if (c.chars.Length == 0) continue;
            foreach (var r in TileMerge.Rectangles(rows, c.chars))
            {
                var node = NewNode(holder, t.file, c.line, $"Collider {++number}");
                if (c.tag != null) { node.tag = c.tag; node.tagFile = t.file; node.tagLine = c.line; }
                if (c.layer is { } layer) node.layer = layer;
                if (c.layerName != null) { node.layerName = c.layerName; node.layerLine = c.layerLine; node.layerFile = t.file; }
                // The centre of the rectangle: cell centres are at origin + (column, -row) × cell.
                node.position = t.origin + new Vector3((r.column + (r.width - 1) * 0.5f) * t.cell, -(r.row + (r.height - 1) * 0.5f) * t.cell, 0f);
                var box = new PlanComponent(typeof(BoxCollider2D));
                // Example: with a cell of 0.5, a rectangle 4 wide and 1 high starting at column 2
                // of row 3 gets size (2, 0.5) and its centre at origin + (1.75, -1.5). The size is
                // a constant, so it needs no scope.
                box.assignments.Add(new PlanAssignment(size, new ConstDecl(new Vector2(r.width * t.cell, r.height * t.cell)), null, t.file, c.line));
                node.components.Add(box);
            }
        }
    }

    /// <summary>
    /// The one place where nodes are made. It keeps index equal to the node's position in
    /// plan.order and puts the node under its parent, or among the roots when there is none.
    /// </summary>
    PlanNode NewNode(PlanNode? parent, string file, int line, string name)
    {
        // Checked before adding: the 300,000th node still fits and the next one throws.
        if (plan.order.Count >= MaxObjects) throw new TooLarge(at.file, at.line);
        var n = new PlanNode { file = file, line = line, placeFile = file, placeLine = line, name = name, parent = parent, index = plan.order.Count };
        plan.order.Add(n);
        (parent?.children ?? plan.roots).Add(n);
        return n;
    }

    /// <summary>
    /// Builds one copy of a template and returns its root. A cycle or an unreadable template still
    /// yields an empty node with the template's name, so callers can place and name the result
    /// without a null check.
    /// </summary>
    PlanNode ExpandTemplate(ContentTemplate t, PlanNode? parent, Scope? scope, string file, int line)
    {
        int at = expanding.IndexOf(t);
        if (at >= 0)
        {
            // With A, B and C being expanded and B met again, the chain reads "B -> C -> B"; A is
            // left out because it is not part of the loop.
            var chain = string.Join(" -> ", expanding.Skip(at).Select(x => x.name).Append(t.name));
            plan.errors.Add(new ContentError(file, line, $"template cycle: {chain}"));
            return NewNode(parent, file, line, t.name);
        }
        var decl = t.decl;
        if (declChecked.Add(t)) plan.errors.AddRange(decl.errors);
        if (decl.decl == null) return NewNode(parent, file, line, t.name);
        expanding.Add(t);
        // A new scope for this copy, so paths written inside it find its own objects first. Its
        // root can be filled in only after Expand returns; assignments hold on to the scope object
        // and read the root when ResolveAll runs.
        var inner = new Scope(scope);
        var node = Expand(decl.decl, parent, inner);
        inner.root = node;
        expanding.RemoveAt(expanding.Count - 1);
        // Set after the inner expansion, so for a template that is itself based on another
        // template the outer name wins.
        node.templateName = t.name;
        return node;
    }

    /// <summary>
    /// Layers one declaration over what it is based on: the template copy comes first, then the
    /// object's own keys, its extra children and last the overrides. Later steps win, so this order
    /// must stay. Own keys and overrides use the scope of the file they are written in, not that of
    /// the copied template.
    /// </summary>
    PlanNode Expand(ObjectDecl decl, PlanNode? parent, Scope? scope)
    {
        var node = decl.template != null
            ? ExpandTemplate(decl.template, parent, scope, decl.file, decl.templateLine)
            : NewNode(parent, decl.file, decl.line, decl.name ?? "");
        if (decl.parentPath != null) Reparent(node, decl, scope);
        Apply(node, decl, scope);
        foreach (var child in decl.children) Expand(child, node, scope);
        // Without its template (already reported) an object has no children to override.
        foreach (var ov in decl.template != null ? decl.overrides : [])
        {
            // The path "." means the root of the copy. Children added by this declaration are
            // already in place, so an override path can match them too.
            var found = ov.path == "." ? new List<PlanNode> { node }
                : PathLookup.Find(node.children, ov.path, n => n.name, n => n.children, Array.Empty<PlanNode>);
            // An override needs exactly one match. With none or several it is reported and nothing
            // is changed.
            if (found.Count == 1) Apply(found[0], ov.keys, scope);
            else plan.errors.Add(new ContentError(decl.file, ov.line, found.Count == 0
                ? $"template '{decl.template?.name}' has no child '{ov.path}'"
                : $"'{ov.path}' names {found.Count} objects in template '{decl.template?.name}'"));
        }
        return node;
    }

    /// <summary>
    /// Moves a node that was just built under the object its parent path names. On any problem the
    /// node stays where it was.
    /// </summary>
    void Reparent(PlanNode node, ObjectDecl decl, Scope? scope)
    {
        var found = Lookup(decl.parentPath!, scope, out _);
        string? problem = found.Count switch
        {
            0 => $"parent: no object '{decl.parentPath}' declared before this one",
            > 1 => $"parent: '{decl.parentPath}' names {found.Count} objects",
            _ => null,
        };
        if (problem == null)
            for (var p = found[0]; p != null; p = p.parent)
                if (p == node) { problem = $"parent: '{decl.parentPath}' is inside this object"; break; }
        if (problem != null) { plan.errors.Add(new ContentError(decl.file, decl.parentLine, problem)); return; }
        (node.parent?.children ?? plan.roots).Remove(node);
        node.parent = found[0];
        found[0].children.Add(node);
    }

    /// <summary>
    /// Copies the keys that a declaration gives and leaves the others alone. A node may pass
    /// through here several times, for the template, the placing object and an override, and the
    /// last one given wins.
    /// </summary>
    static void Apply(PlanNode node, ObjectDecl decl, Scope? scope)
    {
        if (decl.name != null) node.name = decl.name;
        node.placeFile = decl.file;
        node.placeLine = decl.line;
        if (decl.tag != null) { node.tag = decl.tag; node.tagFile = decl.file; node.tagLine = decl.tagLine; }
        // Drops a name from an earlier declaration, which would otherwise replace this number when
        // ForScene translates names.
        if (decl.layer is { } layer) { node.layer = layer; node.layerName = null; }
        if (decl.layerName != null) { node.layerName = decl.layerName; node.layerLine = decl.layerLine; node.layerFile = decl.file; }
        if (decl.active is { } active) node.active = active;
        if (decl.position is { } pos) node.position = pos;
        if (decl.rotation is { } rot) node.rotation = rot;
        if (decl.scale is { } scale) node.scale = scale;
        if (decl.survivesSceneLoad is { } survives) node.survivesSceneLoad = survives;
        foreach (var c in decl.components)
        {
            // One planned component per type: naming a type the template already has adds to that
            // component instead of making a second one.
            var pc = node.components.Find(x => x.type == c.type);
            if (pc == null) node.components.Add(pc = new PlanComponent(c.type));
            pc.file = decl.file;
            pc.line = c.line;
            // Assignments are appended, not replaced, so the last one for a member counts. Each
            // carries the scope of the file that wrote it, which decides where its references are
            // looked up.
            foreach (var f in c.fields) pc.assignments.Add(new PlanAssignment(f.member, f.value, scope, decl.file, f.line));
        }
    }

    /// <summary>Nodes a path names: in each enclosing template copy from the inside out, then the scene.</summary>
    List<PlanNode> Lookup(string path, Scope? scope, out bool reachedTop)
    {
        reachedTop = false;
        for (var s = scope; s != null; s = s.enclosing)
        {
            var root = s.root;
            var found = path == "." ? new List<PlanNode> { root }
                : PathLookup.Find(root.children, path, n => n.name, n => n.children, () => Subtree(root));
            // The innermost scope with any match ends the search, even if it has several. The
            // caller then reports an ambiguous path rather than picking something further out.
            if (found.Count > 0) return found;
        }
        reachedTop = true;
        return sceneTop ? PathLookup.Find(plan.roots, path, n => n.name, n => n.children, () => plan.order) : new List<PlanNode>();
    }

    static IEnumerable<PlanNode> Subtree(PlanNode n)
    {
        yield return n;
        foreach (var c in n.children)
            foreach (var d in Subtree(c)) yield return d;
    }

    /// <summary>
    /// Runs after expansion, so references may point to objects declared later. Values that a later
    /// assignment overrides are resolved too, and their mistakes are reported as well.
    /// </summary>
    void ResolveAll()
    {
        foreach (var node in plan.order)
            foreach (var c in node.components)
                foreach (var a in c.assignments)
                    a.value = Resolve(a.decl, a);
    }

    Planned? Resolve(ValueDecl decl, PlanAssignment a)
    {
        switch (decl)
        {
            case ConstDecl c:
                // Remembers templates that fields name, so that PlanChecks can count the tags of
                // objects they may bring into the scene.
                if (c.value is ContentTemplate t) plan.templates.Add(t);
                return new ConstPlanned(c.value);
            case ListDecl l:
                var items = new Planned[l.items.Length];
                bool ok = true;
                // Goes on after a failed item so that the others still get their errors, but one
                // failure makes the whole list null.
                for (int i = 0; i < items.Length; i++)
                {
                    var item = Resolve(l.items[i], a);
                    if (item == null) ok = false; else items[i] = item;
                }
                return ok ? new ListPlanned(l.collectionType, l.elementType, items) : null;
            case RefValueDecl r:
                return ResolveRef(r.reference, a);
            default:
                return null;
        }
    }

    Planned? ResolveRef(RefDecl r, PlanAssignment a)
    {
        var found = Lookup(r.path, a.scope, out bool top);
        // The path matches nothing in the template. That is no error here, since the object may
        // exist in the scene the copy goes into.
        if (found.Count == 0 && top && !sceneTop) return new SceneRef(r, a.file);
        string? problem = null;
        Planned? result = null;
        if (found.Count == 0) problem = $"no object '{r.path}'";
        else if (found.Count > 1) problem = $"'{r.path}' names {found.Count} objects";
        else if (r.target == typeof(SceneObject) || r.target == typeof(Transform))
            result = new NodeRef(found[0], -1, r.target == typeof(Transform));
        else
        {
            // A type named in the reference takes precedence over the field's own type. The first
            // component of that type or a derived one is taken, and its index stays valid because
            // expansion is over.
            var want = r.named ?? r.target;
            int index = found[0].components.FindIndex(c => want.IsAssignableFrom(c.type));
            if (index < 0) problem = $"'{r.path}' has no {want.Name}";
            else result = new NodeRef(found[0], index, false);
        }
        if (problem != null) plan.errors.Add(new ContentError(a.file, r.line, $"{r.what}: {problem}"));
        return result;
    }
}
