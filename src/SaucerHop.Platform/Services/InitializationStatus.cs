namespace SaucerHop.Platform;

/// <summary>What the service reports once it has initialised.</summary>
public sealed class InitializationStatus(string description)
{
    public string description { get; } = description;
    public override string ToString() => description;
}
