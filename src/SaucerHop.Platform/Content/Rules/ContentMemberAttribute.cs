namespace SaucerHop.Platform;

/// <summary>A property that content files set like a field (its setter tells the engine of the change).</summary>
[AttributeUsage(AttributeTargets.Property)]
internal sealed class ContentMemberAttribute : Attribute;
