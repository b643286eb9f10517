namespace SaucerHop.Platform;

/// <summary>
/// A reference the component cannot work without: the scene (or the template) must set it, and
/// <c>validate</c> reports an object whose component leaves it empty. With <see cref="when"/>,
/// only while that bool field of the component is true; with <see cref="whenTag"/>, only in a
/// scene that holds an object with that tag (or names a template that has one). Several
/// conditions on one field: any of them makes it needed.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class RequiredAttribute : Attribute
{
    /// <summary>Name of a bool field of the same component; the reference is needed only while it is true.</summary>
    public string? when { get; init; }
    /// <summary>A tag; the reference is needed only where an object carries it.</summary>
    public string? whenTag { get; init; }
}
