/*
 * Plays the loading screen's gate and the levels' periodic connection check by switching
 * host.network.reachable and counting frames until the scene changes. StartGate prepares language
 * and network before it loads the gate, RunSeconds passes a fixed time, and SecondsUntilSceneIsNot
 * measures the reaction. The gate needs a check that finds the connection and then a 3 s
 * confirmation, so the expected times are sums of those two waits with a few frames of slack.
 */
using SaucerHop.Platform;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Ads;

/// <summary>The loading screen's gate and the levels' check, played on the shipped scenes.</summary>
public sealed class ConnectivityGateTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    /// <summary>Frames until the host has run at least the given seconds (the game's 1/60 s frames).</summary>
    static void RunSeconds(GameHost host, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) host.Step();
    }

    /// <summary>Runs until the scene changes or the time runs out; returns the seconds it took.</summary>
    static float SecondsUntilSceneIsNot(GameHost host, string scene, float limit)
    {
        int frames = 0;
        // When the scene never changes this returns about the limit, which looks like an ordinary
        // time, so callers also assert the name of the scene they arrive in.
        while (host.scene.name == scene && frames < limit * 60f) { host.Step(); frames++; }
        return frames / 60f;
    }

    /// <summary>
    /// Reads the current scene, so it works just while a scene with an "Estado" label is loaded.
    /// </summary>
    static string Status(GameHost host) => host.scene.Find("Estado")!.GetComponent<Label>()!.text;

    GameHost StartGate(string? language = null, bool online = true)
    {
        // Starting in "Menu" gives a host whose language and network can be set before the gate's
        // scene begins; a null language leaves the preference untouched.
        var host = game.Start("Menu");
        if (language != null) host.prefs.SetString("IdiomaSeleccionado", language);
        host.network.reachable = online;
        host.scenes.LoadNow("PantallaDeCarga");
        return host;
    }

    [Theory]
    [InlineData(null, "Connecting", "Connected")]
    [InlineData("Inglés", "Connecting", "Connected")]
    [InlineData("Español", "Conectando", "Conectado")]
    [InlineData("Italiano", "Collegamento", "Connesso")]
    [InlineData("Portugués", "Conectando", "Conectado")]
    [InlineData("Klingon", "Connecting", "Connected")]
    public void Online_at_start_the_gate_shows_connecting_and_opens_the_menu_3_seconds_later(string? language, string connecting, string connected)
    {
        var host = StartGate(language);
        host.Step();
        Assert.Equal(connecting, Status(host));

        // One step plus 174 frames is about 2.92 s, just short of the confirmation's end.
        RunSeconds(host, 2.9f);
        Assert.Equal("PantallaDeCarga", host.scene.name);

        // The label is fetched while its scene is still loaded, because its last text is read
        // after the menu has replaced that scene.
        var label = host.scene.Find("Estado")!.GetComponent<Label>()!;
        Assert.InRange(SecondsUntilSceneIsNot(host, "PantallaDeCarga", 1f), 0f, 0.15f);
        Assert.Equal("Menu", host.scene.name);
        Assert.Equal(connected, label.text);
        Assert.Contains(host.log.Entries, e => e.message == "¡Internet conectado!");
    }

    [Fact]
    public void From_the_intro_an_offline_device_waits_on_the_loading_screen_and_reaches_the_menu_once_online()
    {
        var host = game.Start(Names.Scenes.Inicio);
        host.network.reachable = false;
        RunSeconds(host, 20f);
        Assert.Equal(Names.Scenes.PantallaDeCarga, host.scene.name);
        host.network.reachable = true;
        // At least the 3 s confirmation, at most another 3 s of waiting for the next check, with
        // 0.05 s (three frames) of slack.
        Assert.InRange(SecondsUntilSceneIsNot(host, Names.Scenes.PantallaDeCarga, 10f), 3f, 6.05f);
        Assert.Equal(Names.Scenes.Menu, host.scene.name);
    }

    [Fact]
    public void Offline_for_good_the_gate_keeps_its_scene_text_and_stays()
    {
        var host = StartGate(online: false);
        RunSeconds(host, 30f);
        Assert.Equal("PantallaDeCarga", host.scene.name);
        Assert.Equal("...", Status(host));
        // "Esperando" begins the message logged for a confirmation, so its absence shows that none
        // was started.
        Assert.DoesNotContain(host.log.Entries, e => e.message.StartsWith("Esperando"));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2.9f)]
    [InlineData(7.2f)]
    public void When_the_connection_comes_back_the_menu_follows_3_to_6_seconds_later(float offlineFor)
    {
        var host = StartGate(online: false);
        // The delays put the reconnection at different distances from the next check, so both
        // short and long waits must fit the same range.
        RunSeconds(host, offlineFor);
        host.network.reachable = true;
        float took = SecondsUntilSceneIsNot(host, "PantallaDeCarga", 10f);
        Assert.Equal("Menu", host.scene.name);
        Assert.InRange(took, 3f, 6.05f);
    }

    [Fact]
    public void A_drop_during_the_confirmation_shows_connecting_again_but_the_confirmation_still_ends_in_the_menu()
    {
        var host = StartGate(language: "Español");
        host.Step();
        host.network.reachable = false;
        float took = SecondsUntilSceneIsNot(host, "PantallaDeCarga", 5f);
        Assert.Equal("Menu", host.scene.name);
        // About 3 s in all: the drop neither cancels nor restarts the confirmation already under
        // way.
        Assert.InRange(took, 2.95f, 3.05f);
        var messages = host.log.Entries.Select(e => e.message).ToList();
        // IndexOf gives -1 for a missing message. The test for >= 0 rejects a missing
        // disconnection, and a missing connection fails the comparison, since no index is below
        // -1.
        Assert.True(messages.IndexOf("¡Internet desconectado!") is >= 0 and var off && off < messages.IndexOf("¡Internet conectado!"));
    }

    [Fact]
    public void A_flapping_connection_runs_two_confirmations_and_the_first_to_finish_opens_the_menu()
    {
        // Checks every second: online at start (confirmation 1), gone at the 1 s check, back at the 2 s check (confirmation 2).
        var host = StartGate();
        // Set before the first step, so that the very first wait already uses the short interval.
        host.scene.FindObjectOfType<InternetChecker>()!.checkInterval = 1f;
        host.Step();
        RunSeconds(host, 0.5f);
        host.network.reachable = false;
        // Offline from about 0.5 s to 1.5 s, which covers the 1 s check and is over before the one
        // at 2 s.
        RunSeconds(host, 1f);
        host.network.reachable = true;
        float took = SecondsUntilSceneIsNot(host, "PantallaDeCarga", 5f);
        Assert.Equal("Menu", host.scene.name);
        Assert.Equal(2, host.log.Entries.Count(e => e.message.StartsWith("Esperando 3 segundos")));
        // Adding the 1.5 s already played gives the time since the gate opened. The first
        // confirmation ends at about 3 s and the second would end at about 5 s, so this range
        // shows which one opened the menu.
        Assert.InRange(1.5f + took, 2.95f, 3.1f);
    }

    [Fact]
    public void A_level_that_goes_offline_returns_to_the_loading_screen_at_its_next_check()
    {
        var host = game.Start("Nivel 1");
        RunSeconds(host, 4f);                                   // checks at 3 s and 6 s of the level
        host.network.reachable = false;
        // Four seconds are played, so the check at 6 s is 2 s away.
        float took = SecondsUntilSceneIsNot(host, "Nivel 1", 5f);
        Assert.Equal("PantallaDeCarga", host.scene.name);
        Assert.InRange(took, 1.9f, 2.1f);
    }

    [Fact]
    public void A_level_started_offline_is_left_at_its_first_check()
    {
        var host = game.Start("Menu");
        host.network.reachable = false;
        host.scenes.LoadNow("Nivel 1");
        float took = SecondsUntilSceneIsNot(host, "Nivel 1", 5f);
        Assert.Equal("PantallaDeCarga", host.scene.name);
        // The level does not check on loading: even when offline from the start it lasts until the
        // check at 3 s.
        Assert.InRange(took, 2.95f, 3.05f);
    }
}
