/*
 * Runs the real window loop for a fixed number of frames and checks the ads by the colours in the
 * screenshot it saves. Shoot starts WindowRunner with Scenes as the scene source; Scenes puts an
 * AdsProbe into the scene, and its Start asks for the ads. The scene name decides what is shown:
 * both names get a banner, "Card" an interstitial as well.
 */
namespace SaucerHop.Platform.Tests.Window;

/// <summary>The house ads as the window draws them: the banner strip at the bottom, the interstitial card over everything.</summary>
[Collection("Window")]
public sealed class HouseAdsWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "saucerhop-houseads-" + Guid.NewGuid().ToString("N"));

    public HouseAdsWindowTests() { Directory.CreateDirectory(dir); }

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>Asks for a banner, and an interstitial when the scene is "Card", as the game's components do.</summary>
    sealed class AdsProbe : Component
    {
        protected override void Start()
        {
            var ads = host.ads;
            var view = ads.CreateBannerView("b", ads.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom);
            // Subscribed before LoadAd, so that even a load that completes inside the call would
            // show the banner.
            view.OnBannerAdLoaded += view.Show;
            view.LoadAd(new AdRequest());
            if (scene.name == "Card") ads.LoadInterstitialAd("i", new AdRequest(), (ad, _) => ad?.Show());
        }
    }

    sealed class Scenes : ISceneSource
    {
        public bool Exists(string name) => name is "Strip" or "Card";

        public void Populate(Scene scene, string name)
        {
            var cam = scene.CreateObject("Main Camera");
            cam.tag = "MainCamera";
            cam.AddComponent<Camera>().backgroundColor = new Color(0, 0.5f, 0);
            scene.CreateObject("Ads").AddComponent<AdsProbe>();
        }
    }

    /// <summary>
    /// The file is named after the scene, so a second shot of the same scene replaces the first;
    /// load one before taking the next.
    /// </summary>
    string Shoot(string scene, int frames)
    {
        var path = Path.Combine(dir, scene + ".png");
        Assert.Equal(0, WindowRunner.Run(new WindowOptions
        {
            host = new HostOptions { dataFolder = dir, seed = 1, logToFile = false, logToStandardError = false, scenes = new Scenes() },
            scene = scene,
            frames = frames,
            screenshotPath = path,
        }));
        return path;
    }

    /// <summary>
    /// Green is the camera's background: 0.5 * 255 = 127.5, within AssertColor's tolerance of 3
    /// around 128.
    /// </summary>
    static readonly (int, int, int) Green = (0, 128, 0), CardBackground = (31, 41, 59), White = (255, 255, 255);

    [Fact]
    public void A_loaded_banner_is_a_strip_along_the_bottom_edge()
    {
        Display.Require();
        using var shot = new Screenshot(Shoot("Strip", 60));
        // 720 high: 50 px tall.
        shot.AssertColor(640, 715, CardBackground, "banner strip");
        // The strip fills rows 670 to 719, so 675 lies just inside its top edge and 665 just above
        // it.
        shot.AssertColor(400, 675, CardBackground, "top of the strip");
        shot.AssertColor(640, 665, Green, "above the strip");
        shot.AssertColor(640, 300, Green, "the scene");
    }

    [Fact]
    public void The_interstitial_card_covers_the_screen_and_shows_its_close_button_after_the_countdown()
    {
        Display.Require();
        using (var counting = new Screenshot(Shoot("Card", 90)))
        {
            counting.AssertColor(640, 200, CardBackground, "the card");
            Assert.NotEqual(Green, counting.At(40, 40));    // the scene is dimmed
            counting.AssertColor(1045, 145, CardBackground, "no close button yet");
        }
        // The close delay counted at 60 frames a second, plus 60 frames for start-up and the
        // button to appear.
        using var closable = new Screenshot(Shoot("Card", 60 + (int)(HouseAds.CloseDelay * 60)));
        closable.AssertColor(1018, 145, White, "the close button");
    }
}
