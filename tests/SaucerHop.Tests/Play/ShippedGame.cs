using System.Runtime.CompilerServices;
using SaucerHop.Platform;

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
    public readonly string dataFolder = Path.Combine(Path.GetTempPath(), "saucerhop-play-" + Guid.NewGuid().ToString("N"));
    readonly List<GameHost> hosts = new();

    public ShippedGame() => Directory.CreateDirectory(dataFolder);

    public string SavePath => Path.Combine(dataFolder, "datos.json");

    /// <summary>A host with the scene loaded; more than one share the data folder, as restarts of the game do.</summary>
    public GameHost Start(string scene)
    {
        var host = new GameHost(new HostOptions
        {
            dataFolder = dataFolder, seed = SimulateOptions.DefaultSeed, logToStandardError = false, logToFile = false,
            scenes = content.Scenes,
        });
        hosts.Add(host);
        host.scenes.LoadNow(scene);
        return host;
    }

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
