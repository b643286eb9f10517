namespace SaucerHop.Platform;

/// <summary>
/// The device's reported network reachability, as the game reads it: the source's answer
/// (the operating system's interfaces in the window, always reachable headless) unless an
/// override is set (<c>--offline</c>, the input script's <c>net on|off</c>, tests).
/// </summary>
public sealed class NetworkStatus
{
    INetworkReachability source = new ScriptedReachability();
    bool? forced;

    /// <summary>Whether the device reports a connection. Setting it overrides the source.</summary>
    public bool reachable
    {
        get => forced ?? source.reachable;
        set => forced = value;
    }

    /// <summary>Where the state comes from when no override is set; the old source is disposed.</summary>
    public void UseSource(INetworkReachability next)
    {
        if (ReferenceEquals(next, source)) return;
        (source as IDisposable)?.Dispose();
        source = next;
    }

    /// <summary>Drops the override: the source answers again.</summary>
    public void ClearOverride() => forced = null;

    internal void Dispose() => (source as IDisposable)?.Dispose();
}
