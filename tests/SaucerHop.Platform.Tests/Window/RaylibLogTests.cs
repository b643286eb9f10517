using Raylib_cs;

namespace SaucerHop.Platform.Tests.Window;

/// <summary>Raylib's messages wait in one queue per process: these run apart from the window tests that empty it.</summary>
[Collection("Window")]
public sealed class RaylibLogTests
{
    [Fact]
    public void Raylib_messages_reach_the_log_formatted_and_by_level()
    {
        using var t = new TestHost();
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.TraceLog(TraceLogLevel.Warning, "probe: 100%% sure");
        Raylib.TraceLog(TraceLogLevel.Error, "probe failed");
        Raylib.TraceLog(TraceLogLevel.Info, "below the level");
        RaylibLog.DrainInto(t.host.log);
        var raylib = t.host.log.Entries.Where(e => e.message.StartsWith("raylib: ")).Select(e => (e.level, e.message));
        Assert.Equal([(LogLevel.Warning, "raylib: probe: 100% sure"), (LogLevel.Error, "raylib: probe failed")], raylib);
    }
}
