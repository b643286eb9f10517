using System.Globalization;

namespace SaucerHop;

/// <summary>
/// The HUD's texts, made once for a host and handed out again: the clock's "mm:ss" for the first
/// hour, whole counts, and the ad counter's lines. The HUD then allocates nothing while it plays.
/// </summary>
public sealed class HudTexts
{
    const int ClockMinutes = 60;
    const int Counts = 1000;

    readonly string[] clock = new string[ClockMinutes * 60];
    readonly string[] counts = new string[Counts];
    readonly Dictionary<(float, float), string> adLines = new();

    public HudTexts()
    {
        for (int m = 0; m < ClockMinutes; m++)
            for (int s = 0; s < 60; s++)
                clock[m * 60 + s] = Format(m, s);
        for (int i = 0; i < Counts; i++) counts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    static string Format(int minutes, int seconds) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    /// <summary>"mm:ss".</summary>
    public string Clock(int minutes, int seconds) =>
        minutes >= 0 && minutes < ClockMinutes && seconds >= 0 && seconds < 60 ? clock[minutes * 60 + seconds] : Format(minutes, seconds);

    /// <summary>A number as the invariant culture writes it ("12", "2.5").</summary>
    public string Number(float value)
    {
        int whole = (int)value;
        return whole == value && whole >= 0 && whole < Counts ? counts[whole] : value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// "AD: count / threshold". The first line for a threshold makes those of every whole count up
    /// to it and a few past it (crashes of one frame can pass it before the count starts again).
    /// </summary>
    public string AdCounter(float count, float threshold)
    {
        if (!adLines.TryGetValue((count, threshold), out var line))
        {
            adLines[(count, threshold)] = line = AdLine(count, threshold);
            for (int whole = 0; whole <= threshold + PastThreshold && whole < Counts; whole++)
                adLines.TryAdd((whole, threshold), AdLine(whole, threshold));
        }
        return line;
    }

    const int PastThreshold = 4;

    string AdLine(float count, float threshold) => "AD: " + Number(count) + " / " + Number(threshold);
}
