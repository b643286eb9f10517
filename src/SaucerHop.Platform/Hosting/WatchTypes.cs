using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>
/// Component types by their simple name, from the engine and the given assemblies, for watch
/// expressions and scripted calls (immutable once built), and the look-ups both use.
/// </summary>
public sealed class WatchTypes
{
    readonly ComponentTypes types;

    public WatchTypes(IEnumerable<Assembly>? assemblies = null) { types = new ComponentTypes(assemblies); }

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

    /// <summary>The component of the type on the object named <paramref name="objectName"/> (active or not).</summary>
    public static Component? OnObject(Scene scene, string objectName, Type type) =>
        ObjectNamed(scene, objectName)?.GetComponent(type);

    /// <summary>The object with the name: an active one if any, else an inactive one.</summary>
    public static SceneObject? ObjectNamed(Scene scene, string name) =>
        scene.Find(name) ?? scene.FindIncludingInactive(name);
}
