using System.Runtime.CompilerServices;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Play;

/// <summary>
/// The game's own content folder (copied beside the tests) and quiet headless hosts over it,
/// each in a temporary data folder that is removed at the end.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");
    /// <summary>An input script of this folder's scripts/, read from the source tree (they are recorded play-throughs, not build output).</summary>
    public static string ScriptPath(string name) => Path.Combine(ScriptsFolder(), "scripts", name);

    static string ScriptsFolder([CallerFilePath] string self = "") => Path.GetDirectoryName(self)!;

    public readonly ContentLibrary content = new(ContentRoot, [typeof(Nave).Assembly]);
    readonly TempFolder folder = new("play");
    readonly List<GameHost> hosts = new();

    public string dataFolder => folder.path;
    public string SavePath => Path.Combine(dataFolder, "datos.json");

    /// <summary>A host with the scene loaded; more than one share the data folder, as restarts of the game do.</summary>
    public GameHost Start(string scene)
    {
        var host = Host();
        host.scenes.LoadNow(scene);
        return host;
    }

    /// <summary>A host with no scene yet, so a test can set preferences before the first scene reads them.</summary>
    public GameHost Host()
    {
        var host = QuietHost.Create(dataFolder, content.Scenes, SimulateOptions.DefaultSeed);
        hosts.Add(host);
        return host;
    }

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
        folder.Dispose();
    }
}
