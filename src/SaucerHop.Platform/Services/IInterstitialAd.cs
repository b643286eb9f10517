namespace SaucerHop.Platform;

/// <summary>A loaded interstitial ad: shown once, full screen, until the player closes it.</summary>
public interface IInterstitialAd
{
    string adUnitId { get; }
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Loaded, not destroyed and not shown yet.</summary>
    bool CanShowAd();
    /// <summary>Shows it full screen: opened then closed, or failed to open.</summary>
    void Show();
    /// <summary>Releases it; destroying an ad that is already destroyed does nothing.</summary>
    void Destroy();
}
