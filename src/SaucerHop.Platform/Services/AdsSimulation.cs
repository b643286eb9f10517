namespace SaucerHop.Platform;

/// <summary>How the desktop ads service answers: every load and show succeeds, loads fail, or shows fail.</summary>
public enum AdsMode { Ok, FailLoad, FailShow }

/// <summary>
/// Host-side switches for the desktop ads service, set by <c>--ads</c> and by the input
/// script's <c>ads</c> and <c>ad close</c> events. One per host: <c>host.Shared&lt;AdsSimulation&gt;()</c>.
/// The ads service reads <see cref="mode"/> at every load and show.
/// </summary>
public sealed class AdsSimulation
{
    public AdsMode mode = AdsMode.Ok;

    /// <summary>Raised when the script closes the full-screen ad that is showing, as the player's close button would.</summary>
    public event Action? CloseRequested;

    public void RequestClose() => CloseRequested?.Invoke();

    /// <summary>Parses "ok", "fail-load" or "fail-show".</summary>
    public static bool TryParseMode(string text, out AdsMode mode)
    {
        switch (text)
        {
            case "ok": mode = AdsMode.Ok; return true;
            case "fail-load": mode = AdsMode.FailLoad; return true;
            case "fail-show": mode = AdsMode.FailShow; return true;
            default: mode = AdsMode.Ok; return false;
        }
    }
}
