namespace SaucerHop.Platform;

/// <summary>One banner view: loaded with a request, then shown, hidden or destroyed.</summary>
public interface IBannerView
{
    string adUnitId { get; }
    event Action? OnBannerAdLoaded;
    event Action<LoadAdError>? OnBannerAdLoadFailed;
    event Action<AdValue>? OnAdPaid;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    /// <summary>Removes the view; a destroyed view reports nothing more. Destroying twice does nothing.</summary>
    void Destroy();
}
