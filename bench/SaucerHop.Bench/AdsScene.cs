/*
 * Fills a scene with a camera and one component that, when it starts, asks the host's ads for a
 * full-width banner at the bottom and an interstitial.
 */
using SaucerHop.Platform;

namespace SaucerHop.Bench;

/// <summary>The window's house ads at rest: a banner strip shown and an interstitial card open, drawn every frame.</summary>
static class AdsScene
{
    public static void Build(Scene scene)
    {
        var host = scene.host;
        if (host.ads is not HouseAds) host.UseAds(new HouseAds(host));
        var cam = scene.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        scene.CreateObject("Ads").AddComponent<AskForAds>();
    }

    sealed class AskForAds : Component
    {
        protected override void Start()
        {
            var ads = host.ads;
            var view = ads.CreateBannerView("bench-banner", ads.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Bottom);
            // Subscribed before LoadAd, so that a load that finishes at once still shows the
            // banner.
            view.OnBannerAdLoaded += view.Show;
            view.LoadAd(new AdRequest());
            ads.LoadInterstitialAd("bench-interstitial", new AdRequest(), (ad, _) => ad?.Show());
        }
    }
}
