/*
 * Plays the Banner component in a host with two tiny scenes, "Menu" holding the banner and "Nivel
 * 1" without one. The constructor loads "Menu", each test then advances the host frame by frame,
 * and the outcome is read from the host's log and from the number of banners the scripted ads
 * service has visible. Log lines are compared as whole ordered lists, so an extra request fails a
 * test just as a missing one does.
 */
using System.Reflection;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Ads;

/// <summary>The banner's first load, rotation, retry loop and destruction against the scripted ads service.</summary>
public sealed class BannerTests : IDisposable
{
    readonly TempFolder folder = new("banner");
    readonly GameHost host;

    public BannerTests()
    {
        var scenes = new CodeScenes()
            .Add("Menu", s => s.CreateObject("Banner").AddComponent<Banner>())
            .Add("Nivel 1", s => s.CreateObject("Nivel"));
        host = QuietHost.Create(folder.path, scenes);
        host.scenes.LoadNow("Menu");
    }

    public void Dispose()
    {
        // The host goes first, because it was created on the folder that is deleted next.
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Looked up in the current scene at each use; once "Nivel 1" is loaded it is null, so tests
    /// that leave the menu read just the log and the visible count.
    /// </summary>
    Banner banner => host.scene.FindObjectOfType<Banner>()!;
    int visible => ((ScriptedAds)host.ads).visibleBannerCount;

    /// <summary>
    /// Takes a point on the game clock, not a duration: RunUntil(40f) after RunUntil(15.3f) plays
    /// 24.7 s more. It would not end if the game clock stood still.
    /// </summary>
    void RunUntil(float seconds)
    {
        while (host.time.time < seconds) host.Step();
    }

    /// <summary>The banner's own log lines, from the n-th message on.</summary>
    List<string> BannerLog(int from = 0) => host.log.Entries.Skip(from).Select(e => e.message)
        .Where(m => m.StartsWith("Cargando") || m.StartsWith("Banner") || m.StartsWith("Error en") || m.StartsWith("Reintentando")).ToList();

    [Fact]
    public void The_first_request_uses_the_second_unit_and_a_failure_is_retried_15_s_later_with_the_first()
    {
        host.Shared<AdsSimulation>().mode = AdsMode.FailLoad;
        RunUntil(1f);
        // The logged ID counts from zero, so ID 1 goes with the unit ending in 2.
        Assert.Equal(["Cargando banner ID 1: saucerhop-house-banner-2", "Error en banner 1: No fill: no ad is available for this unit."], BannerLog());
        var error = host.log.Entries.Single(e => e.message.StartsWith("Error en banner"));
        Assert.Equal(LogLevel.Error, error.level);

        int mark = host.log.Entries.Count;
        RunUntil(15f);
        Assert.Empty(BannerLog(mark));
        RunUntil(15.3f);
        Assert.Equal(["Reintentando carga de banner...", "Banner destruido manualmente", "Cargando banner ID 0: saucerhop-house-banner-1"], BannerLog(mark));

        // The answer reads the switch when it comes: this request succeeds and the loop stops.
        host.Shared<AdsSimulation>().mode = AdsMode.Ok;
        RunUntil(40f);
        Assert.Equal("Banner 0 cargado", BannerLog()[^1]);
        // Three lines from the retry plus "Banner 0 cargado"; a loop still running would have
        // added another attempt at about 30 s.
        Assert.Equal(4, BannerLog(mark).Count);
        Assert.Equal(1, visible);
    }

    [Fact]
    public void A_loaded_banner_stops_the_retries_and_hiding_it_restarts_them()
    {
        RunUntil(1f);
        Assert.Equal(["Cargando banner ID 1: saucerhop-house-banner-2", "Banner 1 cargado"], BannerLog());
        Assert.Equal(1, visible);
        RunUntil(60f);
        // Still the two lines of the first load, although 60 s leaves room for several 15 s
        // retries.
        Assert.Equal(2, BannerLog().Count);

        banner.HideBanner();
        Assert.Equal(0, visible);
        host.Step();                // more than 15 s since the last request: a new one at once
        Assert.Equal(["Reintentando carga de banner...", "Banner destruido manualmente", "Cargando banner ID 0: saucerhop-house-banner-1"], BannerLog()[2..]);
        RunUntil(61f);
        Assert.Equal(1, visible);

        banner.HideBanner();
        banner.ShowBanner();        // shown again before the loop noticed: no request
        RunUntil(80f);
        // Two lines from the first load, three from the retry and one for its success make six.
        // The last request went out at about 60 s, so by 80 s a retry would have shown if the
        // brief hiding had counted.
        Assert.Equal(6, BannerLog().Count);
    }

    [Fact]
    public void Destroying_twice_logs_once_and_rotating_loads_the_next_unit_at_once()
    {
        RunUntil(1f);
        banner.RotateBanner();
        Assert.Equal(["Banner destruido manualmente", "Cargando banner ID 0: saucerhop-house-banner-1"], BannerLog()[2..]);
        banner.DestroyBanner();
        banner.DestroyBanner();
        // One line comes from RotateBanner, which destroys the old banner before loading, and one
        // from the first DestroyBanner; the second call finds nothing to destroy.
        Assert.Equal(2, BannerLog().Count(m => m == "Banner destruido manualmente"));
        Assert.Equal(0, visible);
    }

    [Fact]
    public void Leaving_the_scene_takes_the_banner_along()
    {
        RunUntil(1f);
        Assert.Equal(1, visible);
        host.scenes.LoadScene("Nivel 1");
        host.Step();
        Assert.Equal(0, visible);
        Assert.Equal("Banner destruido manualmente", BannerLog()[^1]);
    }

    [Fact]
    public void A_scene_left_before_the_service_initialised_never_gets_a_banner()
    {
        // One step lets the banner begin before the scene is left; the 600 later steps give a late
        // initialisation time to arrive and wrongly load one.
        host.Step();
        host.scenes.LoadScene("Nivel 1");
        host.Step();
        for (int i = 0; i < 600; i++) host.Step();
        Assert.Equal(0, visible);
        Assert.Empty(BannerLog());
    }

    [Fact]
    public void An_empty_unit_list_disables_banners_silently()
    {
        // Swapped before the first step, so the banner never sees its usual units. The field is
        // found by name: after a rename GetField returns null and the test ends in a
        // NullReferenceException.
        typeof(Banner).GetField("_adUnitIds", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(banner, new List<string>());
        RunUntil(40f);
        Assert.Empty(BannerLog());
        Assert.Equal(0, visible);
    }

    [Fact]
    public void Earnings_are_logged_with_the_value_and_the_currency()
    {
        RunUntil(1f);
        var view = typeof(Banner).GetField("_bannerView", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(banner)!;
        // The amount is beyond the range of int, so it also shows that the value is logged in
        // full, undivided and without separators.
        ScriptedAds.RaisePaid(view, new AdValue(1_250_000_000_000L, "EUR"));
        Assert.Equal("Banner generó ingresos: 1250000000000 EUR", host.log.Entries[^1].message);
    }
}
