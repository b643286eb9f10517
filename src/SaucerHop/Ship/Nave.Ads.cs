namespace SaucerHop;

// The interstitial ad: one is loaded at set-up and shown once enough crashes have been counted
// (and by the goal). Until the ads service is wired in, loading and showing only log.
public partial class Nave
{
    /// <summary>Starts loading an interstitial ad for <see cref="adUnitIdIntersticial"/>.</summary>
    public void LoadInterstitialAd()
    {
        Log.Info("Loading the interstitial ad.");
    }

    /// <summary>Shows the loaded interstitial ad, or logs and starts a load when none is ready.</summary>
    public void ShowInterstitialAd()
    {
        if (_interstitialAd != null)
        {
            Log.Info("Showing interstitial ad.");
            return;
        }
        Log.Error("Interstitial ad is not ready yet.");
        LoadInterstitialAd();
    }

    /// <summary>Enough crashes since the last ad: the count restarts and an ad is asked for.</summary>
    void CheckAdThreshold()
    {
        if (deathsAd >= muertesParaUnAD)
        {
            deathsAd = 0f;
            ShowInterstitialAd();
        }
    }
}
