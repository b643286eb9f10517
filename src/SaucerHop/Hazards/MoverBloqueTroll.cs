using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>A trolling block that moves when the ship comes near; the ship only collects these at set-up.</summary>
public sealed class MoverBloqueTroll : Component
{
}
