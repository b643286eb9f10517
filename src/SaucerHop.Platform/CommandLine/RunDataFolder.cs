namespace SaucerHop.Platform;

/// <summary>
/// The data folder of a headless run or a screenshot: the one given, or a fresh temporary
/// folder that is removed again on disposal.
/// </summary>
internal readonly struct RunDataFolder : IDisposable
{
    public readonly string path;
    readonly bool temporary;

    public RunDataFolder(string? given)
    {
        temporary = given == null;
        path = given ?? Path.Combine(Path.GetTempPath(), "saucerhop-" + Guid.NewGuid().ToString("N"));
        if (temporary) Directory.CreateDirectory(path);
    }

    public void Dispose()
    {
        if (!temporary) return;
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
