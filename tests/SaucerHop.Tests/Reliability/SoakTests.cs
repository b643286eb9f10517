using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Play;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Reliability;

/// <summary>
/// Random play on every scene of the shipped content: taps, swipes and keys at random moments,
/// scene changes included. Nothing may fail: no hook may throw and nothing is logged as an error.
/// Quick: 1,200 frames a scene; full: 216,000 (an hour of play) a scene.
/// </summary>
public sealed class SoakTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in new ContentLibrary(ShippedGame.ContentRoot, [typeof(Nave).Assembly]).SceneNames) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_play_logs_no_error(string scene)
    {
        int frames = Reliability.Count(quick: 1_200, full: 216_000);
        using var game = new ShippedGame();
        var host = game.Start(scene);
        var player = new RandomPlayer(Reliability.Seed ^ scene.GetHashCode(StringComparison.Ordinal));
        var errors = new List<string>();
        var scenesSeen = new HashSet<string> { scene };
        host.log.Message += e => { if (e.level == LogLevel.Error) errors.Add($"frame {e.frame} in {host.scene.name}: {e.message}"); };
        long before = GC.GetTotalMemory(forceFullCollection: true);
        for (int f = 0; f < frames; f++)
        {
            host.Step(player);
            scenesSeen.Add(host.scene.name);
        }
        long after = GC.GetTotalMemory(forceFullCollection: true);
        Reliability.Report($"soak {scene}: {frames} frames, {player.actions} actions, scenes {string.Join(", ", scenesSeen)}, " +
                           $"{errors.Count} errors, managed memory {before / 1024} KB -> {after / 1024} KB");
        Assert.Empty(errors);
    }

    /// <summary>A player who acts about four times a second (hops left or right, dives, presses keys) and closes ads.</summary>
    sealed class RandomPlayer(int seed) : IInputSource
    {
        readonly Random random = new(seed);
        int swipeLeft;
        Vector2 swipeAt;
        public int actions;

        public void Fill(InputSnapshot input, GameHost host)
        {
            float w = host.screen.width, h = host.screen.height;
            if (swipeLeft > 0)
            {
                swipeLeft--;
                swipeAt.Y -= h * 0.06f;
                input.AddTouch(swipeLeft == 0 ? TouchPhase.Ended : TouchPhase.Moved, swipeAt);
                return;
            }
            // An interstitial stops the game until it is closed, as a player would close it.
            if (random.Next(120) == 0) host.Shared<AdsSimulation>().RequestClose();
            if (random.Next(15) != 0) return;
            actions++;
            switch (random.Next(6))
            {
                case 0: case 1: input.AddTouch(TouchPhase.Began, new Vector2(w * (0.05f + 0.35f * random.NextSingle()), h * random.NextSingle())); break;
                case 2: case 3: input.AddTouch(TouchPhase.Began, new Vector2(w * (0.6f + 0.35f * random.NextSingle()), h * random.NextSingle())); break;
                case 4:
                    swipeAt = new Vector2(w * random.NextSingle(), h * 0.8f);
                    swipeLeft = 4;
                    input.AddTouch(TouchPhase.Began, swipeAt);
                    break;
                default:
                    var key = random.Next(3) switch { 0 => KeyCode.LeftArrow, 1 => KeyCode.RightArrow, _ => KeyCode.DownArrow };
                    input.SetKey(key, held: true, pressed: true, released: false);
                    break;
            }
        }
    }
}
