using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The values the game keeps for the whole program rather than per scene: the current level and
/// the shared sound player. One instance per host.
/// </summary>
public sealed class ProgramState
{
    /// <summary>The current level number 1 to 10, set by the progress store's creation hook.</summary>
    public float nivelActual;

    /// <summary>The shared sound player that survives scene loads, once a scene brought one.</summary>
    public AudioManager? audioManager;

    public static ProgramState Of(GameHost host) => host.Shared<ProgramState>();
}
