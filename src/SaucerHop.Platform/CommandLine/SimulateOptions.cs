namespace SaucerHop.Platform;

/// <summary>What a headless run does: the <c>simulate</c> command's arguments, parsed.</summary>
public sealed class SimulateOptions
{
    /// <summary>The seed a run uses unless told otherwise, so that runs repeat exactly.</summary>
    public const int DefaultSeed = 1;
    public const int DefaultFrames = 600;

    public required string scene;
    public required ISceneSource scenes;
    public int frames = DefaultFrames;
    /// <summary>Unscaled seconds per frame.</summary>
    public float dt = GameTime.DefaultFrame;
    public IInputSource? input;
    public Watch watch = Watch.Empty;
    /// <summary>Print the watch line every this many frames (the last frame is always printed).</summary>
    public int every = 1;
    /// <summary>Null: a fresh temporary folder, removed at the end.</summary>
    public string? dataDir;
    public int seed = DefaultSeed;
    public bool offline;
    public int screenWidth = 1280, screenHeight = 720;
    public AdsMode ads = AdsMode.Ok;
    /// <summary>Called once the host exists, before the first scene loads (the game wires its services here).</summary>
    public Action<GameHost>? configure;
}
