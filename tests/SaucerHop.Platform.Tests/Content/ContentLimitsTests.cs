/*
 * Feeds malformed, oversized or misleading content to ContentLibrary and checks that it answers
 * with an error naming a file and line. Each test writes its files into a temporary root of its
 * own, then calls Problems, which validates the scene "Caso" and returns the errors as text.
 * Dispose removes the root afterwards.
 */
using System.Text;

namespace SaucerHop.Platform.Tests.Content;

/// <summary>Hostile or broken files are content errors with a line inside the file, never a crash or a hang.</summary>
public sealed class ContentLimitsTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "sh-limits-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is made up front because the FIFO test creates its entry there directly, without
    /// going through Write.
    /// </summary>
    public ContentLimitsTests() => Directory.CreateDirectory(Path.Combine(root, "scenes"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, true);
    }

    string Write(string name, string text) => Write(name, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Takes raw bytes so that a test can store content that no string would encode to, such as
    /// invalid UTF-8.
    /// </summary>
    string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Builds a new library on each call, so a test can rewrite a file and validate again without
    /// seeing earlier results.
    /// </summary>
    IReadOnlyList<string> Problems(string scene = "Caso") =>
        new ContentLibrary(root, [typeof(Probe).Assembly]).ValidateScene(scene).Select(e => e.ToString()).ToList();

    /// <summary>
    /// Each expected text is a prefix. The unclosed bracket case stops after the line number and so
    /// leaves the parser's wording open.
    /// </summary>
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { "objects:\n  - name: A\n    position: " + new string('[', 200) + new string(']', 200) + "\n", "scenes/Caso.yaml:3: nested more than 64 levels deep" },
        { "objects:\n  - &a { name: A }\n  - *a\n", "scenes/Caso.yaml:3: aliases (*a) are not supported in content files" },
        { "objects:\n  - name: A\n    position: [1, 2", "scenes/Caso.yaml:3: " },
        { "", "scenes/Caso.yaml:1: the file is empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_hostile_scene_file_is_one_error_inside_the_file(string text, string expected)
    {
        Write("scenes/Caso.yaml", text);
        var problem = Assert.Single(Problems());
        Assert.StartsWith(expected, problem);
    }

    [Fact]
    public void Text_that_is_not_utf8_or_too_large_is_refused_before_parsing()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte, so decoding
        // must fail.
        Write("scenes/Caso.yaml", [0x6F, 0x3A, 0x20, 0xC3, 0x28, 0x0A]);
        Assert.Equal(["scenes/Caso.yaml:1: the file is not UTF-8 text"], Problems());

        // One byte above the limit, the smallest size that has to be refused.
        Write("scenes/Caso.yaml", new byte[ContentFile.SceneLimit + 1]);
        Assert.Equal(["scenes/Caso.yaml:1: the file is larger than 2 MiB, the most content files of this kind may hold"], Problems());
    }

    [Fact]
    public void Templates_that_multiply_stop_at_the_object_limit_with_the_scene_line()
    {
        // Each template holds ten copies of the one before: the last would be ten million objects.
        Write("templates/T0.yaml", "name: T0\n");
        // Each level holds itself plus ten copies of the level below: 1, 11, 111 and so on, up to
        // 11,111,111 objects for T7.
        for (int i = 1; i <= 7; i++)
            Write($"templates/T{i}.yaml", $"name: T{i}\nchildren:\n" + string.Concat(Enumerable.Repeat($"  - template: T{i - 1}\n", 10)));
        Write("scenes/Caso.yaml", "objects:\n  - name: Primero\n  - template: T7\n");
        Assert.Equal([$"scenes/Caso.yaml:3: this builds more than {Planner.MaxObjects} objects (tiles and template copies included), the most a scene may hold"], Problems());
    }

    [Theory]
    [InlineData("../Caso")]
    [InlineData("/etc/passwd")]
    [InlineData("scenes/../Caso")]
    [InlineData("a\\b")]
    [InlineData("")]
    public void A_name_that_leaves_the_content_folder_names_nothing(string name)
    {
        // Backslashes are doubled because a double-quoted YAML string treats them as escapes.
        Write("scenes/Caso.yaml", "objects:\n  - name: A\n    components:\n      Probe: { prefab: \"" + name.Replace("\\", "\\\\") + "\" }\n");
        // A real file waits outside the scenes and templates folders, so "../Caso" is not rejected
        // merely because nothing is there.
        Write("Caso.yaml", "name: Fuera\n");
        var library = new ContentLibrary(root, [typeof(Probe).Assembly]);
        Assert.False(library.Scenes.Exists(name));
        Assert.False(library.HasTemplate(name));
        Assert.Contains("Probe.prefab: ", Assert.Single(Problems()));
    }

    [Fact]
    public void A_fifo_in_place_of_a_scene_is_refused_without_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("FIFOs are a Unix thing");
        var path = Path.Combine(root, "scenes", "Caso.yaml");
        // Waiting for mkfifo to exit makes sure the FIFO exists before validation looks at it.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])) mk.WaitForExit();
        // Opening a FIFO for reading normally blocks until a writer appears, so a regression would
        // show up as a hanging test.
        Assert.Equal(["scenes/Caso.yaml:1: the file is not a regular file (a FIFO, socket or device)"], Problems());
    }
}
