/*
 * Runs the house ads inside a host and plays the user with one-frame key, pad and mouse presses.
 * Showing loads an ad, opens it and returns it with a list that records clicks and closes; a test
 * then waits with Seconds, steps with a Press and steps once more so that the resulting event is
 * delivered. The overlay test reads the draw list instead of events.
 */
using System.Numerics;

namespace SaucerHop.Platform.Tests.Services;

/// <summary>The window's house ads: the close button's countdown, what closes the card, and what it draws.</summary>
public sealed class HouseAdsTests
{
    /// <summary>One frame's input, given by the test.</summary>
    sealed class Press(Action<InputSnapshot> fill) : IInputSource
    {
        public void Fill(InputSnapshot input, GameHost host) => fill(input);
    }

    static Press Key(KeyCode k) => new(i => i.SetKey(k, held: true, pressed: true, released: false));
    /// <summary>A mouse press at a point given from the top left, as the card is drawn.</summary>
    static Press Click(GameHost host, float x, float yFromTop) =>
        new(i => i.SetMouse(new Vector2(x, host.screen.height - yFromTop), held: true, pressed: true, released: false));

    static void Seconds(GameHost host, float s)
    {
        // Adds no spare frame, so callers waiting for an answer add a little time themselves, such
        // as 0.05 seconds after the load delay.
        for (int i = 0, n = (int)MathF.Ceiling(s * 60f); i < n; i++) host.Step();
    }

    /// <summary>
    /// Returns with the ad already open and the event list empty, since opening is not recorded.
    /// The caller owns the returned TestHost and must dispose it.
    /// </summary>
    static (TestHost t, HouseAds ads, IInterstitialAd ad, List<string> events) Showing()
    {
        var t = TestHost.With(_ => { });
        var ads = new HouseAds(t.host);
        t.host.UseAds(ads);
        IInterstitialAd? loaded = null;
        ads.LoadInterstitialAd("i", new AdRequest(), (a, _) => loaded = a);
        Seconds(t.host, ScriptedAds.LoadDelay + 0.05f);
        var events = new List<string>();
        loaded!.OnAdClicked += () => events.Add("clicked");
        loaded.OnAdFullScreenContentClosed += () => events.Add("closed");
        loaded.Show();
        t.host.Step();
        Assert.Same(loaded, ads.showing);
        return (t, ads, loaded, events);
    }

    static Press Pad(PadButton b) => new(i => i.SetPadButton(b, held: true, pressed: true, released: false));

    public static TheoryData<string> CloseInputs() => ["key Escape", "key Return", "pad A", "pad B", "pad Start"];

    /// <summary>
    /// Both prefixes are four characters long, so the same cut leaves the enum name: "pad Start"
    /// gives Start.
    /// </summary>
    static Press CloseInput(string name) =>
        name.StartsWith("key ") ? Key(Enum.Parse<KeyCode>(name[4..])) : Pad(Enum.Parse<PadButton>(name[4..]));

    [Theory]
    [MemberData(nameof(CloseInputs))]
    public void The_card_closes_with_a_key_or_pad_button_only_once_its_close_button_shows(string input)
    {
        var press = CloseInput(input);
        var (t, ads, _, events) = Showing();
        using var _ = t;
        // About one second in, the countdown is still running. The press must be dropped, not
        // remembered for the moment the button appears.
        Seconds(t.host, 1f);
        t.host.Step(press);
        t.host.Step();
        Assert.False(ads.canClose);
        Assert.Empty(events);

        // A whole delay on top of the second already spent, so the countdown is surely over.
        Seconds(t.host, HouseAds.CloseDelay);
        Assert.True(ads.canClose);
        t.host.Step(press);
        // The game never sees it.
        Assert.False(t.host.input.GetKeyDown(KeyCode.Escape) || t.host.input.GetKeyDown(KeyCode.Return)
                     || t.host.input.GetPadButtonDown(PadButton.A) || t.host.input.GetPadButtonDown(PadButton.B)
                     || t.host.input.GetPadButtonDown(PadButton.Start));
        t.host.Step();
        Assert.Equal(["closed"], events);
        Assert.Null(ads.showing);
    }

    [Fact]
    public void A_click_on_the_close_button_closes_and_a_click_elsewhere_on_the_card_counts_as_a_click()
    {
        var (t, ads, _, events) = Showing();
        using var _ = t;
        Seconds(t.host, HouseAds.CloseDelay + 0.1f);
        t.host.Step(Click(t.host, 640, 360));           // the card's middle
        t.host.Step();
        Assert.Equal(["clicked"], events);

        // The close button sits in the card's top right corner (a card of 72% × 68% of the 1280 × 720 screen).
        t.host.Step(Click(t.host, 1045, 171));
        // The centred card's right edge is at 640 + 460.8 = 1100.8 and its top at 360 − 244.8 =
        // 115.2, so the click above lands 55.8 in from both.
        t.host.Step();
        Assert.Equal(["clicked", "closed"], events);
    }

    [Fact]
    public void The_overlay_keeps_the_pointer_from_the_interface_and_draws_a_strip_for_each_shown_banner()
    {
        var (t, ads, ad, _) = Showing();
        using var _ = t;
        var overlays = RenderCollector.Overlays(t.host);
        Assert.True(overlays.BlocksInput);

        var list = new DrawList();
        RenderCollector.Build(t.host, list);
        Assert.Contains(list.commands, c => c.layer == DrawLayer.Overlay && c.kind == DrawKind.Rect && c.size == new Vector2(1280, 720));

        ad.Destroy();
        // Destroying the open ad frees the pointer at once, without a step in between.
        Assert.False(overlays.BlocksInput);
        var view = ads.CreateBannerView("b", ads.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom);
        view.LoadAd(new AdRequest());
        Seconds(t.host, ScriptedAds.LoadDelay + 0.05f);
        RenderCollector.Build(t.host, list);
        // The full-screen rectangle of the first build would match this filter too, so a single
        // match also shows that the list was started afresh.
        var strip = Assert.Single(list.commands, c => c.layer == DrawLayer.Overlay && c.kind == DrawKind.Rect && c.size.X == 1280 && c.size.Y > 10);
        // The draw list counts y downwards: a strip 80 high has its centre at 680. Mouse positions
        // count upwards, which is why Click turns its y over.
        Assert.Equal(720 - strip.size.Y / 2, strip.center.Y);   // at the bottom edge
        view.Destroy();
        Assert.False(ads.visible);
    }
}
