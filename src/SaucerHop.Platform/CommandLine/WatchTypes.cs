using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>
/// Component types by their simple name, from the engine and the given assemblies, for watch
/// expressions and scripted calls (immutable once built), and the look-ups both use.
/// </summary>
public sealed class WatchTypes
{
    // Looked up by reflection only when a script first names a type, so a run that names none (and
    // the window's start-up) does not pay for it.
    readonly Lazy<ComponentTypes> lookup;
    ComponentTypes types => lookup.Value;

    public WatchTypes(IEnumerable<Assembly>? assemblies = null) { lookup = new(() => new ComponentTypes(assemblies)); }

    /// <summary>The component type with the simple name; null when there is none or several.</summary>
    public Type? Find(string name) => types.Named(name) is [var t] ? t : null;

    /// <summary>Why <see cref="Find"/> found nothing, for error messages.</summary>
    public string Missing(string name) =>
        types.Named(name).Length > 1 ? $"several component types are named '{name}'" : $"no component type '{name}'";

    /// <summary>A field of the type or one of its base types, public or private.</summary>
    public static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>A readable property of the type or one of its base types, public or private.</summary>
    public static PropertyInfo? FindProperty(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var p = t.GetProperty(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            if (p != null && p.GetMethod != null && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }

    /// <summary>The first component of the type in the scene: an active one if any, else an inactive one.</summary>
    public static Component? FirstInScene(Scene scene, Type type)
    {
        Component? inactive = null;
        var list = scene.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
            if (c.sceneObject.activeInHierarchy) return c;
            inactive ??= c;
        }
        return inactive;
    }

    /// <summary>The component of the type on the object named <paramref name="objectName"/> (a name or a path; active or not).</summary>
    public static Component? OnObject(Scene scene, string objectName, Type type) =>
        ObjectAt(scene, objectName)?.GetComponent(type);

    /// <summary>The object a name (anywhere) or a path from a root ("HUD/Reloj/Texto") leads to; an active one first.</summary>
    public static SceneObject? ObjectAt(Scene scene, string nameOrPath) =>
        nameOrPath.IndexOf('/') < 0 ? ObjectNamed(scene, nameOrPath) : ObjectAtPath(scene, nameOrPath.Split('/'));

    /// <summary>The object at a path of names from a root object: the first active match, else an inactive one.</summary>
    public static SceneObject? ObjectAtPath(Scene scene, string[] path)
    {
        SceneObject? inactive = null;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || o.transform.parent != null || o.name != path[0]) continue;
            var found = Below(o.transform, path, 1, ref inactive);
            if (found != null) return found;
        }
        return inactive;
    }

    /// <summary>Walks <paramref name="path"/> from part <paramref name="at"/> below <paramref name="t"/>; the first active match, remembering an inactive one.</summary>
    static SceneObject? Below(Transform t, string[] path, int at, ref SceneObject? inactive)
    {
        if (at == path.Length)
        {
            if (t.sceneObject.activeInHierarchy) return t.sceneObject;
            inactive ??= t.sceneObject;
            return null;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.sceneObject.IsDestroyed || c.sceneObject.name != path[at]) continue;
            var found = Below(c, path, at + 1, ref inactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The object with the name: an active one if any, else an inactive one.</summary>
    public static SceneObject? ObjectNamed(Scene scene, string name) =>
        scene.Find(name) ?? scene.FindIncludingInactive(name);
}
