namespace SaucerHop.Platform;

/// <summary>Settings for the desktop window.</summary>
public sealed class WindowOptions
{
    public required HostOptions host;
    public required string scene;
    public bool mute;
    public bool fullscreen;
    /// <summary>Screenshot mode: scripted input, and the frame after <see cref="frames"/> written to <see cref="screenshotPath"/>.</summary>
    public IInputSource? input;
    public int frames;
    public string? screenshotPath;
    /// <summary>Called once the host exists, before the first scene loads (the game wires its services here).</summary>
    public Action<GameHost>? configure;
}

/// <summary>Runs the game in a native window (Raylib).</summary>
public static class WindowRunner
{
    /// <summary>Opens the window and plays until it is closed; returns the process exit code.</summary>
    public static int Run(WindowOptions options) => throw new NotImplementedException();
}
