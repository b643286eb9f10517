using System.Net.NetworkInformation;

namespace SaucerHop.Platform;

/// <summary>
/// Reachability from the operating system's network interfaces: any interface that is up,
/// other than loopback, counts as reachable. No request is sent anywhere. A background thread
/// reads the interfaces every <see cref="PollSeconds"/> and whenever the system reports an
/// address change; the game's thread only reads the last answer.
/// </summary>
public sealed class OsReachability : INetworkReachability, IDisposable
{
    public const double PollSeconds = 1.0;

    readonly Thread thread;
    readonly AutoResetEvent wake = new(false);
    readonly ManualResetEventSlim firstAnswer = new(false);
    volatile bool state = true;
    volatile bool stopping;

    public OsReachability()
    {
        NetworkChange.NetworkAddressChanged += OnChanged;
        NetworkChange.NetworkAvailabilityChanged += OnAvailability;
        thread = new Thread(Run) { IsBackground = true, Name = "network reachability" };
        thread.Start();
        // Started before the first scene: a short wait lets the gate see the real state at once.
        firstAnswer.Wait(TimeSpan.FromMilliseconds(500));
    }

    public bool reachable => state;

    /// <summary>True when an interface other than loopback is up.</summary>
    public static bool AnyInterfaceUp()
    {
        try
        {
            var nics = NetworkInterface.GetAllNetworkInterfaces();
            var states = new (OperationalStatus, NetworkInterfaceType)[nics.Length];
            for (int i = 0; i < nics.Length; i++) states[i] = (nics[i].OperationalStatus, nics[i].NetworkInterfaceType);
            return CountsAsReachable(states);
        }
        catch (NetworkInformationException) { return false; }
    }

    /// <summary>The rule itself: some interface is up and is not loopback. Whether it reaches the internet is not asked.</summary>
    public static bool CountsAsReachable(IEnumerable<(OperationalStatus status, NetworkInterfaceType type)> interfaces)
    {
        foreach (var (status, type) in interfaces)
            if (status == OperationalStatus.Up && type != NetworkInterfaceType.Loopback) return true;
        return false;
    }

    void Run()
    {
        while (!stopping)
        {
            state = AnyInterfaceUp();
            firstAnswer.Set();
            wake.WaitOne(TimeSpan.FromSeconds(PollSeconds));
        }
    }

    void OnChanged(object? sender, EventArgs e) => wake.Set();
    void OnAvailability(object? sender, NetworkAvailabilityEventArgs e) => wake.Set();

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        NetworkChange.NetworkAddressChanged -= OnChanged;
        NetworkChange.NetworkAvailabilityChanged -= OnAvailability;
        wake.Set();
        thread.Join(TimeSpan.FromSeconds(2));
        wake.Dispose();
        firstAnswer.Dispose();
    }
}
