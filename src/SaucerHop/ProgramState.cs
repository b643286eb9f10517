using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The values the game keeps for the whole program rather than per scene (so far the current
/// level). One instance per host.
/// </summary>
public sealed class ProgramState
{
    /// <summary>The current level number 1 to 10, set by the progress store's creation hook.</summary>
    public float nivelActual;

    public static ProgramState Of(GameHost host) => host.Shared<ProgramState>();
}
