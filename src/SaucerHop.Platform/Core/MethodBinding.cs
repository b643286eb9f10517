using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>A method chosen to be called by name, and the type of its single parameter (null when it has none).</summary>
internal readonly record struct BoundMethod(MethodInfo method, Type? parameter);

/// <summary>
/// The public methods of one name that content and scripts may call (button clicks, animation
/// events, scripted calls): the parameterless one and those taking one text, number or boolean.
/// Worked out once per type, name and whether static methods count; it is metadata only.
/// </summary>
internal sealed class MethodBinding
{
    static readonly ConcurrentDictionary<(Type, string, bool), MethodBinding> cache = new();

    /// <summary>The method without parameters, if any.</summary>
    public readonly MethodInfo? bare;
    /// <summary>The methods with one supported parameter, in the order reflection lists them.</summary>
    public readonly BoundMethod[] withOne;

    MethodBinding(MethodInfo? bare, BoundMethod[] withOne) { this.bare = bare; this.withOne = withOne; }

    public static MethodBinding For(Type type, string name, bool includeStatic = false) =>
        cache.GetOrAdd((type, name, includeStatic), static key => Find(key.Item1, key.Item2, key.Item3));

    static MethodBinding Find(Type type, string name, bool includeStatic)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | (includeStatic ? BindingFlags.Static : 0);
        MethodInfo? bare = null;
        var withOne = new List<BoundMethod>();
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) bare ??= m;
            else if (ps.Length == 1 && Supported(ps[0].ParameterType)) withOne.Add(new BoundMethod(m, ps[0].ParameterType));
        }
        return new MethodBinding(bare, withOne.ToArray());
    }

    static bool Supported(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(bool);

    /// <summary>
    /// The method a click or an animation event calls: with an argument the first one-parameter
    /// method, else the parameterless one; without an argument the other way round.
    /// </summary>
    public BoundMethod? Pick(bool hasArgument)
    {
        BoundMethod? none = bare != null ? new BoundMethod(bare, null) : null;
        BoundMethod? one = withOne.Length > 0 ? withOne[0] : null;
        return hasArgument ? one ?? none : none ?? one;
    }

    /// <summary>Argument text as the parameter's type; a missing or blank argument is the type's default.</summary>
    public static bool TryConvert(string? text, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string)) { value = text ?? ""; return true; }
        if (string.IsNullOrWhiteSpace(text))
        {
            value = type == typeof(int) ? 0 : type == typeof(float) ? 0f : type == typeof(double) ? 0d : false;
            return true;
        }
        var s = text.Trim();
        if (type == typeof(int) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) { value = d; return true; }
        if (type == typeof(bool))
        {
            if (bool.TryParse(s, out var b)) { value = b; return true; }
            if (s == "1" || s == "0") { value = s == "1"; return true; }
        }
        return false;
    }
}
