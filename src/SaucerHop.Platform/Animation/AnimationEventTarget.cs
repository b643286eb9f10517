using System.Collections.Concurrent;
using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>
/// The public method an animation event calls on one component type, looked up once per
/// (type, method name, whether the event has an argument) and cached: it is metadata only.
/// </summary>
internal sealed class AnimationEventTarget
{
    enum Kind { None, String, Int, Float, Bool }

    static readonly ConcurrentDictionary<(Type, string, bool), AnimationEventTarget?> cache = new();

    readonly MethodInfo method;
    readonly Kind kind;

    AnimationEventTarget(MethodInfo method, Kind kind) { this.method = method; this.kind = kind; }

    public static AnimationEventTarget? For(Type type, string name, bool hasArg) =>
        cache.GetOrAdd((type, name, hasArg), static key => Find(key.Item1, key.Item2, key.Item3));

    static AnimationEventTarget? Find(Type type, string name, bool hasArg)
    {
        AnimationEventTarget? none = null, one = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) none ??= new AnimationEventTarget(m, Kind.None);
            else if (ps.Length == 1 && KindOf(ps[0].ParameterType) is { } k) one ??= new AnimationEventTarget(m, k);
        }
        // An argument goes to the one-parameter form when there is one; no argument prefers the bare form.
        return hasArg ? one ?? none : none ?? one;
    }

    static Kind? KindOf(Type t) =>
        t == typeof(string) ? Kind.String : t == typeof(int) ? Kind.Int : t == typeof(float) ? Kind.Float : t == typeof(bool) ? Kind.Bool : null;

    public void Invoke(Component target, AnimationEvent e) => method.Invoke(target, kind switch
    {
        Kind.None => AnimationEvent.noArgs,
        Kind.String => e.argString,
        Kind.Int => e.argInt,
        Kind.Float => e.argFloat,
        _ => e.argBool,
    });
}
