namespace SaucerHop.Platform;

/// <summary>The object that carries this component must also carry a component of <see cref="type"/>.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequireComponentAttribute(Type type) : Attribute
{
    public Type type { get; } = type;
}
