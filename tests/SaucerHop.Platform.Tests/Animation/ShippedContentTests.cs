/*
 * Checks the game's real animation and sound files against the parsers, so a broken content file
 * fails a test by name. The theory data methods list the YAML files and pass on bare file names;
 * each theory then rebuilds the full path from `GameContent` and parses the text. A separate fact
 * runs the Transition animation in a test host and follows its cover through opening and closing.
 */
using System.Runtime.CompilerServices;

namespace SaucerHop.Platform.Tests;

/// <summary>The game's own animation and sound files, read from the source tree.</summary>
public class ShippedContentTests
{
    /// <summary>
    /// The compiler fills in `here` with the path of this source file, so the folder is found from
    /// the source tree, whatever the working directory. Three steps up lead from Animation through
    /// the test project and tests to the root.
    /// </summary>
    static string GameContent([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "SaucerHop", "Content"));

    /// <summary>
    /// Stands in for real sprite loading: a name with a sprite text file gives a one-pixel white
    /// sprite, and a name without one gives null, so no image is decoded.
    /// </summary>
    static Sprite? AnySprite(string name) =>
        File.Exists(Path.Combine(GameContent(), "sprites", name + ".txt")) ? new Sprite(name, 1, 1, new[] { Color.white }) : null;

    public static TheoryData<string> Animations()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(GameContent(), "animations"), "*.yaml", SearchOption.AllDirectories)) data.Add(Path.GetFileName(f));
        return data;
    }

    public static TheoryData<string> Sounds()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(GameContent(), "sounds"), "*.yaml")) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory, MemberData(nameof(Animations))]
    public void Every_animation_file_loads(string file)
    {
        var path = Path.Combine(GameContent(), "animations", file);
        var c = AnimationFile.Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(file), path, AnySprite);
        Assert.NotEmpty(c.StateNames);
    }

    /// <summary>Sound templates remove themselves after about a second, so every sound is over by then.</summary>
    [Theory, MemberData(nameof(Sounds))]
    public void Every_sound_file_renders_a_short_audible_clip(string file)
    {
        var path = Path.Combine(GameContent(), "sounds", file);
        var clip = SoundFile.Parse(File.ReadAllText(path), Path.GetFileNameWithoutExtension(file), path);
        Assert.InRange(clip.length, 0.01f, 0.9f);
        // The peak must reach 0.1 to count as audible and may not pass 1, the full range of a
        // sample.
        Assert.InRange(clip.samples.Max(MathF.Abs), 0.1f, 1f);
    }

    [Fact]
    public void The_transition_opens_by_fading_its_cover_away_and_closes_by_bringing_it_back()
    {
        var path = Path.Combine(GameContent(), "animations", "Transition.yaml");
        var controller = AnimationFile.Parse(File.ReadAllText(path), "Transition", path, AnySprite);
        using var t = new TestHost();
        var overlay = t.scene.CreateObject("Transition");
        var animator = overlay.AddComponent<Animator>();
        animator.controller = controller;
        var cover = t.scene.CreateObject("Cover", overlay.transform);
        cover.AddComponent<UIRect>();
        var image = cover.AddComponent<Image>();

        animator.Play("NextLevelOpen");
        t.Frames(1);
        Assert.True(cover.activeSelf);
        Assert.True(image.color.a > 0.9f);
        t.Frames(60);
        Assert.False(cover.activeSelf);
        Assert.Equal(0f, image.color.a, 3);

        // Closing starts from the state that opening left, an inactive and transparent cover, so
        // the animation itself has to switch the object back on.
        animator.Play("NextLevel");
        t.Frames(1);
        Assert.True(cover.activeSelf);
        Assert.True(image.color.a < 0.1f);
        t.Frames(60);
        Assert.True(cover.activeSelf);
        Assert.Equal(1f, image.color.a, 3);
        Assert.True(image.color.r < 0.2f && image.color.g < 0.2f && image.color.b < 0.2f); // a dark cover
    }
}
