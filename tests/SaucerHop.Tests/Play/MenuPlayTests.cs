using SaucerHop.Platform;

namespace SaucerHop.Tests.Play;

/// <summary>The game started with no arguments opens the menu, whose button starts the first level.</summary>
public sealed class MenuPlayTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    [Fact]
    public void The_menu_is_the_first_scene_and_its_button_starts_level_one()
    {
        var names = game.content.SceneNames;
        Assert.Equal("Menu", Platform.Cli.FirstScene(game.content.Scenes, Program.Environment().firstScenes, names));
        var host = game.Start("Menu");
        host.Step();
        host.scene.Find("Jugar")!.GetComponent<Button>()!.Click();
        host.Step();
        Assert.Equal("Nivel 1", host.scene.name);
    }
}
