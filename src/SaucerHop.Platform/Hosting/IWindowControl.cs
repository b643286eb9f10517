namespace SaucerHop.Platform;

/// <summary>What the host may ask of the window it runs in.</summary>
public interface IWindowControl
{
    bool isFullscreen { get; }
    /// <summary>Borderless full screen on the current monitor, or back to the window.</summary>
    void SetFullscreen(bool on);
}
