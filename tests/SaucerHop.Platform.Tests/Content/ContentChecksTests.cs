/*
 * Validates a small content folder on disk and compares the reported problems line by line. The
 * constructor writes a scene, an animation and a template that refer to each other and are free of
 * mistakes, and Dispose deletes the folder again. Each case then edits one file, or adds files
 * that nothing refers to, and Validate reads the folder through a new ContentLibrary.
 */
namespace SaucerHop.Platform.Tests.Content;

/// <summary>
/// Mistakes that only show in play unless the content checks catch them: each case changes one
/// file of a small content folder that validates clean, and expects its "file:line: problem" lines.
/// </summary>
public sealed class ContentChecksTests : IDisposable
{
    /// <summary>
    /// Expected messages quote line numbers of this text, counted from "objects:" as 1: the
    /// Animator is on 6, Needy's fields on 15, the Button on 18 and the template on 20. Adding or
    /// removing a line here means updating the cases below.
    /// </summary>
    const string Scene = """
        objects:
          - name: Jugador
            tag: Player
          - name: Puerta
            components:
              Animator: { controller: Door }
              Ringer: {}
            children:
              - name: Panel
                components:
                  SpriteRenderer: {}
          - name: Needy
            components:
              Marker: {}
              Needy: { partner: Jugador, door: Puerta, next: Caso }
          - name: Boton
            components:
              Button: { onClickTarget: "Puerta:Ringer", onClickMethod: Ring }
          - name: Caja
            template: Box
        """;

    /// <summary>
    /// The scene depends on these names: Panel must be a child of Puerta with something to colour,
    /// Ring a public method of a component on Puerta, and Closed a state, because Needy plays it
    /// through its door field.
    /// </summary>
    const string Door = """
        default: Open
        states:
          Open:
            length: 1
            tracks:
              - { path: Panel, property: color, keys: [[0, "#FFFFFF"]] }
            events:
              - { time: 0.5, method: Ring }
          Closed:
            length: 1
        """;

    /// <summary>
    /// The test framework makes a new instance for each case, so each gets a folder of its own and
    /// cases cannot see each other's edits.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "sh-checks-" + Guid.NewGuid().ToString("N"));

    public ContentChecksTests()
    {
        Write("scenes/Caso.yaml", Scene);
        Write("animations/Door.yaml", Door);
        Write("templates/Box.yaml", "name: Box\n");
    }

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    void Write(string name, string text)
    {
        // The name may include a subfolder, which is created when needed; an existing file is
        // overwritten.
        var path = Path.Combine(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// A new library per call, so that files edited since the constructor ran are read from disk.
    /// The assembly of Needy supplies the component types that the scene names.
    /// </summary>
    IReadOnlyList<ContentError> Validate() => new ContentLibrary(root, [typeof(Needy).Assembly]).ValidateAll();

    /// <summary>
    /// The baseline for the cases below: since the folder starts without errors, whatever they
    /// report comes from their own edit.
    /// </summary>
    [Fact]
    public void The_unchanged_folder_validates_clean() => Assert.Empty(Validate());

    /// <summary>
    /// Each row holds the file, the text to find, its replacement and the expected errors,
    /// separated by line breaks. One edit can cause two errors: "partnr" is an unknown field and
    /// also leaves partner unset. Removing the Marker line moves Needy up, so its error is on 14
    /// and not 15. Where an animation does not fit the object playing it, the error points to the
    /// scene's Animator line; a bad default state is wrong in itself and is reported in Door.yaml.
    /// </summary>
    public static TheoryData<string, string, string, string> Mistakes => new()
    {
        { "scenes/Caso.yaml", "tag: Player", "tag: Playr", "scenes/Caso.yaml:3: unknown tag 'Playr' (did you mean 'Player'?)\nscenes/Caso.yaml:15: 'Needy': Needy needs an object tagged 'Player' in the scene" },
        { "scenes/Caso.yaml", "tag: Player", "tag: Untagged", "scenes/Caso.yaml:15: 'Needy': Needy needs an object tagged 'Player' in the scene" },
        { "scenes/Caso.yaml", "partner: Jugador, ", "", "scenes/Caso.yaml:15: 'Needy': Needy.partner is required but not set" },
        { "scenes/Caso.yaml", "next: Caso }", "next: Caso, armed: true }", "scenes/Caso.yaml:15: 'Needy': Needy.trigger is required but not set" },
        { "scenes/Caso.yaml", "      Marker: {}\n", "", "scenes/Caso.yaml:14: 'Needy': Needy needs a Marker on the same object" },
        { "scenes/Caso.yaml", "partner: Jugador", "partnr: Jugador", "scenes/Caso.yaml:15: Needy has no field 'partnr' (did you mean 'partner'?)\nscenes/Caso.yaml:15: 'Needy': Needy.partner is required but not set" },
        { "scenes/Caso.yaml", "Marker: {}", "Markr: {}", "scenes/Caso.yaml:14: unknown component type 'Markr' (did you mean 'Marker'?)\nscenes/Caso.yaml:15: 'Needy': Needy needs a Marker on the same object" },
        { "scenes/Caso.yaml", "next: Caso", "next: Cas0", "scenes/Caso.yaml:15: Needy.next: no scene 'Cas0' (did you mean 'Caso'?)" },
        { "scenes/Caso.yaml", "onClickMethod: Ring", "onClickMethod: Rng", "scenes/Caso.yaml:18: Button.onClickMethod: Ringer has no public method 'Rng' with no parameter or one text, number or boolean (did you mean 'Ring'?)" },
        { "scenes/Caso.yaml", "onClickMethod: Ring", "onClickMethod: Say, onClickArgument: mucho", "scenes/Caso.yaml:18: Button.onClickMethod: 'mucho' is not a Int32 for Ringer.Say" },
        { "scenes/Caso.yaml", "onClickTarget: \"Puerta:Ringer\", ", "", "scenes/Caso.yaml:18: Button.onClickMethod: 'Ring' is bound, but Button.onClickTarget is not set" },
        { "scenes/Caso.yaml", "SpriteRenderer: {}", "Marker: {}", "scenes/Caso.yaml:6: animation 'Door' state 'Open': 'Panel' has no SpriteRenderer or Image or Label for its Color track" },
        { "scenes/Caso.yaml", "template: Box", "template: ../scenes/Caso", "scenes/Caso.yaml:20: '../scenes/Caso' is not a template name (names are paths inside the content folder: no '..', no absolute path)" },
        { "scenes/Caso.yaml", "template: Box", "template: Bx", "scenes/Caso.yaml:20: no template 'Bx' (did you mean 'Box'?)" },
        // A missing template is one mistake, not one more for each of its overrides.
        { "scenes/Caso.yaml", "template: Box", "template: Bx\n    overrides: { Tapa: { active: false } }", "scenes/Caso.yaml:20: no template 'Bx' (did you mean 'Box'?)" },
        { "scenes/Caso.yaml", "template: Box", "templte: Box", "scenes/Caso.yaml:20: unknown key 'templte' (did you mean 'template'?)" },
        { "animations/Door.yaml", "  Closed:", "  Close:", "scenes/Caso.yaml:15: Needy.door: animation 'Door' has no state 'Closed' (did you mean 'Close'?) (played on 'Puerta')" },
        { "animations/Door.yaml", "method: Ring", "method: Rung", "scenes/Caso.yaml:6: animation 'Door' state 'Open': no component on 'Puerta' has a public method 'Rung' (did you mean 'Ring'?)" },
        { "animations/Door.yaml", "method: Ring }", "method: Say, arg: mucho }", "scenes/Caso.yaml:6: animation 'Door' state 'Open': event 'Say' passes 'mucho', which is not a Int32 for Ringer.Say" },
        { "animations/Door.yaml", "path: Panel", "path: Pnel", "scenes/Caso.yaml:6: animation 'Door' state 'Open': 'Puerta' has no child 'Pnel' (did you mean 'Panel'?)" },
        { "animations/Door.yaml", "default: Open", "default: Opne", "animations/Door.yaml:1: default state 'Opne' is not one of the states (did you mean 'Open'?)" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_content_mistake_is_reported_with_file_line_and_a_hint(string file, string from, string to, string expected)
    {
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        // Replace returns the text unchanged when nothing matches, so this catches a row that no
        // longer fits the content above.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));

        // Compares the whole list, so an extra error, a missing one or a different order fails the
        // case too.
        Assert.Equal(expected.Split('\n'), Validate().Select(e => e.ToString()));
    }

    /// <summary>
    /// None of these three files is named by the scene, so they are reached by going through the
    /// folders and not by following references.
    /// </summary>
    [Fact]
    public void Files_no_scene_uses_yet_are_checked_too()
    {
        Write("animations/Spare.yaml", "default: Idel\nstates:\n  Idle: { length: 1 }\n");
        Write("templates/Spare.yaml", "name: Spare\ncomponents:\n  Marker: { colour: red }\n");
        Write("sounds/spare.yaml", "wave: sine\nfrequency: 440\nvolum: 0.5\n");
        // The errors are expected by folder, animations, sounds, templates, and not in the order
        // the files were written. "colour" gets no suggestion, unlike the two near misses "Idel"
        // and "volum".
        Assert.Equal(
        [
            "animations/Spare.yaml:1: default state 'Idel' is not one of the states (did you mean 'Idle'?)",
            "sounds/spare.yaml:3: unknown key 'volum' in a sound file (did you mean 'volume'?) (known: wave, frequency, slide, attack, sustain, decay, vibrato, duty, volume, jump)",
            "templates/Spare.yaml:3: Marker has no field 'colour'",
        ], Validate().Select(e => e.ToString()));
    }
}
