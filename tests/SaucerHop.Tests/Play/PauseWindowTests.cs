/*
 * Takes two screenshots of the same level through the screenshot command, one after Escape has
 * been pressed and one during play, and compares chosen pixels. Shot runs the command and hands
 * back the image path, Pixel reads a colour, and Near allows for rounding.
 */
using Raylib_cs;
using SaucerHop.Platform;
using SaucerHop.Testing;

namespace SaucerHop.Tests.Play;

/// <summary>The pause page in the real window, over "Nivel 1".</summary>
[Collection("Window")]
public sealed class PauseWindowTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    (int r, int g, int b) Pixel(Raylib_cs.Image image, int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R, c.G, c.B);
    }

    [Fact]
    public void Escape_in_a_level_draws_the_pause_page_over_the_dimmed_game()
    {
        Display.Require();
        var script = Path.Combine(game.dataFolder, "pause.txt");
        File.WriteAllText(script, "5 key Escape\n");
        string Shot(string name, int frames, string? input)
        {
            var path = Path.Combine(game.dataFolder, name);
            var env = Program.Environment();
            env.contentRoot = ShippedGame.ContentRoot;
            string[] args = ["screenshot", "--scene", "Nivel 1", "--frames", frames.ToString(), "--out", path];
            if (input != null) args = [.. args, "--input", input];
            Assert.Equal(0, Platform.Cli.Run(args, new StringWriter(), new StringWriter(), env));
            return path;
        }
        // Escape comes at frame 5: the paused shot runs 10 frames to get past it, while the
        // playing shot stops at 4 and has no input.
        var paused = Raylib.LoadImage(Shot("paused.png", 10, script));
        var playing = Raylib.LoadImage(Shot("playing.png", 4, null));
        try
        {
            // The focus frame above the first row (resume), the panel, and the game around it, dimmed.
            Assert.Equal((255, 224, 102), Pixel(paused, 640, 264), new Near());
            Assert.Equal((23, 28, 51), Pixel(paused, 300, 200), new Near());
            var (r, g, b) = Pixel(playing, 100, 400);
            // The dimmed pixel keeps four tenths of each channel, so 200 in play is expected as 80
            // when paused.
            Assert.Equal((r * 4 / 10, g * 4 / 10, b * 4 / 10), Pixel(paused, 100, 400), new Near());
        }
        finally
        {
            Raylib.UnloadImage(paused);
            Raylib.UnloadImage(playing);
        }
    }

    /// <summary>Equal to within 2 of 255 in every channel (translucent layers and blending round).</summary>
    sealed class Near : IEqualityComparer<(int, int, int)>
    {
        public bool Equals((int, int, int) a, (int, int, int) b) =>
            Math.Abs(a.Item1 - b.Item1) <= 2 && Math.Abs(a.Item2 - b.Item2) <= 2 && Math.Abs(a.Item3 - b.Item3) <= 2;
        /// <summary>
        /// Colours that Near calls equal must share a hash, and closeness within 2 gives no groups
        /// to hash by, so one constant serves for all.
        /// </summary>
        public int GetHashCode((int, int, int) v) => 0;
    }
}
