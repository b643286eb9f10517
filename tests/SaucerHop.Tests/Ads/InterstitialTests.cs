/*
 * Drives the ship's interstitial through crashes, frame steps and close requests, and follows it
 * by the log, the time scale and the clocks. Crash raises the count directly, the next frame
 * compares it with muertesParaUnAD and asks for the ad, and the frame after that finds it open
 * with time stopped. RequestClose needs further steps to take effect, after which a new ad is
 * loaded. The number of steps between actions therefore matters in every test.
 */
using SaucerHop.Platform;
using SaucerHop.Tests.Ship;

namespace SaucerHop.Tests.Ads;

/// <summary>The ship's interstitial ad against the scripted ads service: threshold, pause, close, failures.</summary>
public sealed class InterstitialTests
{
    static List<string> Messages(ShipLevel level) => level.host.log.Entries.Select(e => e.message).ToList();

    static void Crash(ShipLevel level, int times)
    {
        // Calls the ground hit directly, so no physics is needed; the threshold is not acted on
        // until a later step.
        for (int i = 0; i < times; i++) level.nave.ChocaSuelo();
    }

    /// <summary>The messages logged after the first one that equals <paramref name="from"/>.</summary>
    static List<string> After(ShipLevel level, string from)
    {
        var all = Messages(level);
        // The search runs from the end, so of several equal messages the last one counts. Without
        // a match LastIndexOf gives -1 and Skip(0) returns the whole log.
        return all.Skip(all.LastIndexOf(from) + 1).ToList();
    }

    [Fact]
    public void An_ad_after_the_threshold_freezes_the_clock_and_the_ship_until_it_is_closed()
    {
        using var level = new ShipLevel(n => n.muertesParaUnAD = 5f);
        level.StepSeconds(1f);
        Assert.Contains("Interstitial ad loaded successfully.", Messages(level));
        level.Keys(KeyCode.D);          // the first hop starts the clock
        level.StepSeconds(1f);

        Crash(level, 5);
        level.Step();                   // the frame hook meets the threshold
        // Five crashes meet the threshold of 5 exactly, and the count is back at zero as soon as
        // the ad is requested, before it opens.
        Assert.Equal(0f, level.nave.deathsAd);
        Assert.Equal("Showing interstitial ad.", Messages(level)[^1]);
        level.Step();                   // opened between frames
        Assert.Equal(0f, level.host.time.timeScale);
        // Recorded once the ad is open, so the exact comparisons below allow not even one frame of
        // movement.
        float clock = level.host.time.time;
        var position = level.ship.transform.position;
        var velocity = level.rb.velocity;

        level.StepSeconds(5f);
        level.Keys(KeyCode.D);          // the ad takes the key: no hop
        level.Tap(900f);
        Assert.Equal(clock, level.host.time.time);
        Assert.Equal(position, level.ship.transform.position);
        Assert.Equal(velocity, level.rb.velocity);

        level.host.Shared<AdsSimulation>().RequestClose();
        level.Step();
        level.Step();
        Assert.Equal(1f, level.host.time.timeScale);
        Assert.True(level.host.time.time > clock);
        // Everything logged since the request is compared, so the key and the tap made during the
        // ad must have left no line either.
        Assert.Equal(
            ["Interstitial ad opened.", "Interstitial ad recorded an impression.", "Interstitial ad closed.", "Loading the interstitial ad."],
            After(level, "Showing interstitial ad."));
        level.StepSeconds(ScriptedAds.LoadDelay + 0.1f);
        Assert.Equal("Interstitial ad loaded successfully.", Messages(level)[^1]);
    }

    [Fact]
    public void The_run_clock_stands_still_while_the_goals_ad_covers_the_screen()
    {
        using var level = new ShipLevel();
        level.StepSeconds(1f);
        level.Keys(KeyCode.D);
        level.StepSeconds(1f);
        level.nave.ShowInterstitialAd();    // as the goal asks, whatever the crash count
        level.Step();
        float clock = level.nave.tiempoTranscurrido;
        // Shows that the run clock was really going; otherwise the equality below would also hold
        // for a clock stuck at zero.
        Assert.True(clock > 0.9f);
        level.StepSeconds(3f);
        Assert.Equal(clock, level.nave.tiempoTranscurrido);
        level.host.Shared<AdsSimulation>().RequestClose();
        level.StepSeconds(1f);
        // One second is played, but closing the ad uses up the first frames, so up to 0.05 s
        // (three frames) may be missing.
        Assert.InRange(level.nave.tiempoTranscurrido - clock, 0.95f, 1.0f);
    }

    [Fact]
    public void With_shows_failing_the_ad_fails_to_open_a_new_one_loads_and_play_goes_on()
    {
        using var level = new ShipLevel(n => n.muertesParaUnAD = 2f);
        // Just showing fails in this mode; loading still works, so there is an ad to ask for when
        // the threshold is met.
        level.host.Shared<AdsSimulation>().mode = AdsMode.FailShow;
        level.StepSeconds(1f);
        level.Keys(KeyCode.D);
        Crash(level, 2);
        level.Step();
        float clock = level.host.time.time;
        level.Step();
        Assert.Equal(1f, level.host.time.timeScale);
        Assert.True(level.host.time.time > clock);
        Assert.Equal(["Interstitial ad failed to open: The ad could not be shown full screen.", "Loading the interstitial ad."],
            After(level, "Showing interstitial ad."));
        var failure = level.host.log.Entries.Single(e => e.message.StartsWith("Interstitial ad failed to open"));
        Assert.Equal(LogLevel.Error, failure.level);
    }

    /// <summary>
    /// The rows reach the same failure in two ways: the service has no ad, or the service is
    /// willing but the network is gone.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.FailLoad, true, "No fill: no ad is available for this unit.")]
    [InlineData(AdsMode.Ok, false, "No network connection.")]
    public void A_failed_load_is_logged_and_the_threshold_then_skips_the_ad_and_loads_again(AdsMode mode, bool online, string why)
    {
        using var level = new ShipLevel(n => n.muertesParaUnAD = 3f);
        level.host.Shared<AdsSimulation>().mode = mode;
        level.host.network.reachable = online;
        // Loads the level with the mode and network now set, so that its ad request meets the
        // failure.
        level.Load();
        level.StepSeconds(1f);
        var failed = level.host.log.Entries.Last(e => e.message.StartsWith("Interstitial ad failed to load"));
        Assert.Equal((LogLevel.Error, "Interstitial ad failed to load an ad with error: " + why), (failed.level, failed.message));

        Crash(level, 3);
        level.Step();
        Assert.Equal(0f, level.nave.deathsAd);
        // Must come before the next wait: the new load fails with the same message, and After
        // would then start from that later one.
        Assert.Equal(["Interstitial ad is not ready yet.", "Loading the interstitial ad."], After(level, failed.message).Where(m => m.StartsWith("Interstitial") || m.StartsWith("Loading")).ToList());
        level.StepSeconds(2f);
        Assert.DoesNotContain("Interstitial ad opened.", Messages(level));
        Assert.Equal(1f, level.host.time.timeScale);
    }

    [Fact]
    public void A_closed_ad_cannot_be_shown_again_and_the_next_threshold_uses_the_fresh_one()
    {
        using var level = new ShipLevel(n => n.muertesParaUnAD = 1f);
        level.StepSeconds(1f);
        Crash(level, 1);
        // The first step meets the threshold and the second opens the ad; a close request has
        // nothing to close before that.
        level.Step(2);
        level.host.Shared<AdsSimulation>().RequestClose();
        level.Step(2);
        Crash(level, 1);
        level.Step();                   // the fresh ad is still loading: skipped
        // "Loading the interstitial ad." is logged later but begins with another word, so the
        // filter passes over it.
        Assert.Equal("Interstitial ad is not ready yet.", Messages(level).Last(m => m.StartsWith("Interstitial")));
        level.StepSeconds(1f);
        // The skipped ad used up the earlier crash, so a new one is needed to reach the threshold
        // of 1 again.
        Crash(level, 1);
        level.Step(2);
        Assert.Equal(2, Messages(level).Count(m => m == "Interstitial ad opened."));
        Assert.Equal(0f, level.host.time.timeScale);
    }
}
