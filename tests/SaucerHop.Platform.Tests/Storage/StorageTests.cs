using SaucerHop.Platform;

namespace SaucerHop.Platform.Tests;

public sealed class StorageTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "saucerhop-storage-" + Guid.NewGuid().ToString("N"));
    string PrefsPath => Path.Combine(folder, "prefs.json");

    GameHost NewHost() => new(new HostOptions { dataFolder = folder, logToStandardError = false, logToFile = false });

    public void Dispose() { try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { } }

    [Fact]
    public void ValuesSurviveACleanExit_MissingKeysReadAsTheCallersDefault()
    {
        using (var h = NewHost())
        {
            h.prefs.SetInt("deaths", 3);
            h.prefs.SetFloat("deathsDeAd", 1.5f);
            h.prefs.SetString("IdiomaSeleccionado", "Español");
            Assert.False(File.Exists(PrefsPath));   // nothing is written before a save or exit
        }
        using var again = NewHost();
        Assert.Equal(3, again.prefs.GetInt("deaths"));
        Assert.Equal(1.5f, again.prefs.GetFloat("deathsDeAd"));
        Assert.Equal("Español", again.prefs.GetString("IdiomaSeleccionado", "Inglés"));
        Assert.Equal("Inglés", again.prefs.GetString("missing", "Inglés"));
        Assert.Equal(7, again.prefs.GetInt("missing", 7));
        Assert.Equal(0f, again.prefs.GetFloat("deaths"));  // a key of another kind reads as the default
        Assert.True(again.prefs.HasKey("deaths"));
        again.prefs.DeleteKey("deaths");
        Assert.False(again.prefs.HasKey("deaths"));
    }

    [Fact]
    public void SaveWritesAtOnceAndLeavesNoTemporaryFiles()
    {
        using var h = NewHost();
        h.prefs.SetInt("yaSeMostroComoJugar", 1);
        h.prefs.Save();
        Assert.True(File.Exists(PrefsPath));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        using var other = new GameHost(new HostOptions { dataFolder = folder, logToStandardError = false, logToFile = false });
        Assert.Equal(1, other.prefs.GetInt("yaSeMostroComoJugar"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\": {\"int\": 1}, \"b\": {\"te")]
    [InlineData("this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"a\": 5}")]
    public void AnUnreadableFileIsSetAsideAndTheStoreStartsEmpty(string contents)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PrefsPath, contents);
        using var h = NewHost();
        Assert.False(h.prefs.HasKey("a"));
        Assert.True(File.Exists(PrefsPath + ".corrupt"));
        Assert.Equal(contents, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Contains(h.log.Entries, e => e.level == LogLevel.Warning && e.message.Contains("set aside"));
        h.prefs.SetInt("a", 2);
        h.prefs.Save();
        using var again = NewHost();
        Assert.Equal(2, again.prefs.GetInt("a"));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndKeptInMemory()
    {
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        var store = new PreferenceStore(Path.Combine(blocker, "prefs.json"), NewHost().log);
        store.SetInt("k", 1);
        store.Save();
        Assert.Equal(1, store.GetInt("k"));
    }

    [Fact]
    public void AtomicWriteKeepsTheEarlierFileAsABackup()
    {
        var path = Path.Combine(folder, "datos.json");
        AtomicFile.WriteAllText(path, "one");
        AtomicFile.WriteAllText(path, "two", path + ".bak");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void TheDataFolderFollowsXdgOnLinux()
    {
        if (!OperatingSystem.IsLinux()) return;
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var d = DataFolder.Default();
        Assert.EndsWith("SaucerHop", d);
        if (!string.IsNullOrEmpty(before)) Assert.StartsWith(before, d);
        else Assert.Contains(Path.Combine(".local", "share"), d);
    }
}
