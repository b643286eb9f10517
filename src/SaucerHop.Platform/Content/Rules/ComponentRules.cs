/*
 * Reads the requirement attributes of a component type through reflection and keeps the result for
 * later requests. PlanChecks gets the rules from For and tests planned components against them.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>One field's declared needs.</summary>
internal sealed record FieldRule(FieldInfo field, RequiredAttribute[] required, StatesAttribute[] states, bool sceneName, MethodOfAttribute? methodOf);

/// <summary>What a component type declares it needs, read from its attributes once per type.</summary>
internal sealed class ComponentRules
{
    static readonly ConcurrentDictionary<Type, ComponentRules> cache = new();

    public readonly Type[] components;
    public readonly (string tag, Type? type)[] tagged;
    /// <summary>States played on the Animator of the component's own object.</summary>
    public readonly StatesAttribute[] ownStates;
    public readonly FieldRule[] fields;

    ComponentRules(Type type)
    {
        components = type.GetCustomAttributes<RequireComponentAttribute>(true).Select(a => a.type).ToArray();
        tagged = type.GetCustomAttributes<RequireTaggedAttribute>(true).Select(a => (a.tag, a.type)).ToArray();
        ownStates = type.GetCustomAttributes<StatesAttribute>(true).ToArray();
        var list = new List<FieldRule>();
        // Climbs the base types because reflection does not return a base class's private fields
        // from the derived type. DeclaredOnly keeps inherited fields from being listed twice.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var rule = new FieldRule(f, f.GetCustomAttributes<RequiredAttribute>().ToArray(), f.GetCustomAttributes<StatesAttribute>().ToArray(),
                    f.IsDefined(typeof(SceneNameAttribute)), f.GetCustomAttribute<MethodOfAttribute>());
                // Fields without any rule are dropped here, so the checks do not visit them for
                // every component.
                if (rule.required.Length > 0 || rule.states.Length > 0 || rule.sceneName || rule.methodOf != null) list.Add(rule);
            }
        fields = list.ToArray();
    }

    /// <summary>
    /// Two threads asking at once may both build the rules, but one result is stored and returned
    /// to both.
    /// </summary>
    public static ComponentRules For(Type type) => cache.GetOrAdd(type, t => new ComponentRules(t));
}
