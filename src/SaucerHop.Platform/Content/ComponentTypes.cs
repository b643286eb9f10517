using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace SaucerHop.Platform;

/// <summary>Component classes that content files may name, by simple class name.</summary>
internal sealed class ComponentTypes
{
    readonly FrozenDictionary<string, Type[]> byName;

    public ComponentTypes(IEnumerable<Assembly>? assemblies)
    {
        var all = new List<Assembly> { typeof(Component).Assembly };
        if (assemblies != null)
            foreach (var a in assemblies) if (!all.Contains(a)) all.Add(a);
        var found = new Dictionary<string, List<Type>>();
        foreach (var asm in all)
            foreach (var t in LoadableTypes(asm))
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !t.IsSubclassOf(typeof(Component))) continue;
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                if (!found.TryGetValue(t.Name, out var list)) found[t.Name] = list = new List<Type>();
                list.Add(t);
            }
        byName = found.ToFrozenDictionary(kv => kv.Key, kv => kv.Value.ToArray());
    }

    internal static IEnumerable<Type> LoadableTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    /// <summary>Every type with the simple name (none, one, or several in different namespaces).</summary>
    public Type[] Named(string name) => byName.TryGetValue(name, out var types) ? types : Type.EmptyTypes;

    /// <summary>The type named <paramref name="name"/>, or null with the reason in <paramref name="error"/>.</summary>
    public Type? Find(string name, out string? error)
    {
        error = null;
        var types = Named(name);
        if (types.Length == 0) { error = $"unknown component type '{name}'{Suggest.DidYouMean(name, byName.Keys)}"; return null; }
        if (types.Length > 1)
        {
            error = $"ambiguous component type '{name}' ({string.Join(", ", types.Select(t => t.FullName))})";
            return null;
        }
        return types[0];
    }
}

/// <summary>
/// The settable members of component types: every instance field (public or private, inherited
/// ones too) declared below <see cref="Component"/>, the properties marked <see cref="ContentMemberAttribute"/>,
/// plus <c>enabled</c>. Cached per type, immutable.
/// </summary>
internal static class ComponentMembers
{
    static readonly ConcurrentDictionary<Type, FrozenDictionary<string, MemberInfo>> cache = new();
    static readonly PropertyInfo enabledProperty = typeof(Component).GetProperty(nameof(Component.enabled))!;

    public static MemberInfo? Find(Type type, string name) =>
        cache.GetOrAdd(type, Collect).TryGetValue(name, out var m) ? m : null;

    static FrozenDictionary<string, MemberInfo> Collect(Type type)
    {
        var d = new Dictionary<string, MemberInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<') || f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                d.TryAdd(f.Name, f); // the most derived declaration wins
            }
            foreach (var p in t.GetProperties(flags))
                if (p.IsDefined(typeof(ContentMemberAttribute)) && p.CanWrite) d.TryAdd(p.Name, p);
        }
        d.TryAdd("enabled", enabledProperty);
        return d.ToFrozenDictionary();
    }

    /// <summary>Every settable member name of the type.</summary>
    public static IEnumerable<string> Names(Type type) => cache.GetOrAdd(type, Collect).Keys;

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }
}
