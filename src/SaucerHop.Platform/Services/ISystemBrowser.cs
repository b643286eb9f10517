namespace SaucerHop.Platform;

/// <summary>Opens a web address in the system browser.</summary>
public interface ISystemBrowser
{
    /// <summary>Opens an http or https address; anything else is refused and logged. Returns whether it was handed on.</summary>
    bool OpenUrl(string address);
}
