using System.Collections.Concurrent;
using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>Which hooks a component type overrides, worked out once per type.</summary>
internal sealed class HookSet
{
    static readonly ConcurrentDictionary<Type, HookSet> cache = new();

    public bool Awake, Start, Update, LateUpdate, CollisionEnter, TriggerEnter, TriggerStay, TriggerExit, Destroy;
    /// <summary>The type does something of its own when its object is kept (bodies and colliders stay parked in their world, which may still change them): it is reset as its copy comes back, not as it is kept.</summary>
    public bool Kept;
    public bool AnyContact => CollisionEnter || TriggerEnter || TriggerStay || TriggerExit;
    /// <summary>Collision-enter, trigger-enter, trigger-stay and trigger-exit as bits 0 to 3.</summary>
    public byte ContactBits => (byte)((CollisionEnter ? 1 : 0) | (TriggerEnter ? 2 : 0) | (TriggerStay ? 4 : 0) | (TriggerExit ? 8 : 0));
    /// <summary>The type's compiled field copy for reuse (see <see cref="Reuse"/>), found once and kept here, where a component reaches it without a look-up.</summary>
    internal Action<Component, Component>? copier;
    /// <summary>The public methods of the type called by name so far (animation events), so that a call asks no shared table.</summary>
    (string name, MethodBinding methods)[] named = [];

    /// <summary>The type's public methods of that name (see <see cref="MethodBinding.For"/>); found once per name.</summary>
    internal MethodBinding Methods(Type type, string name)
    {
        // Hosts on other threads may ask at once: the array is replaced, never changed, so a
        // reader sees the old one or the new one, and at worst a name is found twice.
        var known = named;
        for (int i = 0; i < known.Length; i++)
            if (string.Equals(known[i].name, name, StringComparison.Ordinal)) return known[i].methods;
        var found = MethodBinding.For(type, name);
        named = [.. known, (name, found)];
        return found;
    }

    public static HookSet For(Type t) => cache.GetOrAdd(t, Build);

    static HookSet Build(Type t) => new()
    {
        Awake = Overrides(t, "Awake"),
        Start = Overrides(t, "Start"),
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        CollisionEnter = Overrides(t, "OnCollisionEnter"),
        TriggerEnter = Overrides(t, "OnTriggerEnter"),
        TriggerStay = Overrides(t, "OnTriggerStay"),
        TriggerExit = Overrides(t, "OnTriggerExit"),
        Destroy = Overrides(t, "OnDestroy"),
        Kept = Overrides(t, "OnKept"),
    };

    static bool Overrides(Type t, string name)
    {
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            var m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
