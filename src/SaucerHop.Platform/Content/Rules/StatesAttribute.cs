namespace SaucerHop.Platform;

/// <summary>
/// The animation states the component's code plays on the animator this field names (an
/// <see cref="Animator"/> field, or an object or component field whose object has one). When the
/// field is set, its animator's controller must have every one of them. On the component class:
/// the states it plays on the Animator of its own object, which must then have one. With <see cref="when"/>,
/// only while that bool field of the component is true; with <see cref="whenTag"/>, only where an
/// object carries that tag (see <see cref="RequiredAttribute.whenTag"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, AllowMultiple = true)]
public sealed class StatesAttribute(params string[] states) : Attribute
{
    public string[] states { get; } = states;
    /// <summary>Name of a bool field of the same component; the states are needed only while it is true.</summary>
    public string? when { get; init; }
    /// <summary>A tag; the states are needed only where an object carries it.</summary>
    public string? whenTag { get; init; }
}
