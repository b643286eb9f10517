namespace SaucerHop.Platform;

/// <summary>Settings a host is created with.</summary>
public sealed class HostOptions
{
    /// <summary>Where saves, preferences and the log live; null uses the platform's data folder.</summary>
    public string? dataFolder;
    public int seed = Environment.TickCount;
    /// <summary>The virtual screen in pixels.</summary>
    public int screenWidth = 1280, screenHeight = 720;
    public bool offline;
    public bool logToStandardError = true;
    /// <summary>Also write the log to a file in the data folder.</summary>
    public bool logToFile = true;
    public ISceneSource? scenes;
}
