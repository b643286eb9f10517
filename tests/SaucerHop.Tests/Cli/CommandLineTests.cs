/*
 * Runs the command line against small scene files written for each test and checks exit code,
 * standard output and standard error. Most tests go through Run, which calls the entry point
 * in-process with string writers and, where needed, a window callback that records its options
 * instead of opening a window. One test starts the built program as a separate process. The codes
 * expected here are 0 for success, 2 for bad arguments and 3 for broken content.
 */
using System.Diagnostics;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Cli;

/// <summary>The command line over real content files in a temporary content folder.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// empty folder, removed again by Dispose.
    /// </summary>
    readonly TempFolder folder = new("cli");
    string root => folder.path;

    public CommandLineTests() => Directory.CreateDirectory(Path.Combine(root, "scenes"));

    public void Dispose() => folder.Dispose();

    void Scene(string name, string yaml) => File.WriteAllText(Path.Combine(root, "scenes", name + ".yaml"), yaml);

    const string Menu = """
        objects:
          - name: Titulo
            position: [1, 2]
            rotation: 90
            components:
              Label: { text: "Niveles", color: "#FF0000" }
          - name: Jugar
            components:
              Button: { interactable: false }
        """;

    /// <summary>
    /// Label has the unknown key txt, on the fourth line of the file. The tests expect the error at
    /// Roto.yaml:4, so adding or removing a line above it breaks them.
    /// </summary>
    const string Broken = """
        objects:
          - name: Titulo
            components:
              Label: { txt: "Niveles" }
        """;

    (int code, string stdout, string stderr) Run(string[] args, Func<WindowOptions, int>? window = null)
    {
        var env = Program.Environment();
        env.contentRoot = root;
        // Stays null unless the test passes a callback; tests of window commands use it to capture
        // the chosen scene.
        env.runWindow = window;
        var o = new StringWriter();
        var e = new StringWriter();
        // Platform.Cli has to be written out, because plain Cli would mean the enclosing
        // SaucerHop.Tests.Cli namespace.
        int code = Platform.Cli.Run(args, o, e, env);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Version_prints_the_games_version_and_exits_0()
    {
        var r = Run(["--version"]);
        Assert.Equal((0, ""), (r.code, r.stderr));
        var version = typeof(Program).Assembly.GetName().Version!;
        // The optional tail accepts a build suffix such as +1a2b. Carriage returns are removed so
        // the pattern also fits Windows line ends.
        Assert.Matches($@"^SaucerHop {version.Major}\.{version.Minor}\.{version.Build}(\+[0-9a-f]+)?\n$", r.stdout.Replace("\r", ""));
    }

    [Fact]
    public void Simulate_runs_a_scene_file_and_prints_its_values()
    {
        Scene("Menu", Menu);
        var r = Run(["simulate", "--scene", "Menu", "--frames", "2", "--watch", "scene,Titulo.text,Titulo.position,Titulo.rotation,Titulo.color,Jugar.interactable"]);
        Assert.Equal(("", 0), (r.stderr, r.code));
        // Compared as exact text: frame 0 reports the load, then each frame prints the watched
        // values in the order asked for. The two-number position gains a z of 0, and #FF0000
        // becomes [1,0,0,1].
        Assert.Equal(
            "{\"frame\":0,\"loaded\":\"Menu\"}\n" +
            "{\"frame\":1,\"scene\":\"Menu\",\"Titulo.text\":\"Niveles\",\"Titulo.position\":[1,2,0],\"Titulo.rotation\":90,\"Titulo.color\":[1,0,0,1],\"Jugar.interactable\":false}\n" +
            "{\"frame\":2,\"scene\":\"Menu\",\"Titulo.text\":\"Niveles\",\"Titulo.position\":[1,2,0],\"Titulo.rotation\":90,\"Titulo.color\":[1,0,0,1],\"Jugar.interactable\":false}\n",
            r.stdout);
    }

    [Fact]
    public void Without_a_scene_the_window_starts_at_the_menu_when_there_is_no_intro()
    {
        Scene("Menu", Menu);
        Scene("Nivel 1", Menu);
        WindowOptions? got = null;
        // The callback keeps the options and returns 0, which becomes the exit code.
        var r = Run([], w => { got = w; return 0; });
        Assert.Equal(0, r.code);
        Assert.Equal("Menu", got!.scene);
    }

    [Fact]
    public void Without_a_scene_simulate_and_screenshot_start_where_the_window_does()
    {
        Scene("Menu", Menu);
        // With both scenes present Inicio must win over Menu; the test above covers the case
        // without it.
        Scene("Inicio", Menu);
        var r = Run(["simulate", "--frames", "1"]);
        Assert.Equal(("", 0), (r.stderr, r.code));
        Assert.StartsWith("{\"frame\":0,\"loaded\":\"Inicio\"}\n", r.stdout);

        WindowOptions? got = null;
        // Screenshot also goes through the window callback, so the chosen scene can be read from
        // its options without drawing anything.
        var s = Run(["screenshot", "--frames", "1", "--out", Path.Combine(root, "shot.png")], w => { got = w; return 0; });
        Assert.Equal(0, s.code);
        Assert.Equal("Inicio", got!.scene);
    }

    [Fact]
    public void A_broken_scene_file_fails_validate_and_simulate_with_file_and_line()
    {
        Scene("Menu", Menu);
        Scene("Roto", Broken);
        var v = Run(["validate", root]);
        Assert.Equal(3, v.code);
        Assert.Matches(@"Roto\.yaml:4: .*txt", v.stderr);
        // The valid scene beside the broken one must not be blamed.
        Assert.DoesNotContain("Menu.yaml", v.stderr);

        var s = Run(["simulate", "--scene", "Roto", "--frames", "1"]);
        Assert.Equal(3, s.code);
        Assert.Matches(@"Roto\.yaml:4: .*txt", s.stderr);

        // With the broken file gone the same folder has to pass, which shows that the failure came
        // from that file alone.
        File.Delete(Path.Combine(root, "scenes", "Roto.yaml"));
        var ok = Run(["validate", root]);
        Assert.Equal((0, ""), (ok.code, ok.stderr));
    }

    [Fact]
    public void The_built_executable_validates_a_content_folder_and_reports_bad_arguments()
    {
        Scene("Roto", Broken);
        // The program's assembly is expected next to the test assembly, and dotnet must be on the
        // path to start it.
        var dll = Path.Combine(AppContext.BaseDirectory, "SaucerHop.dll");
        Assert.True(File.Exists(dll), dll);

        (int code, string stdout, string stderr) Exec(params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Standard output is read in the background while standard error is read here. Reading
            // them one after the other could hang: the child blocks once the pipe nobody is
            // reading fills up, and the other never ends.
            var stdoutTask = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, stdoutTask.Result, stderr);
        }

        var v = Exec("validate", root);
        Assert.Equal(3, v.code);
        Assert.Matches(@"Roto\.yaml:4: ", v.stderr);
        // The word ten is not a number, so this is an argument error with code 2 and the usage
        // text, unlike the content error above with code 3.
        var bad = Exec("simulate", "--frames", "ten");
        Assert.Equal(2, bad.code);
        Assert.Contains("usage:", bad.stderr);
    }

    /// <summary>Arguments a clumsy or hostile user might give: each is a clear error with exit code 2, never a crash or a hang.</summary>
    [Theory]
    [InlineData("--scene ../Outside", "not a scene name")]
    [InlineData("--scene ../../tmp/Outside", "not a scene name")]
    [InlineData("--scene {root}/scenes/Menu", "not a scene name")]
    [InlineData("--scene sub/../Menu", "not a scene name")]
    [InlineData("--scene ./Menu", "not a scene name")]
    [InlineData("--scene Menu.yaml", "no scene named")]
    [InlineData("--scene menu", "no scene named")]
    [InlineData("--data-dir /dev/null", "not a folder")]
    [InlineData("--data-dir {root}/scenes/Menu.yaml", "not a folder")]
    [InlineData("--data-dir {root}/scenes/Menu.yaml/below", "cannot make the folder")]
    [InlineData("--data-dir /proc/no-such-process/data", "cannot make the folder")]
    [InlineData("--data-dir {long}", "longer than")]
    [InlineData("--data-dir {deep}", "longer than")]
    [InlineData("--dt 1e9", "at most 1")]
    [InlineData("--dt Infinity", "at most 1")]
    [InlineData("--dt NaN", "at most 1")]
    [InlineData("--input /dev/zero", "not a regular file")]
    [InlineData("--input {root}/scenes", "folder")]
    [InlineData("--input {fifo}", "not a regular file")]
    [InlineData("--input {big}", "larger than 8 MiB")]
    public void Hostile_arguments_are_clear_errors(string args, string said)
    {
        Scene("Menu", Menu);
        if (args.Contains("{fifo}"))
        {
            // Windows has no such pipe files in the file system, so this case ends there without
            // checking anything.
            if (OperatingSystem.IsWindows()) return;
            TestFiles.MakeFifo(Path.Combine(root, "fifo"));
        }
        // SetLength gives the file its size, one byte over the limit, without writing that much
        // data.
        if (args.Contains("{big}"))
            using (var big = File.Create(Path.Combine(root, "big.txt"))) big.SetLength(Platform.Cli.MaxScriptBytes + 1);
        // {long} becomes one folder name of 5000 letters, while {deep} becomes 600 short names of
        // nine characters with their slash, 5400 in all. Together they test the length of the
        // whole path apart from the length of a single name.
        var expanded = args.Replace("{root}", root).Replace("{fifo}", Path.Combine(root, "fifo"))
            .Replace("{big}", Path.Combine(root, "big.txt")).Replace("{long}", "/tmp/" + new string('d', 5000)).Replace("{deep}", string.Concat(Enumerable.Repeat("/abcdefgh", 600)));
        // Arguments are split at spaces, so the temporary folder's path must not contain one.
        var argv = expanded.Split(' ');
        // Cases about another option get a valid scene, so the error can only come from the
        // argument under test.
        if (!argv.Contains("--scene")) argv = [.. argv, "--scene", "Menu"];

        var r = Run(["simulate", "--frames", "2", .. argv]);

        Assert.Equal(Platform.Cli.UsageError, r.code);
        Assert.Contains(said, r.stderr);
        // Three spaces and "at" begin a line of a .NET stack trace; the user should see a message,
        // not an exception.
        Assert.DoesNotContain("   at ", r.stderr);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_plays_and_says_so_once()
    {
        Scene("Menu", Menu);
        if (OperatingSystem.IsWindows()) return;
        var data = Path.Combine(root, "ro");
        Directory.CreateDirectory(data);
        // Read and execute without write: the folder can be opened and listed, but no file can be
        // created in it.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Tries the restriction before relying on it. If the write succeeds, the account is
            // not bound by the mode and the test ends without a verdict.
            var probe = Path.Combine(data, "probe");
            try { File.WriteAllText(probe, ""); File.Delete(probe); return; }   // root ignores the mode
            catch (UnauthorizedAccessException) { }
            var r = Run(["simulate", "--scene", "Menu", "--frames", "5", "--data-dir", data]);
            Assert.Equal(0, r.code);
            // The exit's message goes to the process's standard error and, as a log line, to the output.
            Assert.Contains("could not be written", r.stdout);
        }
        finally
        {
            // Runs on the early return as well, and restores the write permission that removing
            // anything inside the folder would need.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void An_unknown_scene_lists_the_scenes_and_a_folder_without_scenes_fails_validate()
    {
        Scene("Menu", Menu);
        Scene("Nivel 1", Menu);
        var r = Run(["simulate", "--scene", "Nivel 2", "--frames", "1"]);
        Assert.Equal(2, r.code);
        Assert.Contains("no scene named 'Nivel 2' (did you mean 'Nivel 1'?); the scenes are: 'Menu', 'Nivel 1'", r.stderr);
        // A wrong scene name has the same exit code as a bad argument, but its message already
        // lists the choices, so the usage text is left out.
        Assert.DoesNotContain("usage:", r.stderr);

        // Removing both files leaves the scenes folder in place but empty, which validate must
        // reject rather than pass as nothing to check.
        File.Delete(Path.Combine(root, "scenes", "Menu.yaml"));
        File.Delete(Path.Combine(root, "scenes", "Nivel 1.yaml"));
        var v = Run(["validate", root]);
        Assert.Equal(3, v.code);
        Assert.Contains("no scene files", v.stderr);
    }
}
