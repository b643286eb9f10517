using System.Collections;
using System.Numerics;
using System.Reflection;

namespace SaucerHop.Platform;

// A plan is a checked object tree ready to be built any number of times: template instances
// are expanded, overrides applied and every reference resolved to a node of the tree.

/// <summary>One object to create.</summary>
internal sealed class PlanNode
{
    public string name = "";
    public string tag = EngineTags.Untagged;
    /// <summary>Where the tag was given (empty when the node keeps the default).</summary>
    public string tagFile = "";
    public int tagLine;
    public int layer;
    /// <summary>A layer name still to be looked up in the scene's layer names (templates built from code).</summary>
    public string? layerName;
    public int layerLine;
    public string layerFile = "";
    public bool active = true;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 scale = Vector3.One;
    public bool survivesSceneLoad;
    public string? templateName;
    public PlanNode? parent;
    public readonly List<PlanNode> children = new();
    public readonly List<PlanComponent> components = new();
    public required string file;
    public int line;
    /// <summary>The outermost entry that placed this object (a scene entry over its template's root): where its problems are reported.</summary>
    public string placeFile = "";
    public int placeLine;
    /// <summary>Position in the plan's creation order.</summary>
    public int index;
    /// <summary>A tile layer's cell: the layer's grid and the cell's column and row in it.</summary>
    public TileGrid? tileGrid;
    public int tileColumn, tileRow;
}

internal sealed class PlanComponent(Type type)
{
    public readonly Type type = type;
    /// <summary>The last entry that named the component (empty for the collider boxes of a tile layer).</summary>
    public string file = "";
    public int line;
    public readonly List<PlanAssignment> assignments = new();
}

internal sealed class PlanAssignment(MemberInfo member, ValueDecl decl, Scope? scope, string file, int line)
{
    public readonly int line = line;
    public readonly MemberInfo member = member;
    public readonly ValueDecl decl = decl;
    /// <summary>The template copy whose file gave this value (null: the scene file).</summary>
    public readonly Scope? scope = scope;
    public readonly string file = file;
    public Planned? value;
}

/// <summary>The tree of one template copy, where that template's references are looked up first.</summary>
internal sealed class Scope(Scope? enclosing)
{
    public PlanNode root = null!;
    public readonly Scope? enclosing = enclosing;
}

/// <summary>A checked tree: nodes in creation order (file order) and every problem found.</summary>
internal sealed class Plan
{
    public readonly List<PlanNode> order = new();
    public readonly List<PlanNode> roots = new();
    public readonly List<ContentError> errors = new();
    /// <summary>Templates this tree copies or names in its fields; they are checked along with it.</summary>
    public readonly HashSet<ContentTemplate> templates = new();
    public readonly List<(int layer, string name)> layerNames = new();
    public readonly List<(int a, int b)> ignorePairs = new();
}

/// <summary>What the objects being built are, for resolving references.</summary>
internal sealed class BuildContext(Scene scene, SceneObject[] objects, Component[][] components)
{
    public readonly Scene scene = scene;
    public readonly SceneObject[] objects = objects;
    public readonly Component[][] components = components;
}

/// <summary>A field value ready to be produced for one build.</summary>
internal abstract class Planned
{
    public abstract object? Resolve(BuildContext ctx);
}

internal sealed class ConstPlanned(object? value) : Planned
{
    public override object? Resolve(BuildContext ctx) => value;
}

/// <summary>An object of the tree, its transform, or one of its components.</summary>
internal sealed class NodeRef(PlanNode node, int componentIndex, bool transform) : Planned
{
    public readonly PlanNode node = node;
    /// <summary>The component of the node it names, or -1 for the object or its transform.</summary>
    public readonly int componentIndex = componentIndex;

    public override object? Resolve(BuildContext ctx)
    {
        var o = ctx.objects[node.index];
        if (componentIndex >= 0) return ctx.components[node.index][componentIndex];
        return transform ? o.transform : o;
    }
}

/// <summary>A template's reference to something outside its tree: looked up in the scene it is copied into.</summary>
internal sealed class SceneRef(RefDecl reference, string file) : Planned
{
    public override object? Resolve(BuildContext ctx)
    {
        var roots = new List<SceneObject>();
        foreach (var o in ctx.scene.Objects)
            if (!o.IsDestroyed && o.transform.parent == null) roots.Add(o);
        var found = PathLookup.Find(roots, reference.path, o => o.name, o => Children(o), () => AllObjects(ctx.scene));
        string? problem = null;
        object? result = null;
        if (found.Count == 0) problem = $"no object '{reference.path}'";
        else if (found.Count > 1) problem = $"'{reference.path}' names {found.Count} objects";
        else if (reference.target == typeof(SceneObject)) result = found[0];
        else if (reference.target == typeof(Transform)) result = found[0].transform;
        else
        {
            var want = reference.named ?? reference.target;
            result = found[0].GetComponent(want);
            if (result == null) problem = $"'{reference.path}' has no {want.Name}";
        }
        if (problem != null) ctx.scene.host.log.Error($"{file}:{reference.line}: {reference.what}: {problem}");
        return result;
    }

    static IEnumerable<SceneObject> Children(SceneObject o)
    {
        for (int i = 0; i < o.transform.childCount; i++) yield return o.transform.GetChild(i).sceneObject;
    }

    static IEnumerable<SceneObject> AllObjects(Scene s)
    {
        foreach (var o in s.Objects) if (!o.IsDestroyed) yield return o;
    }
}

internal sealed class ListPlanned(Type collectionType, Type elementType, Planned[] items) : Planned
{
    public override object? Resolve(BuildContext ctx)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Resolve(ctx), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(collectionType)!;
        foreach (var item in items) list.Add(item.Resolve(ctx));
        return list;
    }
}

/// <summary>Finds objects by a slash path of names from a set of starting objects.</summary>
internal static class PathLookup
{
    /// <summary>
    /// Every object the path names from <paramref name="firsts"/> (its first name matches one of them);
    /// a single name that matches none of them is looked for among <paramref name="everywhere"/>.
    /// </summary>
    public static List<T> Find<T>(IEnumerable<T> firsts, string path, Func<T, string> name, Func<T, IEnumerable<T>> children, Func<IEnumerable<T>> everywhere)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var current = new List<T>();
        if (parts.Length == 0) return current;
        foreach (var f in firsts) if (name(f) == parts[0]) current.Add(f);
        for (int i = 1; i < parts.Length && current.Count > 0; i++)
        {
            var next = new List<T>();
            foreach (var c in current)
                foreach (var ch in children(c))
                    if (name(ch) == parts[i]) next.Add(ch);
            current = next;
        }
        if (current.Count == 0 && parts.Length == 1)
            foreach (var o in everywhere()) if (name(o) == parts[0]) current.Add(o);
        return current;
    }
}
