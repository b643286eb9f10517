namespace SaucerHop.Tests.Support;

/// <summary>A new folder below the system's temporary folder, removed with all it holds at the end.</summary>
public sealed class TempFolder : IDisposable
{
    public readonly string path;

    /// <param name="kind">Names the folder ("saucerhop-kind-…"), so a leftover shows which tests made it.</param>
    public TempFolder(string kind)
    {
        path = Path.Combine(Path.GetTempPath(), $"saucerhop-{kind}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
    }

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
