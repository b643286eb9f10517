using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>What the command line runs against: the content, the game's component types and the window.</summary>
public sealed class CliEnvironment
{
    /// <summary>The content folder (scenes/, templates/, ...); also the default of <c>validate</c>.</summary>
    public required string contentRoot;
    /// <summary>Where component types named in content, watch expressions and scripted calls are found (the engine's is always included).</summary>
    public IReadOnlyList<Assembly> componentAssemblies = [];
    /// <summary>The scenes the game starts with when no <c>--scene</c> is given, in order of preference: the first one the content has.</summary>
    public IReadOnlyList<string> firstScenes = [];
    /// <summary>The sprite the window's icon is drawn from (the game's ship); null: no icon of our own.</summary>
    public string? iconSprite;
    /// <summary>Scenes built in code instead of the content folder's files (tests).</summary>
    public ISceneSource? scenes;
    /// <summary>Read by <c>--input -</c>; null: the process's standard input.</summary>
    public TextReader? standardInput;
    /// <summary>Called once a host exists, before its first scene loads (the game wires its services here).</summary>
    public Action<GameHost>? configure;
    /// <summary>Opens the window; null: <see cref="WindowRunner.Run"/>.</summary>
    public Func<WindowOptions, int>? runWindow;
    /// <summary>What <c>--version</c> prints after the name: the game assembly's version.</summary>
    public string version = VersionOf(Assembly.GetEntryAssembly());

    /// <summary>An assembly's informational version (the version and the commit it was built from), else its version.</summary>
    public static string VersionOf(Assembly? assembly) =>
        assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? assembly?.GetName().Version?.ToString()
        ?? "unknown";
}
