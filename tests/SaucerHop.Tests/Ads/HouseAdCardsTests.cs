/*
 * Installs the house ads on a shipped game, asks for the card of a unit and compares its text with
 * the expected translation. The rows also cover the fallbacks: an unknown unit gets a card that
 * depends on whether it is full screen, and an unknown language gets English.
 */
using SaucerHop.Platform;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Ads;

/// <summary>The house ads' cards come from texts/ads.yaml in the stored language.</summary>
public sealed class HouseAdCardsTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("saucerhop-house-banner-1", false, "Español", "¡Encuentra las naves doradas escondidas!")]
    [InlineData("saucerhop-house-banner-2", false, "Italiano", "Batti il tuo record in ogni livello!")]
    [InlineData("saucerhop-house-interstitial", true, "Portugués", "Respire fundo. A caveira conta suas batidas.")]
    [InlineData("a-publishers-own-unit", false, "Inglés", "Find the hidden golden ships!")]
    [InlineData("a-publishers-own-unit", true, "Klingon", "Take a deep breath. The skull is counting your crashes.")]
    public void A_unit_gets_its_card_in_the_stored_language(string unit, bool fullScreen, string language, string line)
    {
        var host = game.Start(Names.Scenes.PantallaDeCarga);
        host.prefs.SetString("IdiomaSeleccionado", language);
        var houseAds = new HouseAds(host);
        // The service has to be on the host before HouseAdCards.Use, which receives just the host
        // and yet must fill houseAds.cards.
        host.UseAds(houseAds);
        HouseAdCards.Use(host);
        var card = houseAds.cards(unit, fullScreen);
        Assert.Equal(("SaucerHop", line), (card.title, card.line));
        Assert.Same(card, houseAds.cards(unit, fullScreen));     // built once, not every drawn frame
    }
}
