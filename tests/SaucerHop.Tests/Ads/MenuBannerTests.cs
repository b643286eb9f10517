using SaucerHop.Platform;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Ads;

/// <summary>The shipped menu's banner: shown while the menu is up, gone once a level is loaded from it.</summary>
public sealed class MenuBannerTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    [Fact]
    public void The_menu_shows_a_banner_and_a_level_started_from_it_shows_none()
    {
        var host = game.Start(Names.Scenes.Menu);
        host.prefs.SetInt("yaSeMostroComoJugar", 1);     // level 1 opens behind the transition, not with the story
        for (int i = 0; i < 60; i++) host.Step();
        var ads = (ScriptedAds)host.ads;
        Assert.Equal(1, ads.visibleBannerCount);

        host.scene.FindObjectOfType<UIManager>()!.LoadNivel1();
        for (int i = 0; i < 60 && host.scene.name == Names.Scenes.Menu; i++) host.Step();

        Assert.Equal(Names.Scenes.Nivel1, host.scene.name);
        Assert.Single(host.log.Entries, e => e.message == "Banner destruido manualmente");
        Assert.Equal(0, ads.visibleBannerCount);
        for (int i = 0; i < 20 * 60; i++) host.Step();
        Assert.Equal(0, ads.visibleBannerCount);
    }
}
