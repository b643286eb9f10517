using SaucerHop.Platform;

namespace SaucerHop.Tests.Support;

/// <summary>Hosts for tests: they log to memory only (read back through <c>host.log</c>) and keep their data in the given folder.</summary>
public static class QuietHost
{
    public static GameHost Create(string dataFolder, ISceneSource scenes, int seed = 1) => new(new HostOptions
    {
        logToFile = false, logToStandardError = false, dataFolder = dataFolder, seed = seed, scenes = scenes,
    });
}
