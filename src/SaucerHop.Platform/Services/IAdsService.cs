namespace SaucerHop.Platform;

/// <summary>
/// The ads SDK the game talks to: initialisation, banner views and interstitial ads. Every
/// completion and event is delivered on the game's thread between frames (the host calls
/// <see cref="DeliverPending"/> before a frame's clock moves), never from inside a hook or a
/// physics step, so handlers may change the time scale and load scenes.
/// </summary>
public interface IAdsService
{
    /// <summary>Initialises the service; <paramref name="onComplete"/> gets the status between frames.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>The anchored adaptive banner size for the current orientation; <see cref="AdSize.FullWidth"/> for the screen's width.</summary>
    AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width);

    /// <summary>A new banner view for an ad unit, not loaded and not shown.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Loads an interstitial ad; <paramref name="onComplete"/> runs once, with the ad or the error.</summary>
    void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onComplete);

    /// <summary>Called by the host between frames: runs the completions and events that are due, in the order they were queued.</summary>
    void DeliverPending();

    /// <summary>
    /// Called by the host once a frame's input is read: while a full-screen ad covers the screen
    /// it reads its close button from the input and clears the frame's taps and keys, so the game does not see them.
    /// </summary>
    void TakeInput(InputSnapshot input);
}
