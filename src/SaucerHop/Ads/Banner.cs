using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// A banner ad at the bottom of the screen. It is requested as soon as the ads service has
/// initialised; while none is shown, a new request goes out every <see cref="_retryDelay"/>
/// seconds, each for the next ad unit of the list, round-robin. The menu destroys it before it
/// loads a level, and it goes with its scene.
/// </summary>
public sealed class Banner : Component
{
    /// <summary>The banner ad units in rotation order; placeholders until the publisher's own are set.</summary>
    List<string> _adUnitIds = new() { "saucerhop-house-banner-1", "saucerhop-house-banner-2" };
    IBannerView? _bannerView;
    bool _isInitialized;
    /// <summary>Index into <see cref="_adUnitIds"/> of the last requested unit.</summary>
    int _currentAdIndex;
    /// <summary>Seconds between a load request and the next retry.</summary>
    float _retryDelay = 15f;
    /// <summary>Time since start, in seconds, at the last load request.</summary>
    float _lastLoadTime;
    bool _bannerShown;

    protected override void Start()
    {
        host.ads.Initialize(OnInitializationComplete);
        Invoke(nameof(TryInitialLoad), 2f);
    }

    void OnInitializationComplete(InitializationStatus status)
    {
        // The service may answer after the scene has gone: a banner requested then would stay on screen.
        if (IsDestroyed) return;
        _isInitialized = true;
        Log.Info("Red de anuncios inicializada: " + status);
        LoadBanner();
    }

    /// <summary>Before initialisation this does nothing: the first banner comes from the initialisation handler.</summary>
    void TryInitialLoad()
    {
        if (!_isInitialized && _bannerView == null) LoadBanner();
    }

    void LoadBanner()
    {
        if (!_isInitialized || _adUnitIds.Count == 0) return;

        DestroyBanner();
        _currentAdIndex = (_currentAdIndex + 1) % _adUnitIds.Count;
        var adSize = host.ads.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        _bannerView = host.ads.CreateBannerView(_adUnitIds[_currentAdIndex], adSize, AdPosition.Bottom);
        _bannerView.OnBannerAdLoaded += OnBannerLoaded;
        _bannerView.OnBannerAdLoadFailed += OnBannerLoadFailed;
        _bannerView.OnAdPaid += OnBannerPaid;
        _bannerView.LoadAd(new AdRequest());
        _lastLoadTime = Time.time;
        Log.Info($"Cargando banner ID {_currentAdIndex}: {_adUnitIds[_currentAdIndex]}");
    }

    void OnBannerLoaded()
    {
        Log.Info($"Banner {_currentAdIndex} cargado");
        _bannerShown = true;
        _bannerView?.Show();
    }

    void OnBannerLoadFailed(LoadAdError error)
    {
        Log.Error($"Error en banner {_currentAdIndex}: " + error.GetMessage());
        _bannerShown = false;
    }

    void OnBannerPaid(AdValue adValue) =>
        Log.Info($"Banner generó ingresos: {adValue.Value} {adValue.CurrencyCode}");

    /// <summary>
    /// The retry loop: while no banner is shown, the next unit is requested every <see cref="_retryDelay"/>
    /// seconds. With no units there is nothing to retry (the request would not even start, and the
    /// retry message would repeat every frame).
    /// </summary>
    protected override void Update()
    {
        if (!_isInitialized || _bannerShown || _adUnitIds.Count == 0) return;
        if (Time.time > _lastLoadTime + _retryDelay)
        {
            Log.Info("Reintentando carga de banner...");
            LoadBanner();
        }
    }

    public void ShowBanner()
    {
        if (_bannerView == null) return;
        _bannerView.Show();
        _bannerShown = true;
    }

    /// <summary>A hidden banner counts as not shown: the retry loop replaces it.</summary>
    public void HideBanner()
    {
        if (_bannerView == null) return;
        _bannerView.Hide();
        _bannerShown = false;
    }

    /// <summary>Called by the menu before it loads a level, and when the scene goes.</summary>
    public void DestroyBanner()
    {
        if (_bannerView == null) return;
        _bannerView.Destroy();
        _bannerView = null;
        _bannerShown = false;
        Log.Info("Banner destruido manualmente");
    }

    /// <summary>Loads the next unit at once.</summary>
    public void RotateBanner() => LoadBanner();

    protected override void OnDestroy() => DestroyBanner();
}
