namespace SaucerHop.Platform.Tests.Services;

/// <summary>The network state: the system's reading and the overrides.</summary>
public sealed class ReachabilityTests
{
    [Fact]
    public void The_network_override_wins_over_the_source_until_cleared()
    {
        var status = new NetworkStatus();
        var source = new ScriptedReachability { reachable = false };
        status.UseSource(source);
        Assert.False(status.reachable);
        status.reachable = true;
        Assert.True(status.reachable);
        status.ClearOverride();
        source.reachable = true;
        Assert.True(status.reachable);
    }

    [Fact]
    public void The_system_reading_answers_at_once_and_stops_its_thread_when_disposed()
    {
        var reading = new OsReachability();
        Assert.Equal(OsReachability.AnyInterfaceUp(), reading.reachable);
        var status = new NetworkStatus();
        status.UseSource(reading);
        Assert.Equal(reading.reachable, status.reachable);
        status.reachable = false;       // --offline and "net off" win over the system
        Assert.False(status.reachable);
        reading.Dispose();
        reading.Dispose();
    }
}
