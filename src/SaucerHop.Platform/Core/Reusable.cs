using System.Linq.Expressions;
using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>
/// Marks a component type whose whole state is in its own fields and that nothing outside its
/// object keeps hold of. A copy of a template made of one object with only such components (a
/// one-shot sound, a spark burst) is kept when it is destroyed and reset to how the template
/// built it for the template's next copy, so short-lived effects cost no allocation after the first.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ReusableAttribute : Attribute
{
    /// <summary>How many copies with this component may be alive at once in play: as many are kept ready ahead (at least the scene's usual four).</summary>
    public int aliveAtOnce { get; init; }
}

/// <summary>What a reusable copy of a template looked like when it was built: its object's settings and its components' fields.</summary>
internal sealed class Pristine
{
    public required Template template;
    public required string name, tag;
    public required string? templateName;
    public required int layer;
    public required bool active;
    public required System.Numerics.Vector3 position, scale;
    public required System.Numerics.Quaternion rotation;
    public required Component[] components;

    /// <summary>A template copies reusably when it builds one object, without children, whose components are all <see cref="ReusableAttribute"/>.</summary>
    public static Pristine? Of(Template template, SceneObject o)
    {
        if (o.transform.childCount != 0 || o.survivesSceneLoad || o.components.Count == 0) return null;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (!Reuse.Allowed(comps[i].GetType())) return null;
        var copies = new Component[comps.Count];
        for (int i = 0; i < comps.Count; i++) copies[i] = comps[i].CopyForReuse();
        return new Pristine
        {
            template = template, name = o.name, tag = o.tag, templateName = o.templateName, layer = o.layer,
            active = o.activeSelf, position = o.transform.localPosition, rotation = o.transform.localRotation,
            scale = o.transform.localScale, components = copies,
        };
    }
}

/// <summary>Per component type: whether it may be reused, and a compiled copy of all its writable fields.</summary>
internal static class Reuse
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<Component, Component>?> copiers = new();

    public static bool Allowed(Type t) => Copier(t) != null;

    /// <summary>The most copies of an object with these components alive at once that any of their types declares (0 when none does).</summary>
    public static int AliveAtOnce(IEnumerable<Type> types)
    {
        int most = 0;
        foreach (var t in types) most = Math.Max(most, t.GetCustomAttribute<ReusableAttribute>()?.aliveAtOnce ?? 0);
        return most;
    }

    /// <summary>Sets every writable field of <paramref name="to"/> (its own and its base classes') to those of <paramref name="from"/>.</summary>
    public static void CopyFields(Component from, Component to) => (to.hooks.copier ??= Copier(to.GetType())!)(from, to);

    static Action<Component, Component>? Copier(Type t) => copiers.GetOrAdd(t, Build);

    static Action<Component, Component>? Build(Type t)
    {
        if (t.GetCustomAttribute<ReusableAttribute>() == null) return null;
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var typedFrom = Expression.Variable(t, "f");
        var typedTo = Expression.Variable(t, "t");
        var body = new List<Expression> { Expression.Assign(typedFrom, Expression.Convert(from, t)), Expression.Assign(typedTo, Expression.Convert(to, t)) };
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) body.Add(Expression.Assign(Expression.Field(typedTo, f), Expression.Field(typedFrom, f)));
        return Expression.Lambda<Action<Component, Component>>(Expression.Block([typedFrom, typedTo], body), from, to).Compile();
    }
}
