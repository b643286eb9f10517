namespace SaucerHop.Platform;

/// <summary>
/// The ads service for <c>simulate</c> and tests: loads complete after a short delay of unscaled
/// time and fail while the device is offline or while <see cref="AdsSimulation.mode"/> says so;
/// a full-screen ad stays open until the script's <c>ad close</c>. The desktop
/// <see cref="HouseAds"/> builds on it and adds the cards drawn in the window.
/// Completions and events wait in a queue that <see cref="DeliverPending"/> empties between frames.
/// </summary>
public class ScriptedAds : IAdsService, IDisposable
{
    /// <summary>Unscaled seconds from a request to its answer.</summary>
    public const float InitializeDelay = 0.1f, LoadDelay = 0.5f;

    protected readonly GameHost host;
    readonly AdsSimulation simulation;
    /// <summary>Answers made ready at the start: a handler that asks for more while others are being delivered finds one.</summary>
    const int AnswersAtFirst = 8;
    readonly List<Answer> queue = new(AnswersAtFirst);
    readonly List<Answer> running = new(AnswersAtFirst);
    /// <summary>Answers delivered, kept for the next ones: an ad's load, show and close allocate nothing for them.</summary>
    readonly Stack<Answer> spareAnswers = new(AnswersAtFirst);
    /// <summary>Destroyed interstitial ads, kept for the next loads: a load's answer then allocates nothing.</summary>
    readonly Stack<InterstitialAd> spareAds = new(AdsKept);
    const int AdsKept = 4;
    readonly List<BannerView> banners = new();
    int bannerCount;

    public ScriptedAds(GameHost host)
    {
        this.host = host;
        simulation = host.Shared<AdsSimulation>();
        simulation.CloseRequested += CloseShowing;
        for (int i = 0; i < AnswersAtFirst; i++) spareAnswers.Push(new Answer());
    }

    /// <summary>The full-screen ad on the screen, or null.</summary>
    public IInterstitialAd? showing => showingAd;
    InterstitialAd? showingAd;

    /// <summary>How many banner views are loaded and not hidden.</summary>
    public int visibleBannerCount
    {
        get
        {
            int n = 0;
            foreach (var b in banners) if (b.visible) n++;
            return n;
        }
    }

    /// <summary>The banner views that exist (not destroyed), in creation order.</summary>
    protected int bannerViewCount => banners.Count;

    /// <summary>The i-th banner view when it is loaded and not hidden, else null.</summary>
    protected IBannerView? VisibleBanner(int i) => banners[i].visible ? banners[i] : null;

    /// <summary>Unscaled seconds since the host started: ads run on the device's clock, not the game's.</summary>
    protected double now => host.time.realTime;

    public void Initialize(Action<InitializationStatus> onComplete) =>
        Later(InitializeDelay, Answered.Initialized).onInitialized = onComplete;

    public AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        if (width == AdSize.FullWidth || width <= 0) width = host.screen.width;
        // The classic banner height on a landscape screen: about a fourteenth of its height, 32 to 90 px.
        int height = Math.Clamp((int)MathF.Round(host.screen.height / 14.4f), 32, 90);
        return new AdSize(width, height);
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new BannerView(this, adUnitId ?? "", size, position, bannerCount++);
        banners.Add(view);
        return view;
    }

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, LoadAdError?> onComplete)
    {
        var answer = Later(LoadDelay, Answered.InterstitialLoaded);
        answer.unit = adUnitId ?? "";
        answer.onLoaded = onComplete;
    }

    public void DeliverPending()
    {
        // Only what is due now and was queued before this call: a handler that asks for more
        // gets its answer in a later frame.
        if (queue.Count == 0) return;
        double t = now;
        running.Clear();
        int kept = 0;
        for (int i = 0; i < queue.Count; i++)
        {
            if (queue[i].due <= t) running.Add(queue[i]);
            else queue[kept++] = queue[i];
        }
        queue.RemoveRange(kept, queue.Count - kept);
        // A handler that throws is logged like a failing hook; the others still run.
        for (int i = 0; i < running.Count; i++)
        {
            var answer = running[i];
            try { Deliver(answer); }
            catch (Exception e) { host.log.Error($"ads: a completion or event handler failed: {e.GetType().Name}: {e.Message}"); }
            answer.Clear();
            spareAnswers.Push(answer);
        }
        running.Clear();
    }

    void Deliver(Answer a)
    {
        switch (a.what)
        {
            case Answered.Initialized:
                a.onInitialized!(new InitializationStatus("house ads ready"));
                break;
            case Answered.InterstitialLoaded:
                if (LoadFailure() is { } error) a.onLoaded!(null, error);
                else a.onLoaded!(NewAd(a.unit!), null);
                break;
            case Answered.BannerLoaded:
                a.view!.Loaded(a.load);
                break;
            // An answer about an ad that was destroyed and has come back as a new load since is stale.
            case Answered.InterstitialFailed or Answered.InterstitialOpened or Answered.InterstitialClosed or Answered.InterstitialClicked
                when a.ad!.loadNumber != a.adLoad:
                break;
            case Answered.InterstitialFailed:
                a.ad!.RaiseFailed(a.why!);
                break;
            case Answered.InterstitialOpened:
                a.ad!.Open();
                break;
            case Answered.InterstitialClosed:
                if (showingAd != a.ad) return;
                showingAd = null;
                a.ad!.state = AdState.Used;
                a.ad.RaiseClosed();
                break;
            case Answered.InterstitialClicked:
                if (showingAd == a.ad) a.ad!.RaiseClicked();
                break;
        }
    }

    public void TakeInput(InputSnapshot input)
    {
        if (showingAd == null) return;
        ReadCloseInput(input);
        // The game does not see the taps and keys that land on a full-screen ad.
        input.BeginFrame();
    }

    /// <summary>While a full-screen ad shows: the window's cards read their close button here; the script closes them with <c>ad close</c>.</summary>
    protected virtual void ReadCloseInput(InputSnapshot input) { }

    /// <summary>Closes the full-screen ad that is showing, as its close button does.</summary>
    public void CloseShowing()
    {
        if (showingAd != null) Later(0, Answered.InterstitialClosed).About(showingAd);
    }

    /// <summary>Reports a click on the full-screen ad that is showing.</summary>
    protected void ClickShowing()
    {
        if (showingAd != null) Later(0, Answered.InterstitialClicked).About(showingAd);
    }

    /// <summary>The card of a banner view; the window draws it.</summary>
    protected static (string unit, AdSize size, AdPosition position, int serial) Describe(IBannerView view)
    {
        var b = (BannerView)view;
        return (b.adUnitId, b.size, b.position, b.serial);
    }

    /// <summary>Unscaled seconds the full-screen ad has been open.</summary>
    protected double showingFor => showingAd == null ? 0 : now - showingAd.openedAt;

    /// <summary>Queues an answer due after unscaled seconds; the caller fills in what it needs.</summary>
    Answer Later(double delay, Answered what)
    {
        var a = spareAnswers.Count > 0 ? spareAnswers.Pop() : new Answer();
        a.due = now + delay;
        a.what = what;
        queue.Add(a);
        return a;
    }

    enum Answered { Initialized, InterstitialLoaded, BannerLoaded, InterstitialFailed, InterstitialOpened, InterstitialClosed, InterstitialClicked }

    /// <summary>A completion or event waiting for <see cref="DeliverPending"/>: what happened and to whom.</summary>
    sealed class Answer
    {
        public double due;
        public Answered what;
        public InterstitialAd? ad;
        /// <summary>Which load of <see cref="ad"/> the answer is about.</summary>
        public int adLoad;
        public BannerView? view;
        public int load;
        public string? unit, why;
        public Action<IInterstitialAd?, LoadAdError?>? onLoaded;
        public Action<InitializationStatus>? onInitialized;

        public void Clear() { ad = null; view = null; unit = why = null; onLoaded = null; onInitialized = null; }

        public Answer About(InterstitialAd a)
        {
            ad = a;
            adLoad = a.loadNumber;
            return this;
        }
    }

    LoadAdError? LoadFailure()
    {
        if (!host.network.reachable) return new LoadAdError("No network connection.");
        if (simulation.mode == AdsMode.FailLoad) return new LoadAdError("No fill: no ad is available for this unit.");
        return null;
    }

    public virtual void Dispose() => simulation.CloseRequested -= CloseShowing;

    enum AdState { Ready, Opening, Showing, Used }

    sealed class BannerView(ScriptedAds ads, string unit, AdSize size, AdPosition position, int serial) : IBannerView
    {
        public readonly AdSize size = size;
        public readonly AdPosition position = position;
        public readonly int serial = serial;
        bool loaded, hidden, destroyed;
        int loads;

        public string adUnitId => unit;
        public bool visible => loaded && !hidden && !destroyed;

        public event Action? OnBannerAdLoaded;
        public event Action<LoadAdError>? OnBannerAdLoadFailed;
        public event Action<AdValue>? OnAdPaid;

        public void LoadAd(AdRequest request)
        {
            if (destroyed) return;
            var answer = ads.Later(LoadDelay, Answered.BannerLoaded);
            answer.view = this;
            answer.load = ++loads;
        }

        internal void Loaded(int load)
        {
            // A destroyed view or a newer request makes this answer stale.
            if (destroyed || load != loads) return;
            if (ads.LoadFailure() is { } error)
            {
                loaded = false;
                OnBannerAdLoadFailed?.Invoke(error);
            }
            else
            {
                loaded = true;
                OnBannerAdLoaded?.Invoke();
            }
        }

        public void Show() { if (!destroyed) hidden = false; }
        public void Hide() { if (!destroyed) hidden = true; }

        public void Destroy()
        {
            if (destroyed) return;
            destroyed = true;
            ads.banners.Remove(this);
        }

        /// <summary>House ads earn nothing; tests raise the event by hand.</summary>
        internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);
    }

    /// <summary>A loaded ad: a destroyed one comes back for a later load, its handlers dropped.</summary>
    InterstitialAd NewAd(string unit)
    {
        if (spareAds.Count == 0) return new InterstitialAd(this, unit);
        var ad = spareAds.Pop();
        ad.Renew(unit);
        return ad;
    }

    sealed class InterstitialAd(ScriptedAds ads, string unit) : IInterstitialAd
    {
        public AdState state = AdState.Ready;
        public double openedAt;
        bool destroyed;
        /// <summary>Counts the loads this object has answered, so answers about an earlier one are known stale.</summary>
        public int loadNumber;

        internal void Renew(string unitNow)
        {
            unit = unitNow;
            state = AdState.Ready;
            openedAt = 0;
            destroyed = false;
            loadNumber++;
            OnAdPaid = null;
            OnAdImpressionRecorded = null;
            OnAdClicked = null;
            OnAdFullScreenContentOpened = null;
            OnAdFullScreenContentClosed = null;
            OnAdFullScreenContentFailed = null;
        }

        public string adUnitId => unit;
        public event Action<AdValue>? OnAdPaid;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdError>? OnAdFullScreenContentFailed;

        public bool CanShowAd() => !destroyed && state == AdState.Ready;

        public void Show()
        {
            if (!CanShowAd())
            {
                var failed = ads.Later(0, Answered.InterstitialFailed).About(this);
                failed.why = destroyed ? "The ad was destroyed." : "The ad has already been shown.";
                return;
            }
            state = AdState.Opening;
            ads.Later(0, Answered.InterstitialOpened).About(this);
        }

        internal void Open()
        {
            if (destroyed) return;
            if (ads.simulation.mode == AdsMode.FailShow || ads.showingAd != null)
            {
                state = AdState.Used;
                RaiseFailed(ads.showingAd != null ? "Another ad is showing." : "The ad could not be shown full screen.");
                return;
            }
            state = AdState.Showing;
            openedAt = ads.now;
            ads.showingAd = this;
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
        }

        internal void RaiseFailed(string why) => OnAdFullScreenContentFailed?.Invoke(new AdError(why));

        public void Destroy()
        {
            if (destroyed) return;
            destroyed = true;
            if (ads.showingAd == this) ads.showingAd = null;
            if (ads.spareAds.Count < AdsKept) ads.spareAds.Push(this);
        }

        public void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
        public void RaiseClicked() => OnAdClicked?.Invoke();
        internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);
    }

    /// <summary>Raises the paid event of a banner view or interstitial ad of this service (house ads never earn).</summary>
    public static void RaisePaid(object adOrView, AdValue value)
    {
        if (adOrView is BannerView b) b.RaisePaid(value);
        else if (adOrView is InterstitialAd a) a.RaisePaid(value);
    }
}
