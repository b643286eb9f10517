namespace SaucerHop.Platform;

/// <summary>The browser service headless: it checks and logs each address and keeps the ones it would open.</summary>
public sealed class ScriptedBrowser(Log log) : ISystemBrowser
{
    readonly List<string> opened = new();

    /// <summary>The addresses handed on so far, in order.</summary>
    public IReadOnlyList<string> openedAddresses => opened;

    public bool OpenUrl(string address)
    {
        if (BrowserAddress.Accept(address, log) is not { } uri) return false;
        opened.Add(uri.AbsoluteUri);
        log.Info($"browser: would open {uri.AbsoluteUri}");
        return true;
    }
}
