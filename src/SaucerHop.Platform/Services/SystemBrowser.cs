using System.ComponentModel;
using System.Diagnostics;

namespace SaucerHop.Platform;

/// <summary>
/// Opens addresses in the desktop's browser through the platform's launcher (xdg-open, open,
/// explorer), started directly without a shell and with the address as its single argument,
/// so nothing in the address can become a command or an option.
/// </summary>
public sealed class SystemBrowser(Log log) : ISystemBrowser
{
    public bool OpenUrl(string address)
    {
        if (BrowserAddress.Accept(address, log) is not { } uri) return false;
        var start = new ProcessStartInfo(Launcher()) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            log.Info($"browser: opened {uri.AbsoluteUri}");
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"browser: cannot start {start.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>The program that hands an address to the user's browser on this platform.</summary>
    public static string Launcher() =>
        OperatingSystem.IsWindows() ? "explorer.exe"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";
}
