namespace SaucerHop.Platform;

/// <summary>A reachability state that only changes when set: headless runs start online.</summary>
public sealed class ScriptedReachability : INetworkReachability
{
    public bool reachable { get; set; } = true;
}
