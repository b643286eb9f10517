namespace SaucerHop.Platform;

/// <summary>Whether the device reports a network connection. Read on the game's thread; must never block.</summary>
public interface INetworkReachability
{
    bool reachable { get; }
}
