namespace SaucerHop.Platform;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null,
/// so game code tests references with a plain <c>x == null</c> or <c>x != null</c>.
/// (Pattern tests such as <c>x is null</c> bypass this and must not be used on engine objects.)
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the object's destruction has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    static bool Missing(EngineObject? o) => o is null || o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool am = Missing(a), bm = Missing(b);
        if (am || bm) return am && bm;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the reference is set and the object still exists.</summary>
    public static implicit operator bool(EngineObject? o) => !Missing(o);

    public override bool Equals(object? obj) => obj is EngineObject e ? this == e : obj is null && IsDestroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
