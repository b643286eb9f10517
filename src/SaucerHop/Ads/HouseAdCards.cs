using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The cards the desktop's house ads show: texts/ads.yaml in the player's language, a colour
/// scheme per card. The two banner units and the interstitial unit have their own card; any
/// other unit shows the first banner card or the interstitial card.
/// </summary>
public static class HouseAdCards
{
    /// <summary>Gives the window's house ads the game's cards. Cards are built once per language: the window asks every frame.</summary>
    public static void Use(GameHost host)
    {
        if (host.ads is not HouseAds houseAds) return;
        var built = new Dictionary<(string key, string columna), HouseAdCard>();
        houseAds.cards = (unit, fullScreen) =>
        {
            var key = Key(unit, fullScreen);
            var columna = Idioma.Columna(Idioma.Leer(host.prefs));
            if (!built.TryGetValue((key, columna), out var card)) built[(key, columna)] = card = For(host, unit, fullScreen);
            return card;
        };
    }

    public static HouseAdCard For(GameHost host, string adUnitId, bool fullScreen)
    {
        var key = Key(adUnitId, fullScreen);
        var (background, accent) = key switch
        {
            "ads.intersticial" => ("#0F172A", "#38BDF8"),
            "ads.banner2" => ("#3B0764", "#F472B6"),
            _ => ("#1E293B", "#FACC15"),
        };
        string columna = Idioma.Columna(Idioma.Leer(host.prefs));
        return new HouseAdCard(host.texts.Get("ads.titulo", columna), host.texts.Get(key, columna), Parse(background), Parse(accent));
    }

    static string Key(string adUnitId, bool fullScreen) =>
        fullScreen ? "ads.intersticial" : adUnitId == "saucerhop-house-banner-2" ? "ads.banner2" : "ads.banner1";

    static Color Parse(string html) => Color.TryParseHtml(html, out var c) ? c : Color.black;
}
