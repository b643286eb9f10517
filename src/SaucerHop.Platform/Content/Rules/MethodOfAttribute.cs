namespace SaucerHop.Platform;

/// <summary>
/// A text field that names a public method of the component in the field <see cref="target"/>
/// (with no parameter, or one whose text is in the field <see cref="argument"/>), as a button
/// binds its click. <c>validate</c> reports a name that the target's type has no such method for.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class MethodOfAttribute(string target) : Attribute
{
    public string target { get; } = target;
    /// <summary>Name of the text field holding the argument (null: none).</summary>
    public string? argument { get; init; }
}
