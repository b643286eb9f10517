using SaucerHop.Platform;

namespace SaucerHop;

// The interstitial ad: one is loaded at set-up, shown once enough crashes have been counted
// (and by the goal), and a fresh one is loaded after every close or failure. While it covers
// the screen the time scale is 0, so the whole game stands still.
public partial class Nave
{
    /// <summary>The request carries no options, so one serves every load; the completion handler is made once too.</summary>
    readonly AdRequest adRequest = new();
    readonly Action<IInterstitialAd?, LoadAdError?> adCargado;
    // The handlers every loaded ad gets, made once with the ship.
    readonly Action<AdValue> adPagado;
    readonly Action adImpresion, adClic, adAbierto, adCerrado;
    readonly Action<AdError> adFallido;

    /// <summary>Drops the current ad (the handle stays) and starts loading a new one for <see cref="adUnitIdIntersticial"/>.</summary>
    public void LoadInterstitialAd()
    {
        if (_interstitialAd != null) _interstitialAd.Destroy();
        Log.Info("Loading the interstitial ad.");
        host.ads.LoadInterstitialAd(adUnitIdIntersticial, adRequest, adCargado);
    }

    /// <summary>Load completion: a failure leaves the old handle and schedules nothing.</summary>
    void OnInterstitialAdLoaded(IInterstitialAd? ad, LoadAdError? error)
    {
        if (ad == null || error != null)
        {
            Log.Error("Interstitial ad failed to load an ad with error: " + error);
            return;
        }
        Log.Info("Interstitial ad loaded successfully.");
        _interstitialAd = ad;
        RegisterEventHandlers(ad);
    }

    /// <summary>Shows the loaded interstitial ad, or logs and starts a load when none is ready.</summary>
    public void ShowInterstitialAd()
    {
        if (_interstitialAd != null && _interstitialAd.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            _interstitialAd.Show();
        }
        else
        {
            Log.Error("Interstitial ad is not ready yet.");
            LoadInterstitialAd();
        }
    }

    void RegisterEventHandlers(IInterstitialAd interstitialAd)
    {
        interstitialAd.OnAdPaid += adPagado;
        interstitialAd.OnAdImpressionRecorded += adImpresion;
        interstitialAd.OnAdClicked += adClic;
        interstitialAd.OnAdFullScreenContentOpened += adAbierto;
        interstitialAd.OnAdFullScreenContentClosed += adCerrado;
        interstitialAd.OnAdFullScreenContentFailed += adFallido;
    }

    // The ad that closes or fails to open is the ship's current one, the only one it shows:
    // it is destroyed and a new one loaded.
    void OnInterstitialClosed()
    {
        Log.Info("Interstitial ad closed.");
        Time.timeScale = 1f;
        _interstitialAd?.Destroy();
        LoadInterstitialAd();
    }

    void OnInterstitialFailed(AdError error)
    {
        Log.Error("Interstitial ad failed to open: " + error);
        _interstitialAd?.Destroy();
        LoadInterstitialAd();
    }

    void OnInterstitialPaid(AdValue adValue) =>
        Log.Info("Interstitial ad paid: " + adValue.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + adValue.CurrencyCode);

    void OnInterstitialImpression() => Log.Info("Interstitial ad recorded an impression.");

    void OnInterstitialClicked() => Log.Info("Interstitial ad was clicked.");

    /// <summary>The ad covers the screen: physics, frame time, the clock, sequences and delayed calls stop.</summary>
    void OnInterstitialOpened()
    {
        Log.Info("Interstitial ad opened.");
        Time.timeScale = 0f;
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
