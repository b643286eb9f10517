/*
 * Proves that validation catches content errors which loading the files alone would not reveal.
 * Each row of Mistakes names one text edit and the error it must cause. The test copies the
 * shipped content to a temporary folder, checks that the copy is valid, applies the edit and
 * validates again. The file blamed is often not the file edited: renaming a state in an animation
 * is reported where a scene or template uses it.
 */
using System.Text.RegularExpressions;
using SaucerHop.Platform;
using SaucerHop.Tests.Play;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Content;

/// <summary>
/// Mistakes that would only show while playing, each put into a copy of the shipped content:
/// <c>validate</c> exits 3 and names the file and line.
/// </summary>
public sealed class ContentMistakeTests : IDisposable
{
    readonly TempFolder folder = new("mistake");
    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Creates the folders first, since File.Copy does not make missing parents. The target itself
    /// must already exist and hold none of these files, because File.Copy refuses to overwrite.
    /// </summary>
    static void Copy(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    (int code, string stderr) Validate()
    {
        // The content root and the argument both point at the copy, so the shipped files are not
        // what gets checked.
        var env = Program.Environment();
        env.contentRoot = folder.path;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Platform.Cli.Run(["validate", folder.path], stdout, stderr, env);
        return (code, stderr.ToString());
    }

    /// <summary>File to change, text to replace (first occurrence), replacement, file the error names, and the message.</summary>
    public static TheoryData<string, string, string, string, string> Mistakes => new()
    {
        { "templates/ui/HUD.yaml", "onClickMethod: Menu", "onClickMethod: Menuu", "templates/ui/HUD.yaml",
            "Button.onClickMethod: Nave has no public method 'Menuu' with no parameter or one text, number or boolean (did you mean 'Menu'?)" },
        { "scenes/Nivel 1.yaml", "tag: Suelo }", "tag: Suleo }", "scenes/Nivel 1.yaml", "unknown tag 'Suleo' (did you mean 'Suelo'?)" },
        { "animations/Transition.yaml", "  NextLevel:", "  NextLevl:", "scenes/Nivel 1.yaml",
            "Nave.animatorNextLevel: animation 'Transition' has no state 'NextLevel' (did you mean 'NextLevl'?) (played on 'Transicion')" },
        { "animations/Transition.yaml", "default: NextLevelOpen", "default: NextLevelOpn", "animations/Transition.yaml",
            "default state 'NextLevelOpn' is not one of the states (did you mean 'NextLevelOpen'?)" },
        { "animations/Transition.yaml", "path: Cover,", "path: Covr,", "templates/ui/HUD.yaml",
            "animation 'Transition' state 'NextLevelOpen': 'Transicion' has no child 'Covr' (did you mean 'Cover'?)" },
        { "animations/Transition.yaml", "    end: hold", "    end: hold\n    events: [{ time: 0.1, method: Abrir }]", "templates/ui/HUD.yaml",
            "animation 'Transition' state 'NextLevelOpen': no component on 'Transicion' has a public method 'Abrir'" },
        { "scenes/Nivel 1.yaml", "        animatorNextLevel: HUD/Transicion\n", "", "scenes/Nivel 1.yaml",
            "'Nave': Nave.animatorNextLevel is required but not set" },
        { "scenes/Nivel 1.yaml", "tag: ControladorDatos", "tag: Untagged", "scenes/Nivel 1.yaml",
            "'Nave': Nave needs an object tagged 'ControladorDatos' with a ControladorDatosJuego in the scene" },
        { "templates/Ship.yaml", "sprite: ship", "sprite: shp", "templates/Ship.yaml",
            "SpriteRenderer.sprite: no sprite 'shp' (did you mean 'ship'?)" },
        { "templates/fx/Hop.yaml", "clip: hop", "clip: hopp", "templates/fx/Hop.yaml",
            "AudioSource.clip: no sound 'hopp' (did you mean 'hop'?)" },
        { "scenes/Nivel 1.yaml", "tag: MainCamera", "tag: Player", "scenes/Nivel 1.yaml",
            "'Main Camera' is tagged 'Player', and objects with that tag carry a Nave" },
    };

    /// <summary>
    /// A new mistake needs only a new row. Search text containing \n matches only files with plain
    /// line feeds, and an empty replacement deletes the text found.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_in_the_shipped_content_fails_validate_with_its_file_and_line(string file, string from, string to, string blamed, string message)
    {
        Copy(ShippedGame.ContentRoot, folder.path);
        // The untouched copy must pass silently; otherwise a later error could not be put down to
        // the edit.
        Assert.Equal((0, ""), Validate());

        var path = Path.Combine(folder.path, file);
        var text = File.ReadAllText(path);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // Fails with a clear message when the shipped content has changed and the row no longer
        // applies, instead of validating an unedited copy.
        Assert.True(at >= 0, $"'{from}' is not in {file} any more");
        // Joins the text before the match, the replacement and the text after it, so later
        // occurrences stay as they are. Other uses of a renamed item therefore keep the old name,
        // which is what some rows rely on.
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);

        var (code, stderr) = Validate();
        Assert.Equal(3, code);
        // File and message are escaped and must fill a whole line, while the line number may be
        // any digits, so moving content about does not break the test. The optional \r is needed
        // because $ matches only before \n.
        Assert.Matches(new Regex($"^{Regex.Escape(blamed)}:\\d+: {Regex.Escape(message)}\\r?$", RegexOptions.Multiline), stderr);
    }
}
