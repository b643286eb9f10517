/*
 * Drives a host frame by frame and checks when the ads service answers, in what order and with
 * what text. A test builds a host through TestHost, sets the shared AdsSimulation mode or the
 * network if it needs to, makes a request, then steps so that the queued answers can run; until
 * that step its handlers have heard nothing. LoadedAd hands the interstitial tests an ad that is
 * ready to show. The allocation tests read the thread's byte counter around a show and close, so
 * whatever the test itself allocates has to be made before the count starts.
 */
namespace SaucerHop.Platform.Tests.Services;

/// <summary>The scripted ads service: answers come only between frames, and follow the network and the simulation switches.</summary>
public sealed class AdsServiceTests
{
    /// <summary>
    /// Steps the host for a time counted at sixty frames a second, rounded up, plus one frame so
    /// that an answer due right at the end is delivered too. Thirty seconds make 1801 steps, 0.05
    /// seconds make four.
    /// </summary>
    static void Frames(GameHost host, float seconds)
    {
        for (int i = 0, n = (int)MathF.Ceiling(seconds * 60f) + 1; i < n; i++) host.Step();
    }

    [Fact]
    public void Completions_wait_for_the_next_frame_boundary_and_never_run_inside_the_call()
    {
        using var t = TestHost.With(_ => { });
        var host = t.host;
        var events = new List<string>();
        host.ads.Initialize(s => events.Add("init " + s));
        host.ads.LoadInterstitialAd("unit", new AdRequest(), (ad, error) => events.Add(ad != null ? "loaded" : "failed"));
        // Both calls have returned without running a handler; the answers come in the frames
        // stepped below.
        Assert.Empty(events);
        Frames(host, ScriptedAds.LoadDelay);
        // The load was requested before initialization was answered, and the two answers still
        // come in this order.
        Assert.Equal(["init house ads ready", "loaded"], events);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_run()
    {
        using var t = TestHost.With(_ => { });
        var host = t.host;
        bool second = false;
        // The throwing handler is registered first, so the second one runs only if delivery goes
        // on past the exception.
        host.ads.Initialize(_ => throw new InvalidOperationException("boom"));
        host.ads.Initialize(_ => second = true);
        Frames(host, ScriptedAds.InitializeDelay);
        Assert.True(second);
        Assert.Contains(host.log.Entries, e => e.level == LogLevel.Error && e.message.Contains("InvalidOperationException: boom"));
    }

    /// <summary>
    /// FailShow leaves loading alone, so its row expects a loaded banner. The offline row keeps the
    /// mode at Ok, so its error can only come from the network.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.Ok, true, "loaded")]
    [InlineData(AdsMode.FailLoad, true, "No fill: no ad is available for this unit.")]
    [InlineData(AdsMode.Ok, false, "No network connection.")]
    [InlineData(AdsMode.FailShow, true, "loaded")]
    public void Banner_loads_follow_the_mode_and_the_network(AdsMode mode, bool online, string expected)
    {
        using var t = TestHost.With(_ => { });
        var host = t.host;
        host.Shared<AdsSimulation>().mode = mode;
        host.network.reachable = online;
        var view = host.ads.CreateBannerView("b", host.ads.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom);
        string? got = null;
        view.OnBannerAdLoaded += () => got = "loaded";
        view.OnBannerAdLoadFailed += e => got = e.GetMessage();
        view.LoadAd(new AdRequest());
        Frames(host, ScriptedAds.LoadDelay);
        Assert.Equal(expected, got);
        var ads = (ScriptedAds)host.ads;
        // A loaded banner is visible without a separate show call, and Hide takes it out of the
        // count. For a failed load the count is zero both before and after.
        Assert.Equal(expected == "loaded" ? 1 : 0, ads.visibleBannerCount);
        view.Hide();
        Assert.Equal(0, ads.visibleBannerCount);
    }

    [Fact]
    public void A_destroyed_or_reloaded_banner_drops_the_stale_answer()
    {
        using var t = TestHost.With(_ => { });
        var host = t.host;
        var size = new AdSize(1280, 80);
        var destroyed = host.ads.CreateBannerView("a", size, AdPosition.Bottom);
        var reloaded = host.ads.CreateBannerView("b", size, AdPosition.Bottom);
        int answers = 0;
        destroyed.OnBannerAdLoaded += () => answers++;
        reloaded.OnBannerAdLoaded += () => answers++;
        destroyed.LoadAd(new AdRequest());
        reloaded.LoadAd(new AdRequest());
        destroyed.Destroy();
        destroyed.Destroy();
        // Puts a frame between the two loads of the second banner, so the first of them is already
        // under way when the other replaces it.
        host.Step();
        reloaded.LoadAd(new AdRequest());
        Frames(host, ScriptedAds.LoadDelay);
        // Three loads were requested and only the last may answer. The wait is long enough for the
        // replaced load to come due as well, so a stale answer would raise the count to two.
        Assert.Equal(1, answers);
    }

    /// <summary>
    /// Requests an interstitial and steps until its answer has filled the local. The mode must let
    /// loads succeed, as Ok and FailShow do; otherwise the result is null despite its type, and the
    /// caller fails at its first use.
    /// </summary>
    static IInterstitialAd LoadedAd(GameHost host)
    {
        IInterstitialAd? loaded = null;
        host.ads.LoadInterstitialAd("i", new AdRequest(), (ad, _) => loaded = ad);
        Frames(host, ScriptedAds.LoadDelay);
        return loaded!;
    }

    [Fact]
    public void An_interstitial_opens_stays_until_ad_close_and_keeps_input_from_the_game()
    {
        using var t = TestHost.With(_ => { });
        var host = t.host;
        var ad = LoadedAd(host);
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        Assert.True(ad.CanShowAd());
        ad.Show();
        // Show uses the ad up at once, while the opened and impression events wait for the next
        // step.
        Assert.False(ad.CanShowAd());
        Assert.Empty(events);
        host.Step();
        Assert.Equal(["opened", "impression"], events);

        var script = InputScript.Parse("1 key Space\n", "test", new WatchTypes([]));
        // The script's key press arrives while the ad is open, so the game's input must not report
        // it.
        host.Step(script);
        Assert.False(host.input.GetKeyDown(KeyCode.Space));
        // 1801 steps without a close request bring no further event: time alone does not end this
        // ad.
        Frames(host, 30f);
        Assert.Equal(2, events.Count);

        host.Shared<AdsSimulation>().RequestClose();
        host.Step();
        Assert.Equal(["opened", "impression", "closed"], events);
        Assert.Null(((ScriptedAds)host.ads).showing);
    }

    [Fact]
    public void A_show_that_cannot_happen_reports_failed_to_open()
    {
        using var t = TestHost.With(_ => { });
        var host = t.host;
        var failures = new List<string>();

        host.Shared<AdsSimulation>().mode = AdsMode.FailShow;
        var failing = LoadedAd(host);
        failing.OnAdFullScreenContentFailed += e => failures.Add(e.GetMessage());
        failing.Show();
        host.Step();

        // Back to Ok, so the second failure can come only from the ad having been destroyed.
        host.Shared<AdsSimulation>().mode = AdsMode.Ok;
        var destroyed = LoadedAd(host);
        destroyed.OnAdFullScreenContentFailed += e => failures.Add(e.GetMessage());
        destroyed.Destroy();
        destroyed.Destroy();
        destroyed.Show();
        host.Step();

        // One message for each refused show, in the order of the shows; the repeated Destroy adds
        // none.
        Assert.Equal(["The ad could not be shown full screen.", "The ad was destroyed."], failures);
        Assert.Null(((ScriptedAds)host.ads).showing);
    }

    [Fact]
    public void Showing_and_closing_a_loaded_ad_allocate_nothing_once_the_answers_are_kept()
    {
        using var t = TestHost.With(_ => { });
        var host = t.host;
        var ads = (ScriptedAds)host.ads;
        var simulation = host.Shared<AdsSimulation>();
        int opened = 0, closed = 0;
        IInterstitialAd? Load()
        {
            IInterstitialAd? got = null;
            host.ads.LoadInterstitialAd("unit", new AdRequest(), (ad, _) => got = ad);
            Frames(host, ScriptedAds.LoadDelay);
            // The handlers are attached here because creating their delegates allocates, which
            // must stay outside the measured cycle.
            got!.OnAdFullScreenContentOpened += () => opened++;
            got.OnAdFullScreenContentClosed += () => closed++;
            return got;
        }
        // The first wait lets the opened event arrive before the close is requested, the second
        // lets the closed event arrive before the cycle returns.
        void Cycle(IInterstitialAd ad)
        {
            ad.Show();
            Frames(host, 0.05f);
            simulation.RequestClose();
            Frames(host, 0.05f);
        }
        // An unmeasured cycle comes first, and the second ad is loaded before the count starts, so
        // only its show, frames and close are measured.
        Cycle(Load()!);
        var next = Load()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(next);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two of each proves that the measured cycle really opened and closed its ad, and that the
        // zero is not from a show that did nothing.
        Assert.Equal((2, 2), (opened, closed));
        Assert.Null(ads.showing);
    }

    /// <summary>Loads an ad in a fresh host and returns what its first show and close allocated, the close asking for the next ad as the ship does.</summary>
    static long FirstShowAndClose()
    {
        using var t = TestHost.With(_ => { });
        var host = t.host;
        var simulation = host.Shared<AdsSimulation>();
        IInterstitialAd? got = null;
        // The request and the callback are made once, before the count, so the load started by the
        // closed handler can reuse them.
        var request = new AdRequest();
        Action<IInterstitialAd?, LoadAdError?> loaded = (ad, _) => got = ad;
        host.ads.LoadInterstitialAd("unit", request, loaded);
        Frames(host, ScriptedAds.LoadDelay);
        bool closed = false;
        got!.OnAdFullScreenContentClosed += () =>
        {
            closed = true;
            host.ads.LoadInterstitialAd("unit", request, loaded);
        };
        long before = GC.GetAllocatedBytesForCurrentThread();
        got.Show();
        Frames(host, 0.05f);
        simulation.RequestClose();
        Frames(host, 0.05f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without this a close that never came would pass as a run that allocated nothing.
        Assert.True(closed);
        return bytes;
    }

    [Fact]
    public void A_destroyed_ad_comes_back_for_a_later_load_without_its_handlers_or_its_stale_answers()
    {
        using var t = TestHost.With(_ => { });
        var host = t.host;
        var heard = new List<string>();
        IInterstitialAd? got = null;
        int loads = 0;
        var request = new AdRequest();
        // Made ahead of the measured frame, so that attaching it during the second load's answer
        // creates no new delegate.
        Action<AdError> heardByTheNew = e => heard.Add("new " + e.GetMessage());
        Action<IInterstitialAd?, LoadAdError?> loaded = (ad, _) =>
        {
            got = ad;
            if (++loads == 2) ad!.OnAdFullScreenContentFailed += heardByTheNew;
        };
        host.ads.LoadInterstitialAd("unit", request, loaded);
        Frames(host, ScriptedAds.LoadDelay);
        var first = got!;
        first.OnAdFullScreenContentFailed += e => heard.Add(e.GetMessage());
        first.Destroy();
        host.ads.LoadInterstitialAd("other", request, loaded);
        // Shown destroyed before every frame: its failure is heard, until the frame whose load
        // answer comes first; that failure is about the old load and reaches no one.
        int shows = 0;
        long bytes = 0;
        // The limit of 120 shows keeps a load that is never answered from hanging the test. The
        // byte count is overwritten each time round, so what remains is for the last frame, the
        // one that delivered the second load; growth of the list in earlier frames does not count.
        while (loads < 2 && shows < 120)
        {
            first.Show();
            shows++;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Same(first, got);
        Assert.Equal("other", got!.adUnitId);
        Assert.True(got.CanShowAd());
        // One more frame, in which a stale failure that was only late would still show up in the
        // list.
        host.Step();
        // With 40 shows there must be 39 messages, none of them marked as heard by the new
        // handler.
        Assert.Equal(Enumerable.Repeat("The ad was destroyed.", shows - 1), heard);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_first_show_and_close_of_a_host_allocate_nothing()
    {
        FirstShowAndClose(); // the code's first run, in a host of its own
        Assert.Equal(0, Allocations.Least(FirstShowAndClose));
    }
}
