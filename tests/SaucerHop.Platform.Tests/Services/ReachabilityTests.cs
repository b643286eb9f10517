/*
 * Checks how the online state is worked out: first the rule over a list of interfaces, then the
 * order in which NetworkStatus asks. A value set on the status hides its source until
 * ClearOverride, whether the source is scripted or the system's own reading.
 */
using System.Net.NetworkInformation;

namespace SaucerHop.Platform.Tests.Services;

/// <summary>The network state: the system's reading and the overrides.</summary>
public sealed class ReachabilityTests
{
    [Theory]
    [InlineData("", false)]
    [InlineData("Up Loopback", false)]
    [InlineData("Up Loopback, Down Ethernet, Dormant Wireless80211", false)]
    [InlineData("Up Loopback, Up Ethernet", true)]
    [InlineData("Down Ethernet, Up Wireless80211", true)]
    [InlineData("Up Tunnel", true)]
    [InlineData("Unknown Ethernet, NotPresent Wireless80211", false)]
    public void Any_interface_that_is_up_other_than_loopback_counts_as_reachable(string interfaces, bool reachable)
    {
        // Turns "Up Loopback, Up Ethernet" into two pairs of status and type. Dropping empty
        // entries makes the empty row an empty list; otherwise it would hold one blank item that
        // cannot be parsed.
        var list = interfaces.Split(", ", StringSplitOptions.RemoveEmptyEntries).Select(i =>
        {
            var parts = i.Split(' ');
            return (Enum.Parse<OperationalStatus>(parts[0]), Enum.Parse<NetworkInterfaceType>(parts[1]));
        });
        Assert.Equal(reachable, OsReachability.CountsAsReachable(list));
    }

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
        // Read straight after construction, with no wait for the background thread.
        Assert.Equal(OsReachability.AnyInterfaceUp(), reading.reachable);
        var status = new NetworkStatus();
        status.UseSource(reading);
        Assert.Equal(reading.reachable, status.reachable);
        status.reachable = false;       // --offline and "net off" win over the system
        Assert.False(status.reachable);
        reading.Dispose();
        // A second Dispose must do no harm.
        reading.Dispose();
    }
}
