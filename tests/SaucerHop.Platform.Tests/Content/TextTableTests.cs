/*
 * Checks how TextTable turns YAML files of translated texts into lookups by "group.key" and
 * language column, and how it reports mistakes. The first tests parse strings in memory, mostly
 * through the Parse helper; the later ones write a content folder and go through ContentLibrary
 * and GameHost. Two behaviours recur: a failed lookup returns the key itself, and parse mistakes
 * are collected in errors with file and line instead of being thrown.
 */
namespace SaucerHop.Platform.Tests.Content;

public sealed class TextTableTests
{
    /// <summary>
    /// Wraps one text as a single-file table. The file name is built from the group, which is why
    /// errors are expected in "texts/menu.yaml".
    /// </summary>
    static TextTable Parse(string text, string group = "menu") => TextTable.Parse([(group, $"texts/{group}.yaml", text)]);

    [Fact]
    public void Texts_are_found_by_group_key_and_column_in_file_order()
    {
        var table = TextTable.Parse([
            ("menu", "texts/menu.yaml", """
                # labels
                si: { es: "Sí", en: "yes", it: "Sí", pt: "Sim" }
                vacio: { es: "", en: "", it: "", pt: "" }
                prefijo: { es: "Completado ", en: "Completed ", it: "Completato ", pt: "Concluído " }
                """),
            ("skull", "texts/skull.yaml", """
                burla1:
                  es: "¿Eso fue un 'movimiento estratégico'?"
                  en: "Was that a 'tactical move' or...?"
                  it: "x"
                  pt: "y"
                burla0: { es: a, en: b, it: c, pt: d }
                """),
        ]);
        Assert.Empty(table.errors);
        Assert.Equal("Sim", table.Get("menu.si", "pt"));
        // The trailing space belongs to the text and must survive parsing.
        Assert.Equal("Completed ", table.Get("menu.prefijo", "en"));
        // An empty text counts as present: it comes back as "" and does not fall back to the key.
        Assert.Equal("", table.Get("menu.vacio", "es"));
        Assert.Equal("¿Eso fue un 'movimiento estratégico'?", table.Get("skull.burla1", "es"));
        // burla1 is written before burla0, so this order shows that keys are not sorted.
        Assert.Equal(["skull.burla1", "skull.burla0"], table.KeysOf("skull"));
        // Three keys in menu and two in skull; the language columns are not counted.
        Assert.Equal(5, table.Keys.Count);
        // A key or column the table lacks shows the key rather than failing.
        Assert.Equal("menu.nada", table.Get("menu.nada", "en"));
        Assert.Equal("menu.si", table.Get("menu.si", "fr"));
        // A key without its group prefix is not found.
        Assert.False(table.Has("si"));
    }

    [Theory]
    [InlineData("si: { es: \"Sí\", en: \"yes\", it: \"Sí\" }", 1, "the text 'si' has no 'pt'")]
    [InlineData("a: { es: x, en: x, it: x, pt: x }\nb:\n  es: x\n  en: x\n  pt: x\n", 3, "the text 'b' has no 'it'")]
    [InlineData("si: { es: x, en: x, it: x, pt: x, fr: x }", 1, "unknown key 'fr'")]
    [InlineData("si: { es: x, en: x, it: x, pt: }", 1, "'pt' of the text 'si' must be a text")]
    [InlineData("si: { es: x, en: [x], it: x, pt: x }", 1, "'en' of the text 'si' must be a text")]
    [InlineData("si: \"yes\"", 1, "the text 'si' must be a mapping")]
    [InlineData("- si", 1, "a text file must be a mapping")]
    [InlineData("a: { es: x, en: x, it: x, pt: x }\nsi: { es: \"x, en: x }", 2, "not valid YAML")]
    public void A_broken_entry_is_reported_at_its_line(string text, int line, string message)
    {
        var table = Parse(text);
        // Exactly one error is allowed, so a broken entry must not set off others.
        var e = Assert.Single(table.errors);
        Assert.Equal("texts/menu.yaml", e.file);
        Assert.Equal(line, e.line);
        Assert.Contains(message, e.message);
    }

    [Fact]
    public void A_key_written_twice_is_an_error_at_the_second()
    {
        var table = Parse("si: { es: a, en: a, it: a, pt: a }\nno: { es: n, en: n, it: n, pt: n }\nsi: { es: b, en: b, it: b, pt: b }");
        var e = Assert.Single(table.errors);
        Assert.Equal(3, e.line);
        Assert.Contains("duplicate key 'si'", e.message);
    }

    [Fact]
    public void The_library_reads_every_file_of_texts_and_validation_reports_their_mistakes()
    {
        var root = Path.Combine(Path.GetTempPath(), "sh-texts-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "texts"));
            Directory.CreateDirectory(Path.Combine(root, "scenes"));
            File.WriteAllText(Path.Combine(root, "texts", "menu.yaml"), "si: { es: \"Sí\", en: yes, it: \"Sí\", pt: Sim }\n");
            File.WriteAllText(Path.Combine(root, "texts", "story.yaml"), "# the end\nfin: { es: Fin, en: End }\n");
            File.WriteAllText(Path.Combine(root, "scenes", "Vacia.yaml"), "objects: []\n");
            var lib = new ContentLibrary(root);
            Assert.Equal("Sim", lib.texts.Get("menu.si", "pt"));
            Assert.Equal(["texts/story.yaml:2: the text 'fin' has no 'it'", "texts/story.yaml:2: the text 'fin' has no 'pt'"],
                lib.ValidateAll().Select(e => e.ToString()));
            // Any scene may show any text, so a broken text file keeps every scene from loading.
            Assert.Equal(2, lib.ValidateScene("Vacia").Count);

            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the root that contains its data folder.
            using var host = new GameHost(new HostOptions { scenes = lib.Scenes, dataFolder = Path.Combine(root, "data"), logToFile = false, logToStandardError = false });
            Assert.Same(lib.texts, host.texts);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_host_without_content_has_an_empty_table()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sh-texts-" + Guid.NewGuid().ToString("N"));
        // No scenes are given, so the host has no library to take texts from; lookups must still
        // work and return the key.
        using var host = new GameHost(new HostOptions { dataFolder = dir, logToFile = false, logToStandardError = false });
        Assert.Empty(host.texts.Keys);
        Assert.Equal("menu.si", host.texts.Get("menu.si", "es"));
    }
}
