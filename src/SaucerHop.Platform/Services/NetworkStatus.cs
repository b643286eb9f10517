namespace SaucerHop.Platform;

/// <summary>The device's reported network reachability.</summary>
public sealed class NetworkStatus
{
    public bool reachable { get; set; } = true;
}
