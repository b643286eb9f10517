using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>Initialises the ads service at set-up and ignores the result.</summary>
public sealed class AdManager : Component
{
    protected override void Start() => host.ads.Initialize(_ => { });
}
