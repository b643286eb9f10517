using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>What a house ad shows: a title, one line and its colours.</summary>
public sealed record HouseAdCard(string title, string line, Color background, Color accent);

/// <summary>
/// The desktop ads service: no network and no tracking, it serves the game's own cards drawn
/// in the window as an overlay. A loaded banner is a strip at the bottom (or top) of the screen;
/// an interstitial is a full-screen card whose close button appears after
/// <see cref="CloseDelay"/> unscaled seconds and then closes it with a click or tap on it,
/// Escape, Enter or the pad's A, B or Start. A click elsewhere on the card counts as a click on the ad.
/// Loads and failures follow <see cref="ScriptedAds"/>: they fail while the device is offline.
/// </summary>
public sealed class HouseAds : ScriptedAds, IOverlay
{
    public const float CloseDelay = 3f;
    const int CloseButtonSize = 64, CardMargin = 24;

    /// <summary>The card for an ad unit (and whether it is the full-screen one); the game supplies its own, in the player's language.</summary>
    public Func<string, bool, HouseAdCard> cards = (_, _) => DefaultCard;

    public static readonly HouseAdCard DefaultCard =
        new("SaucerHop", "Hop, dodge, land.", new Color(0.12f, 0.16f, 0.23f, 1), new Color(0.98f, 0.8f, 0.08f, 1));

    // The window draws every frame: the strip's text and the countdown's digits are made once.
    readonly Dictionary<HouseAdCard, string> stripTexts = new();
    static readonly string[] Digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public HouseAds(GameHost host) : base(host) => RenderCollector.Overlays(host).Add(this);

    public bool visible => showing != null || visibleBannerCount > 0;
    public bool blocksInput => showing != null;

    /// <summary>Whether the close button shows yet.</summary>
    public bool canClose => showing != null && showingFor >= CloseDelay;

    protected override void ReadCloseInput(InputSnapshot input)
    {
        bool pressed = input.mousePressed;
        var at = input.mousePosition;
        if (input.touchCount > 0 && input.GetTouch(0).phase == TouchPhase.Began)
        {
            pressed = true;
            at = input.GetTouch(0).position;
        }
        // Input positions count from the bottom left, drawing from the top left.
        var point = new Vector2(at.X, host.screen.height - at.Y);
        if (canClose && (input.GetPhysicalKeyDown(KeyCode.Escape) || input.GetPhysicalKeyDown(KeyCode.Return)
                         || input.GetPadButtonDown(PadButton.A) || input.GetPadButtonDown(PadButton.B) || input.GetPadButtonDown(PadButton.Start)
                         || (pressed && Contains(CloseButton(), point))))
            CloseShowing();
        else if (pressed && Contains(CardRect(), point))
            ClickShowing();
    }

    public void Draw(GameHost h, DrawList list)
    {
        for (int i = 0; i < bannerViewCount; i++)
            if (VisibleBanner(i) is { } view) DrawBanner(view, list);
        if (showing != null) DrawInterstitial(showing, list);
    }

    void DrawBanner(IBannerView view, DrawList list)
    {
        var (unit, size, position, _) = Describe(view);
        var card = cards(unit, false);
        int w = size.width, hgt = size.height;
        float top = position == AdPosition.Top ? 0 : host.screen.height - hgt;
        var centre = new Vector2(host.screen.width / 2f, top + hgt / 2f);
        Rect(list, centre, new Vector2(w, hgt), card.background);
        Rect(list, new Vector2(centre.X - w / 2f + 6, centre.Y), new Vector2(12, hgt), card.accent);
        Rect(list, new Vector2(centre.X, top + 1), new Vector2(w, 2), card.accent);
        if (!stripTexts.TryGetValue(card, out var text)) stripTexts[card] = text = card.title + "  -  " + card.line;
        Text(list, new Vector2(centre.X, centre.Y), new Vector2(w - 160, hgt), text,
             Math.Max(16, hgt * 2 / 5), Color.white, TextAlign.Center);
        Text(list, new Vector2(centre.X + w / 2f - 40, centre.Y), new Vector2(60, hgt), "AD", Math.Max(14, hgt / 4), card.accent, TextAlign.Center);
    }

    void DrawInterstitial(IInterstitialAd ad, DrawList list)
    {
        var card = cards(ad.adUnitId, true);
        var screen = new Vector2(host.screen.width, host.screen.height);
        Rect(list, screen / 2, screen, new Color(0.02f, 0.03f, 0.08f, 0.92f));

        var (cardCentre, cardSize) = CardRect();
        Rect(list, cardCentre, cardSize + new Vector2(8, 8), card.accent);
        Rect(list, cardCentre, cardSize, card.background);
        Text(list, cardCentre - new Vector2(0, cardSize.Y * 0.12f), new Vector2(cardSize.X - 80, cardSize.Y * 0.3f), card.title,
             (int)Math.Max(28, cardSize.Y * 0.14f), card.accent, TextAlign.Center);
        Text(list, cardCentre + new Vector2(0, cardSize.Y * 0.14f), new Vector2(cardSize.X - 120, cardSize.Y * 0.3f), card.line,
             (int)Math.Max(20, cardSize.Y * 0.085f), Color.white, TextAlign.Center, wrap: true);
        Text(list, cardCentre - new Vector2(cardSize.X / 2 - 50, cardSize.Y / 2 - 30), new Vector2(60, 30), "AD", 22, card.accent, TextAlign.Center);

        var (buttonCentre, buttonSize) = CloseButton();
        if (canClose)
        {
            Rect(list, buttonCentre, buttonSize, Color.white);
            var stroke = new Vector2(buttonSize.X * 0.62f, 8);
            list.Add(new DrawCommand { kind = DrawKind.Rect, center = buttonCentre, size = stroke, rotation = 45, color = card.background });
            list.Add(new DrawCommand { kind = DrawKind.Rect, center = buttonCentre, size = stroke, rotation = -45, color = card.background });
        }
        else
        {
            int left = Math.Clamp((int)Math.Ceiling(CloseDelay - showingFor), 0, Digits.Length - 1);
            Text(list, buttonCentre, buttonSize, Digits[left], 36, Color.white, TextAlign.Center);
        }
    }

    /// <summary>The card's centre and size in screen pixels (origin top left).</summary>
    (Vector2 centre, Vector2 size) CardRect()
    {
        var screen = new Vector2(host.screen.width, host.screen.height);
        return (screen / 2, new Vector2(screen.X * 0.72f, screen.Y * 0.68f));
    }

    /// <summary>The close button at the card's top right corner.</summary>
    (Vector2 centre, Vector2 size) CloseButton()
    {
        var (c, s) = CardRect();
        var size = new Vector2(CloseButtonSize, CloseButtonSize);
        return (new Vector2(c.X + s.X / 2 - CardMargin - size.X / 2, c.Y - s.Y / 2 + CardMargin + size.Y / 2), size);
    }

    static bool Contains((Vector2 centre, Vector2 size) r, Vector2 p) =>
        MathF.Abs(p.X - r.centre.X) <= r.size.X / 2 && MathF.Abs(p.Y - r.centre.Y) <= r.size.Y / 2;

    static void Rect(DrawList list, Vector2 centre, Vector2 size, Color color) =>
        list.Add(new DrawCommand { kind = DrawKind.Rect, center = centre, size = size, color = color });

    static void Text(DrawList list, Vector2 centre, Vector2 size, string text, int fontSize, Color color, TextAlign align, bool wrap = false) =>
        list.Add(new DrawCommand { kind = DrawKind.Text, center = centre, size = size, text = text, fontSize = fontSize, color = color, align = align, wrap = wrap });

    public override void Dispose()
    {
        RenderCollector.Overlays(host).Remove(this);
        base.Dispose();
    }
}
