using System.Text.Json;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Play;

/// <summary>
/// The whole game in one run, as a player would go through it: the intro and the loading screen
/// lead to the menu; the menu's buttons start levels 1 to 5 in turn ("Historia1" before the first,
/// "Historia2" after the fifth), each played with its recorded golden-ship script; every goal
/// returns to the menu, which then shows the stats and achievements of the saves the run made:
/// the recorded runs are clean runs of a good player, so they earn all three achievements.
/// </summary>
public sealed class WholeGamePlayTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    const int Levels = 5;

    /// <summary>
    /// Plays each scene's part as the scene comes: in the menu a click on the next level's button,
    /// in a level that level's script, its frames counted from the level's load.
    /// </summary>
    sealed class Player(List<int> levels) : IInputSource
    {
        readonly WatchTypes types = new([typeof(Nave).Assembly]);
        readonly Queue<int> next = new(levels);
        string? scene;
        InputScript? part;
        public readonly List<(int frame, string scene)> loads = new();

        public void Fill(InputSnapshot input, GameHost host)
        {
            if (host.scene.name != scene)
            {
                scene = host.scene.name;
                int loaded = host.stepCount - 1;
                loads.Add((loaded, scene));
                part = Part(scene, loaded);
            }
            part?.Fill(input, host);
        }

        InputScript? Part(string name, int loaded)
        {
            string? text = null;
            if (name == "Menu" && next.Count > 0) text = $"30 click Lienzo/PanelNiveles/Nivel{next.Dequeue()}";
            else if (name.StartsWith("Nivel ", StringComparison.Ordinal))
                text = File.ReadAllText(ShippedGame.ScriptPath($"nivel{name["Nivel ".Length..]}-golden.txt"));
            if (text == null) return null;
            var shifted = text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#')
                .Select(l => { var p = l.Split(' ', 2); return $"{int.Parse(p[0]) + loaded} {p[1]}"; });
            return InputScript.Parse(string.Join("\n", shifted), name, types);
        }
    }

    [Fact]
    public void From_the_intro_through_the_menu_and_the_levels_back_to_the_menu_whose_stats_and_achievements_come_from_the_saves()
    {
        var levels = Enumerable.Range(1, Levels).ToList();
        var host = game.Start("Inicio");
        var problems = new List<string>();
        host.log.Message += e => { if (e.level == LogLevel.Error) problems.Add($"frame {e.frame} in {host.scene.name}: {e.message}"); };
        var player = new Player(levels);
        // Each level takes at most two minutes with its stories; the run ends in the menu after the last.
        for (int f = 0; f < 60 * 60 * 2 * (Levels + 1); f++)
        {
            host.Step(player);
            int menus = player.loads.Count(l => l.scene == "Menu");
            if (menus == Levels + 1 && host.stepCount - player.loads[^1].frame > 10) break;
        }
        Reliability.Reliability.Report($"whole game: {host.stepCount} frames, scenes {string.Join(", ", player.loads.Select(l => l.scene))}");
        Assert.Empty(problems);

        var expected = new List<string> { "Inicio", "PantallaDeCarga", "Menu" };
        foreach (int n in levels)
        {
            if (n == 1) expected.Add("Historia1");
            expected.Add($"Nivel {n}");
            if (n == 5) expected.Add("Historia2");
            expected.Add("Menu");
        }
        Assert.Equal(expected, player.loads.Select(l => l.scene));

        // The saves the run made: every level done without a crash, its golden ship home, its clock.
        var save = JsonDocument.Parse(File.ReadAllText(game.SavePath)).RootElement;
        Assert.Equal(Levels, save.GetProperty("navesRecolectadas").GetInt32());
        var menu = host.scene.FindObjectOfType<UIManager>()!;
        int seconds = 0;
        for (int i = 0; i < Levels; i++)
        {
            int n = i + 1;
            Assert.True(save.GetProperty($"nivelCompletado{n}").GetBoolean());
            Assert.True(save.GetProperty($"naveRecogida{n}").GetBoolean());
            Assert.Equal(0, save.GetProperty($"deaths{n}").GetSingle());
            // The grid: a finished level opens the next one and shows its clock, a golden skull for no deaths and its golden ship.
            Assert.True(menu.levelButtons[i + 1].interactable);
            Assert.True(menu.textosCronometros[i].sceneObject.activeSelf);
            Assert.Same(menu.spriteNaveOro, menu.navesNivel[i].sprite);
            Assert.Equal(new Color(1, 1, 1, 1), menu.navesNivel[i].color);
            Assert.True(menu.calaveraDorada[i].sceneObject.activeSelf);
            Assert.False(menu.textosDeaths[i].sceneObject.activeSelf);
            var clock = save.GetProperty($"cronometro{n}").GetString()!;
            Assert.Equal(clock, menu.textosCronometros[i].text);
            Assert.NotEqual("00:00", clock);
            seconds += int.Parse(clock[..2]) * 60 + int.Parse(clock[3..]);
        }
        Assert.Equal("5/5", menu.textoNivelBloqueadoNaves!.text);

        // The achievements: the five levels in seven minutes; five golden ships; level 5 with no deaths at all.
        Assert.True(seconds <= 7 * 60, $"the five levels took {seconds} s");
        Assert.True(menu.logro1Completado);
        Assert.True(menu.logro2Completado);
        Assert.True(menu.logro3Completado);
        // All three turn the title golden.
        Assert.Same(menu.ufoDorado, menu.ufo!.sprite);
        Assert.Same(menu.pixelDorado, menu.pixel!.sprite);
    }
}
