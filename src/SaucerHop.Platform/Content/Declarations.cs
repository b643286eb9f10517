using System.Numerics;
using System.Reflection;

namespace SaucerHop.Platform;

// What a content file says, read once per file: objects, components and field values with the
// line of each. References stay as paths here; a plan resolves them against an object tree.

/// <summary>One object entry of a scene or template file (or the keys of an override).</summary>
internal sealed class ObjectDecl
{
    public required string file;
    public int line;
    public string? name;
    public string? tag;
    public int tagLine;
    public int? layer;
    public string? layerName;
    public int layerLine;
    public bool? active;
    public Vector3? position;
    public Quaternion? rotation;
    public Vector3? scale;
    public bool? survivesSceneLoad;
    public string? parentPath;
    public int parentLine;
    public ContentTemplate? template;
    public int templateLine;
    public readonly List<ComponentDecl> components = new();
    public readonly List<ObjectDecl> children = new();
    public readonly List<OverrideDecl> overrides = new();
}

internal sealed record ComponentDecl(Type type, int line, List<FieldDecl> fields);

internal sealed record FieldDecl(MemberInfo member, int line, ValueDecl value);

internal sealed record OverrideDecl(string path, int line, ObjectDecl keys);

internal sealed class TileLayerDecl
{
    public required string file;
    public int line;
    public string name = "Tiles";
    public Vector3 origin;
    public float cell = 1f;
    public readonly Dictionary<char, ContentTemplate> legend = new();
    public readonly List<(string text, int line)> rows = new();
    public readonly List<TileColliderDecl> colliders = new();
}

/// <summary>One <c>colliders</c> entry of a tile layer: merged solid boxes over these characters.</summary>
internal sealed class TileColliderDecl
{
    public int line;
    public string chars = "";
    public string? tag;
    public int? layer;
    public string? layerName;
    public int layerLine;
}

internal sealed class SceneDecl
{
    public readonly List<(int layer, string name)> layerNames = new();
    public readonly List<(string a, string b, int line)> ignorePairs = new();
    public readonly List<TileLayerDecl> tiles = new();
    public readonly List<ObjectDecl> objects = new();
    /// <summary>Tile layers come before the objects in the file (creation order follows the file).</summary>
    public bool tilesFirst;
}

/// <summary>A parsed file and the problems found while reading it.</summary>
internal sealed record FileDecl<T>(T? decl, IReadOnlyList<ContentError> errors) where T : class;

/// <summary>A field value as the file gives it.</summary>
internal abstract class ValueDecl { }

/// <summary>A value the file gives but that could not be read (its problem is reported); the field keeps its default.</summary>
internal sealed class FailedDecl : ValueDecl
{
    public static readonly FailedDecl Instance = new();
}

/// <summary>A value that needs no look-up: numbers, text, vectors, colours and loaded assets.</summary>
internal sealed class ConstDecl(object? value) : ValueDecl
{
    public readonly object? value = value;
}

/// <summary>
/// A reference by object path. <paramref name="target"/> is the field's type (SceneObject,
/// Transform or a component type); <paramref name="named"/> is the type given as "path:Type".
/// </summary>
internal sealed record RefDecl(string path, Type target, Type? named, int line, string what);

internal sealed class RefValueDecl(RefDecl reference) : ValueDecl
{
    public readonly RefDecl reference = reference;
}

internal sealed class ListDecl(Type collectionType, Type elementType, ValueDecl[] items) : ValueDecl
{
    public readonly Type collectionType = collectionType;
    public readonly Type elementType = elementType;
    public readonly ValueDecl[] items = items;
}
