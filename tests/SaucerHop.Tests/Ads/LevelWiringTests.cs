using System.Text.RegularExpressions;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Ads;

/// <summary>Every shipped level carries the connectivity check and a real crash threshold for the interstitial.</summary>
public sealed class LevelWiringTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        using var g = new ShippedGame();
        foreach (var name in g.content.SceneNames)
            if (Regex.IsMatch(name, @"^Nivel \d+$")) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_checks_the_connection_and_shows_an_ad_after_a_positive_number_of_crashes(string level)
    {
        var host = game.Start(level);
        Assert.Single(host.scene.FindObjectsOfType<InternetCheckerNiveles>());
        var nave = host.scene.FindWithTag(Names.Tags.Player)!.GetComponent<Nave>()!;
        // 0 would ask for an ad every frame.
        Assert.True(nave.muertesParaUnAD >= 1f, $"{level}: Nave.muertesParaUnAD is {nave.muertesParaUnAD}");
    }
}
