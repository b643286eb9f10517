/*
 * Drives a ShipLevel and reads back the label texts, the ship's counters, the saved preferences,
 * the log and the scene name. Building the level already runs one frame, so the labels are filled
 * before a test's first assertion. After that a test changes a field or calls a method on the ship
 * and steps, because the label texts are made during a frame. Times are checked by stepping to
 * just before and just after the moment something is due.
 */
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Ship;

public class HudTests
{
    /// <summary>
    /// Fractions are cut, not rounded, and minutes never roll over into hours: 779.5 s is 12 × 60 +
    /// 59.5 and shows 12:59, while 6000 s shows 100:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(65.9f, "01:05")]
    [InlineData(779.5f, "12:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    public void The_clock_shows_whole_minutes_and_seconds(float seconds, string text)
    {
        using var level = new ShipLevel();
        // The 59.99 case is only 0.01 s short of a minute, so 00:59 also requires that the step
        // adds less than that before the text is made.
        level.nave.tiempoTranscurrido = seconds;
        level.Step();
        Assert.Equal(text, level.clockLabel.text);
        Assert.Equal(text, level.nave.tiempo);
    }

    [Theory]
    [InlineData("es-ES")]
    [InlineData("it-IT")]
    [InlineData("pt-BR")]
    public void HUD_numbers_ignore_the_players_culture(string culture)
    {
        // The culture must be in force before the level is built, since the constructor's first
        // frame already makes texts. These cultures write a decimal comma, so a culture-dependent
        // format would give 2,5.
        using var _ = new CultureScope(culture);
        using var level = new ShipLevel(n => n.muertesParaUnAD = 2.5f);
        level.nave.tiempoTranscurrido = 65.9f;
        level.Step();
        Assert.Equal("AD: 0 / 2.5", level.adLabel.text);
        Assert.Equal("01:05", level.clockLabel.text);
    }

    [Fact]
    public void Without_a_clock_label_the_time_text_stays_empty_and_the_goal_saves_it()
    {
        // The extra callback assigns this while the constructor runs, so it is set before Enter
        // uses it.
        Collider2D goal = null!;
        using var level = new ShipLevel(n => n.textoCronometro = null, (s, l) => goal = ShipLevel.Zone(s, "Goal", "Finish"));
        level.Keys(KeyCode.D);
        level.StepSeconds(2f);
        Assert.Equal("", level.nave.tiempo);
        // Without the label the time itself is not counted either: two seconds after a key press
        // it is still 0.
        Assert.Equal(0f, level.nave.tiempoTranscurrido);

        level.store.datos.cronometro1 = "03:10"; // a time from an earlier run is overwritten
        level.Enter(goal);
        Assert.Equal("", level.store.datos.cronometro1);
    }

    [Fact]
    public void The_clock_stands_still_while_time_is_stopped()
    {
        using var level = new ShipLevel();
        level.Keys(KeyCode.D);
        level.host.time.timeScale = 0f;
        // With the time scale at 0 these five seconds of frames add nothing, so the clock must
        // count scaled time.
        level.StepSeconds(5f);
        Assert.Equal("00:00", level.clockLabel.text);
    }

    [Fact]
    public void Reaching_the_crash_threshold_asks_for_an_ad_and_restarts_the_count()
    {
        using var level = new ShipLevel(n => n.muertesParaUnAD = 5f);
        Assert.Equal("AD: 0 / 5", level.adLabel.text);
        for (int i = 0; i < 5; i++) level.nave.ChocaSuelo();
        level.Step();

        // The label is written before the count is reset in the same frame, so it still shows 5
        // while deathsAd is already 0. The next frame shows the 0.
        Assert.Equal("AD: 5 / 5", level.adLabel.text);
        Assert.Equal(0f, level.nave.deathsAd);
        Assert.Equal(5f, level.host.prefs.GetFloat("deathsDeAd")); // the reset is not written back
        Assert.Contains(level.host.log.Entries, e => e.level == LogLevel.Error && e.message == "Interstitial ad is not ready yet.");
        level.Step();
        Assert.Equal("AD: 0 / 5", level.adLabel.text);

        level.nave.ChocaSuelo(); // the next crash writes the restarted count
        Assert.Equal(1f, level.host.prefs.GetFloat("deathsDeAd"));
    }

    [Fact]
    public void A_threshold_of_zero_asks_for_an_ad_every_frame()
    {
        using var level = new ShipLevel(n => n.muertesParaUnAD = 0f);
        int Count(string message) => level.host.log.Entries.Count(e => e.message == message);
        // The constructor's first frame may already have logged both messages, so the test
        // compares against these starting counts. A count of 0 reaches a threshold of 0, and each
        // of the three frames then logs one failed request and one new load.
        int asked = Count("Interstitial ad is not ready yet."), loads = Count("Loading the interstitial ad.");
        level.Step(3);
        Assert.Equal(asked + 3, Count("Interstitial ad is not ready yet."));
        Assert.Equal(loads + 3, Count("Loading the interstitial ad."));
        Assert.Equal("AD: 0 / 0", level.adLabel.text);
    }

    [Fact]
    public void The_crash_count_carries_over_from_the_preferences()
    {
        using var level = new ShipLevel(n => n.muertesParaUnAD = 5f);
        for (int i = 0; i < 3; i++) level.nave.ChocaSuelo();
        // Loading builds a new ship, so the 3 can only come from the preference that each crash
        // wrote.
        level.Load();
        Assert.Equal(3f, level.nave.deathsAd);
        Assert.Equal("AD: 3 / 5", level.adLabel.text);
    }

    [Fact]
    public void The_menu_button_plays_the_closing_transition_and_leaves_after_1_5_s()
    {
        using var level = new ShipLevel();
        level.nave.Menu();
        Assert.Equal("NextLevel", level.transition.currentState);
        // 1.4 s and then 1.6 s lie on either side of the 1.5 s delay.
        level.StepSeconds(1.4f);
        Assert.Equal(ShipLevel.LevelName, level.host.scene.name);
        level.StepSeconds(0.2f);
        Assert.Equal("Menu", level.host.scene.name);
    }

    [Fact]
    public void A_second_press_does_not_delay_the_first_press_leaving()
    {
        using var level = new ShipLevel();
        level.nave.Menu();
        level.StepSeconds(1f);
        level.nave.Menu();
        Assert.Equal("NextLevel", level.transition.currentState);
        // This makes 1.6 s since the first press but only 0.6 s since the second, so a restarted
        // delay would still be in the level.
        level.StepSeconds(0.6f);
        Assert.Equal("Menu", level.host.scene.name);
        // Runs past 2.5 s, when the second press would be due, to show that it does no harm once
        // the menu is loaded.
        level.StepSeconds(1.5f);
        Assert.Equal("Menu", level.host.scene.name);
        Assert.DoesNotContain(level.host.log.Entries, e => e.level == LogLevel.Error);
    }
}
