namespace SaucerHop.Platform;

/// <summary>
/// A scene holding this component must also hold an active object tagged <see cref="tag"/>, and
/// the first such object (the one a look-up by tag finds) must carry a component of
/// <see cref="type"/>, when given: the component looks it up by tag at set-up. Checked on
/// scenes, not on templates on their own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequireTaggedAttribute(string tag, Type? type = null) : Attribute
{
    public string tag { get; } = tag;
    public Type? type { get; } = type;
}
