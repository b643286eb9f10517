/*
 * Runs the command line in-process and checks its exit codes, its standard output and its error
 * text. `Run` wraps `Cli.Run` with string readers and writers and a `CliEnvironment` holding the
 * test scenes, so no process or real window is started. Tests of window options pass a delegate
 * that captures the `WindowOptions` it is given. Simulation output is JSON lines, mostly compared
 * in full, so a change in the format or in the order of events shows up here.
 */
namespace SaucerHop.Platform.Tests.Hosting;

public class CliTests
{
    sealed record Result(int code, string stdout, string stderr)
    {
        /// <summary>
        /// Dropping empty entries removes the one after the final line break, so `Lines[^1]` is the
        /// last line printed.
        /// </summary>
        public string[] Lines => stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    static Result Run(string[] args, string? stdin = null, Func<WindowOptions, int>? window = null, string? contentRoot = null)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // The component assembly is where names such as `Gauge.deaths` in a watch or script are to
        // be found. A null `window` leaves the command line without a window to run.
        var env = new CliEnvironment
        {
            contentRoot = contentRoot ?? Path.GetTempPath(),
            componentAssemblies = [typeof(Gauge).Assembly],
            scenes = HostingScenes.Build(),
            standardInput = new StringReader(stdin ?? ""),
            runWindow = window,
        };
        int code = Cli.Run(args, o, e, env);
        return new Result(code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Splits at each single space, so an argument containing a space can't be written this way.
    /// Tests with temporary paths pass an array instead.
    /// </summary>
    static string[] A(string line) => line.Split(' ');

    /// <summary>
    /// Covers unknown commands and options, missing and repeated ones, values out of range, and
    /// names or paths that don't exist. Each must be caught before anything is printed: the test
    /// demands an empty standard output, so even an unknown watch name has to fail before the first
    /// scene line.
    /// </summary>
    [Theory]
    [InlineData("fly")]
    [InlineData("simulate")]                                       // no scene given, and none to start with
    [InlineData("simulate --scene Nowhere")]
    [InlineData("simulate --scene Start --frames")]
    [InlineData("simulate --scene Start --frames 0")]
    [InlineData("simulate --scene Start --frames ten")]
    [InlineData("simulate --scene Start --frames 1.5")]
    [InlineData("simulate --scene Start --dt 0")]
    [InlineData("simulate --scene Start --dt -0.1")]
    [InlineData("simulate --scene Start --dt fast")]
    [InlineData("simulate --scene Start --every 0")]
    [InlineData("simulate --scene Start --seed x")]
    [InlineData("simulate --scene Start --screen 1280")]
    [InlineData("simulate --scene Start --screen 0x720")]
    [InlineData("simulate --scene Start --screen 100000x720")]
    [InlineData("simulate --scene Start --ads never")]
    [InlineData("simulate --scene Start --watch Gauge.nothing")]
    [InlineData("simulate --scene Start --input /no/such/file.txt")]
    [InlineData("simulate --scene Start --turbo")]
    [InlineData("simulate --scene Start --frames 5 --frames 6")]
    [InlineData("simulate --scene Start extra")]
    [InlineData("screenshot --scene Start --frames 5")]             // no --out
    [InlineData("screenshot --scene Start --out a.png")]           // no --frames
    [InlineData("validate a b")]
    [InlineData("validate --strict")]
    [InlineData("validate /no/such/folder")]
    [InlineData("--scene")]
    [InlineData("--scene Nowhere")]
    [InlineData("--volume 3")]
    [InlineData("icon --out a.png --size 8")]
    [InlineData("icon --out a.png --size 100000")]                // would need gigabytes of pixels
    public void Bad_arguments_print_the_problem_and_usage_and_exit_2(string args)
    {
        var r = Run(A(args));
        Assert.Equal(Cli.UsageError, r.code);
        Assert.StartsWith("SaucerHop: ", r.stderr);
        Assert.Contains("usage:", r.stderr);
        Assert.Equal("", r.stdout);
    }

    /// <summary>
    /// Numbers too large must be told apart from text that isn't a whole number. The thirty-digit
    /// row doesn't fit in 64 bits either, so parsing into a wider integer isn't enough to choose
    /// the right message.
    /// </summary>
    [Theory]
    [InlineData("--frames 99999999999", "--frames: '99999999999' is larger than 2147483647")]
    [InlineData("--frames 123456789012345678901234567890", "is larger than 2147483647")]
    [InlineData("--every 3000000000", "--every: '3000000000' is larger than 2147483647")]
    [InlineData("--frames -5", "--frames: '-5' is not a whole number of at least 1")]
    [InlineData("--frames 1e3", "--frames: '1e3' is not a whole number of at least 1")]
    public void A_whole_number_out_of_range_says_which_end_it_passed(string option, string message)
    {
        var r = Run(A("simulate --scene Start " + option));
        Assert.Equal(Cli.UsageError, r.code);
        // Rows that give the whole message, starting with the option, must match right after the
        // program name. The other row only gives a fragment, which the next assertion looks for
        // anywhere.
        Assert.StartsWith("SaucerHop: " + (message.StartsWith("--") ? message : ""), r.stderr);
        Assert.Contains(message, r.stderr);
    }

    /// <summary>
    /// Help wins over other checks: the screenshot row lacks its required `--frames` and `--out`
    /// and still exits 0 with nothing on standard error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("simulate --help")]
    [InlineData("screenshot --scene Start -h")]
    [InlineData("validate --help")]
    public void Help_after_a_command_prints_the_usage_and_exits_0(string args)
    {
        var r = Run(A(args));
        Assert.Equal((Cli.Ok, ""), (r.code, r.stderr));
        Assert.StartsWith("usage:", r.stdout);
    }

    [Fact]
    public void A_malformed_script_line_names_the_line_and_exits_2()
    {
        var r = Run(A("simulate --scene Start --input -"), stdin: "# warm up\n10 tap 0.5 0.5\n20 tap 0.5\n");
        Assert.Equal(Cli.UsageError, r.code);
        Assert.StartsWith("SaucerHop: stdin:3: tap: expected X Y", r.stderr);
    }

    [Fact]
    public void Simulate_prints_loads_logs_and_the_watched_values_as_json_lines()
    {
        var r = Run(A("simulate --scene Start --frames 5 --every 2 --watch scene,Nave.position,Gauge.deaths"));
        Assert.Equal(Cli.Ok, r.code);
        Assert.Equal("", r.stderr);
        // Frames 2 and 4 are printed because of `--every 2`, and 5 because the last frame is
        // added. A frame is 1/60 s here, so two frames move `Nave` by 0.0333. Loading Second in
        // frame 3 starts the position again, with one step made by frame 4. `Gauge.deaths` becomes
        // null there rather than an error.
        Assert.Equal([
            "{\"frame\":0,\"loaded\":\"Start\"}",
            "{\"frame\":1,\"log\":\"info\",\"message\":\"walker at 0\"}",
            "{\"frame\":2,\"scene\":\"Start\",\"Nave.position\":[0.033333335,0,0],\"Gauge.deaths\":3}",
            "{\"frame\":3,\"loaded\":\"Second\"}",
            "{\"frame\":4,\"log\":\"info\",\"message\":\"walker at 0\"}",
            "{\"frame\":4,\"scene\":\"Second\",\"Nave.position\":[0.016666668,0,0],\"Gauge.deaths\":null}",
            "{\"frame\":5,\"scene\":\"Second\",\"Nave.position\":[0.033333335,0,0],\"Gauge.deaths\":null}",
        ], r.Lines);
    }

    [Fact]
    public void A_scripted_call_logs_and_shows_its_effect_in_the_frame_it_is_written_for()
    {
        var r = Run(A("simulate --scene Start --frames 3 --watch Gauge.deaths --input -"), stdin: "2 call Gauge.Report\n");
        Assert.Equal(Cli.Ok, r.code);
        // The slice skips the load line and the walker's log. Frame 2 shows the log first and then
        // the new value 4, so the call runs before that frame's values are read. A watch without
        // `--every` prints each frame.
        Assert.Equal([
            "{\"frame\":1,\"Gauge.deaths\":3}",
            "{\"frame\":2,\"log\":\"info\",\"message\":\"deaths 4\"}",
            "{\"frame\":2,\"Gauge.deaths\":4}",
        ], r.Lines[2..5]);
    }

    [Fact]
    public void Without_a_watch_only_the_last_frame_is_printed_and_dt_sets_the_frame()
    {
        var r = Run(A("simulate --scene Second --frames 30 --dt 0.1"));
        Assert.Equal(Cli.Ok, r.code);
        Assert.Equal("{\"frame\":30}", r.Lines[^1]);
        // The three lines are the scene load, the walker's log and the final frame.
        Assert.Equal(3, r.Lines.Length);
        var timed = Run(A("simulate --scene Second --frames 30 --dt 0.1 --every 10 --watch time"));
        // Ten frames of 0.1 s make one second, and the time is printed as a plain 1, without
        // rounding noise.
        Assert.Equal(["{\"frame\":10,\"time\":1}", "{\"frame\":20,\"time\":2}", "{\"frame\":30,\"time\":3}"], timed.Lines[2..]);
    }

    [Fact]
    public void The_same_arguments_give_the_same_output()
    {
        const string script = "1 hold Right 30\n40 tap 0.2 0.8\n45 net off\n";
        var args = A("simulate --scene Start --frames 60 --seed 7 --offline --screen 640x480 --ads fail-load --input - --watch Nave.position,time");
        var first = Run(args, stdin: script);
        var second = Run(args, stdin: script);
        Assert.Equal(Cli.Ok, first.code);
        Assert.Equal(first.stdout, second.stdout);
        // With a watch, 60 frames give at least a line each. This keeps the comparison from
        // passing on two outputs that are equally empty.
        Assert.True(first.Lines.Length > 50);
    }

    [Fact]
    public void A_content_error_prints_file_and_line_on_stderr_and_exits_3()
    {
        var r = Run(A("simulate --scene Broken --frames 3"));
        Assert.Equal(Cli.ContentError, r.code);
        // The error is the whole of standard error: file, line and message, without the usage text
        // that bad arguments bring.
        Assert.Equal("scenes/Broken.yaml:7: unknown field 'speeed'", r.stderr.Trim());
    }

    [Fact]
    public void The_data_dir_keeps_preferences_written_at_the_clean_exit()
    {
        // A fresh name for each run keeps old preferences out. The folder isn't created here, so
        // the program has to make it.
        var dir = Path.Combine(Path.GetTempPath(), "saucerhop-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = Run(["simulate", "--scene", "Second", "--frames", "2", "--data-dir", dir]);
            Assert.Equal(Cli.Ok, r.code);
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Window_options_reach_the_window()
    {
        WindowOptions? got = null;
        // Without a command word the options go to the window. The delegate's 0 comes back as the
        // exit code, and the captured options are checked afterwards.
        var r = Run(A("--scene Second --mute --fullscreen --offline --seed 9 --data-dir saves"), window: w => { got = w; return 0; });
        Assert.Equal(Cli.Ok, r.code);
        Assert.Equal(("Second", true, true, true, 9, "saves"),
            (got!.scene, got.mute, got.fullscreen, got.host.offline, got.host.seed, got.host.dataFolder));
        Assert.Null(got.screenshotPath);
        Assert.Null(got.input);
    }

    [Theory]
    [InlineData("Inicio,Menu,Nivel 1", "Inicio")]
    [InlineData("Nivel 1,Menu", "Menu")]
    [InlineData("Nivel 1", null)]
    public void The_game_starts_at_its_first_preferred_scene_that_exists_else_the_first_scene(string names, string? first)
    {
        var scenes = new CodeScenes();
        foreach (var n in names.Split(',')) scenes.Add(n, _ => { });
        string[] preferred = ["Inicio", "Menu"];
        // Preference order decides, not the order of the scenes: "Nivel 1,Menu" gives Menu
        // although it is listed second. With no preferred scene the first of the given names is
        // used, and with an empty list there is nothing to fall back on, so the result is null.
        Assert.Equal(first ?? "Nivel 1", Cli.FirstScene(scenes, preferred, names.Split(',')));
        Assert.Equal(first, Cli.FirstScene(scenes, preferred, []));
    }

    [Fact]
    public void Screenshot_runs_the_window_with_a_script_frames_and_a_path()
    {
        WindowOptions? got = null;
        var script = Path.GetTempFileName();
        File.WriteAllText(script, "3 tap 0.5 0.5\n");
        try
        {
            var r = Run(["screenshot", "--scene", "Start", "--frames", "30", "--out", "shot.png", "--input", script, "--screen", "320x200"],
                window: w => { got = w; return 0; });
            Assert.Equal(Cli.Ok, r.code);
            // The relative output path reaches the window as a full path, and the script arrives
            // already parsed rather than as a file name.
            Assert.Equal((30, Path.GetFullPath("shot.png"), 320, 200), (got!.frames, got.screenshotPath, got.host.screenWidth, got.host.screenHeight));
            Assert.IsType<InputScript>(got.input);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void An_unfinished_window_says_so_and_exits_1()
    {
        // A `NotImplementedException` from the window is turned into a message and exit code 1
        // instead of escaping from `Cli.Run`.
        var r = Run(A("--scene Start"), window: _ => throw new NotImplementedException());
        Assert.Equal(1, r.code);
        Assert.Contains("the window is not available yet", r.stderr);
    }

    [Fact]
    public void An_input_script_on_standard_input_is_bounded_too()
    {
        // A single long comment would be a valid script, so only its size, one byte over the
        // limit, can make it fail. The short script afterwards shows that ordinary input still
        // passes.
        var big = Run(A("simulate --scene Start --frames 2 --input -"), stdin: new string('#', Cli.MaxScriptBytes + 1));
        Assert.Equal(Cli.UsageError, big.code);
        Assert.Contains("standard input is larger than 8 MiB", big.stderr);
        var ok = Run(A("simulate --scene Start --frames 2 --input -"), stdin: "# a comment\n1 key Left\n");
        Assert.Equal(Cli.Ok, ok.code);
    }
}
