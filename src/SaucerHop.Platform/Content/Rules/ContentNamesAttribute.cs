namespace SaucerHop.Platform;

/// <summary>What the constants of a <see cref="ContentNamesAttribute"/> class name.</summary>
public enum NameKind { Tags, States, Scenes }

/// <summary>
/// Marks a static class whose public text constants are names the game knows: its tags (a tag
/// in content that no such class declares is a content error), the animation states its code
/// plays, or its scene names. The engine collects them from the component assemblies.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ContentNamesAttribute(NameKind kind) : Attribute
{
    public NameKind kind { get; } = kind;
}
