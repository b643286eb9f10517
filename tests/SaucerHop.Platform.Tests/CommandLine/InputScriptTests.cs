/*
 * Runs short input scripts through InputScript.Parse and a TestHost and checks what each frame
 * receives. The touch, key and mouse tests go through Run, which returns the per-frame lines of an
 * InputLog component. The tests for calls, clicks, network and ads step the host themselves and
 * look at the scene and its services between steps. The last test covers texts that Parse must
 * reject before any frame runs.
 */
namespace SaucerHop.Platform.Tests.Hosting;

public class InputScriptTests
{
    static readonly WatchTypes Types = new([typeof(Gauge).Assembly]);

    /// <summary>Runs the "Start" scene with the script and returns what the input log saw each frame.</summary>
    static List<string> Run(string script, int frames, int width = 1000, int height = 500)
    {
        var scenes = new CodeScenes().Add("S", s => s.CreateObject("Input").AddComponent<InputLog>());
        using var t = new TestHost(scenes);
        // Set before the first step because scripts give positions as fractions of the screen: 0.5
        // 0.25 on 1000 by 500 becomes pixel 500,125.
        t.host.screen.width = width;
        t.host.screen.height = height;
        t.host.scenes.LoadNow("S");
        var input = InputScript.Parse(script, "test.txt", Types);
        for (int i = 0; i < frames; i++) t.host.Step(input);
        // One entry per step, with a bare "4:" for a frame without input, so the tests also check
        // that nothing happens in the quiet frames.
        return t.scene.FindObjectOfType<InputLog>()!.frames;
    }

    /// <summary>
    /// One script line spans two frames: the tap at 2 begins there and ends in 3, with no
    /// stationary frame between.
    /// </summary>
    [Fact]
    public void A_tap_begins_in_its_frame_and_ends_in_the_next_at_the_same_pixel()
    {
        var f = Run("2 tap 0.5 0.25", 4);
        Assert.Equal(["1:", "2: touch Began 500,125", "3: touch Ended 500,125", "4:"], f);
    }

    /// <summary>
    /// Frames 2 and 4 have no event, yet the touch is still reported there. The end takes no
    /// position, so it reuses the last one, 1000,500.
    /// </summary>
    [Fact]
    public void A_touch_is_stationary_between_its_moves_and_ends_where_it_last_was()
    {
        var f = Run("""
            1 touch-begin 0 0
            3 touch-move 1 1   # to the top right
            5 touch-end
            """, 6);
        Assert.Equal(["1: touch Began 0,0", "2: touch Stationary 0,0", "3: touch Moved 1000,500",
                      "4: touch Stationary 1000,500", "5: touch Ended 1000,500", "6:"], f);
    }

    /// <summary>
    /// A hold at frame 2 for 3 frames is held in 2, 3 and 4 and comes up in 2 + 3 = 5. A plain key
    /// acts like a hold of one frame: down in 2, up in 3.
    /// </summary>
    [Fact]
    public void Hold_presses_in_its_frame_and_holds_for_n_frames()
    {
        var f = Run("2 hold Left 3\n2 key Space", 6);
        Assert.Equal(["1:", "2: LeftArrow-down LeftArrow-held Space-down Space-held", "3: LeftArrow-held Space-up",
                      "4: LeftArrow-held", "5: LeftArrow-up", "6:"], f);
    }

    [Fact]
    public void Mouse_button_goes_down_is_held_follows_moves_and_comes_up()
    {
        var f = Run("1 mouse-down 0.1 0.2\n2 mouse-move 0.2 0.2\n3 mouse-up", 3, width: 100, height: 100);
        Assert.Equal(["1: mouse-pressed mouse-held 10,20", "2: mouse-held 20,20", "3: mouse-released"], f);
    }

    /// <summary>
    /// The line for frame 3 stands before the one for frame 1, so the script cannot be played by
    /// simply reading its lines in order.
    /// </summary>
    [Fact]
    public void Events_out_of_frame_order_still_apply_in_their_frames()
    {
        var f = Run("3 key Enter\n1 key Escape", 3);
        Assert.Equal(["1: Escape-down Escape-held", "2: Escape-up", "3: Return-down Return-held"], f);
    }

    [Fact]
    public void Call_click_net_and_ads_act_on_the_frames_scene_before_its_hooks()
    {
        var scenes = new CodeScenes().Add("S", s =>
        {
            // Creation order matters here: this is the first Gauge, the one a call without an
            // object name reaches, and probes[0] below.
            s.CreateObject("Gauge").AddComponent<Gauge>();
            var other = s.CreateObject("Other Gauge").AddComponent<Gauge>();
            var b = s.CreateObject("Boton").AddComponent<Button>();
            b.onClickTarget = other;
            b.onClickMethod = nameof(Gauge.Hit);
            // A click on this button must neither invoke anything nor log a warning, unlike the
            // click on a name that does not exist.
            s.CreateObject("Off").AddComponent<Button>().interactable = false;
            var hud = s.CreateObject("HUD");
            var clock = s.CreateObject("Reloj", hud.transform).AddComponent<Gauge>();
            var menu = s.CreateObject("Menu", hud.transform).AddComponent<Button>();
            menu.onClickTarget = clock;
            menu.onClickMethod = nameof(Gauge.Hit);
        });
        using var t = new TestHost(scenes);
        t.host.scenes.LoadNow("S");
        // The object name may contain spaces and slashes, as in "Other Gauge" and "HUD/Reloj", and
        // everything after the method is a single argument, so Say receives "hola mundo".
        var input = InputScript.Parse("""
            1 call Gauge.Hit
            1 call Other Gauge/Gauge.Say hola mundo
            1 call Gauge.Add 5
            1 call Gauge.Speed 0.5
            1 call Gauge.Live false
            1 call Nobody/Gauge.Hit
            1 call HUD/Reloj/Gauge.Add 2
            2 net off
            2 ads fail-show
            2 click Off
            2 click Missing
            2 click Boton
            2 click HUD/Menu
            """, "s", Types);
        t.host.Step(input);
        var probes = t.scene.FindObjectsOfType<Gauge>();
        // A Gauge starts with 3 deaths; Hit adds 1 and Add adds 5, which makes 9.
        Assert.Equal((1, 9, 0.5f, false), (probes[0].calls, probes[0].deaths, probes[0].speed, probes[0].Alive));
        Assert.Equal("hola mundo", probes[1].lastArg);
        // Checked between the steps to show that "net off" waits for frame 2 and is not applied
        // early.
        Assert.True(t.host.network.reachable);
        t.host.Step(input);
        Assert.False(t.host.network.reachable);
        Assert.Equal(AdsMode.FailShow, t.host.Shared<AdsSimulation>().mode);
        // This Hit comes from the click on Boton, whose target is the second Gauge.
        Assert.Equal(1, probes[1].calls);
        Assert.Equal((1, 6), (probes[2].calls, probes[2].deaths));   // by path: Add 2, then the HUD/Menu button's Hit
        // What reached nothing is said, once each; the switched-off button was found and is silent.
        Assert.Equal(
            ["scripted call Gauge.Hit: no Gauge on 'Nobody' in scene 'S'", "scripted click: no button 'Missing' in scene 'S'"],
            t.host.log.Entries.Where(e => e.level == LogLevel.Warning).Select(e => e.message));
    }

    /// <summary>
    /// The first step must raise nothing and the second exactly one request, which pins the event
    /// to its own frame.
    /// </summary>
    [Fact]
    public void Ad_close_asks_the_ads_service_to_close_its_ad()
    {
        using var t = new TestHost(new CodeScenes().Add("S", _ => { }));
        t.host.scenes.LoadNow("S");
        int closes = 0;
        t.host.Shared<AdsSimulation>().CloseRequested += () => closes++;
        var input = InputScript.Parse("2 ad close", "s", Types);
        t.host.Step(input);
        Assert.Equal(0, closes);
        t.host.Step(input);
        Assert.Equal(1, closes);
    }

    [Theory]
    [InlineData("0 key Space", 1, "frame number")]
    [InlineData("x tap 0.5 0.5", 1, "frame number")]
    [InlineData("# comment\n\n3 jump", 3, "unknown event 'jump'")]
    [InlineData("1 tap 0.5", 1, "expected X Y")]
    [InlineData("1 tap 1.5 0.5", 1, "'1.5' is not a fraction")]
    [InlineData("1 touch-begin 0,5 0,5", 1, "'0,5' is not a fraction")]
    [InlineData("1 touch-end now", 1, "takes no arguments")]
    [InlineData("1 key Ctrl", 1, "unknown key 'Ctrl'")]
    [InlineData("1 key-down Ctrl", 1, "unknown key 'Ctrl'")]
    [InlineData("1 key-up", 1, "missing key name")]
    [InlineData("1 hold Left", 1, "not a number of frames")]
    [InlineData("1 hold Left 0", 1, "not a number of frames")]
    [InlineData("1 key Left\n2 net maybe", 2, "net: expected on or off")]
    [InlineData("1 ads sometimes", 1, "ads: expected ok")]
    [InlineData("1 ad open", 1, "ad: expected close")]
    [InlineData("1 click", 1, "missing the button")]
    [InlineData("1 call Nope.Hit", 1, "no component type 'Nope'")]
    [InlineData("1 call Gauge.Fly", 1, "no public method Fly")]
    [InlineData("1 call Gauge.Add many", 1, "no public method Add taking 'many'")]
    [InlineData("1 call Gauge.Hit 3", 1, "no public method Hit taking")]
    [InlineData("1 call Gauge", 1, "not Type.Method")]
    [InlineData("1 call /Gauge.Hit", 1, "missing the object name")]
    [InlineData("1 call HUD//Gauge.Hit", 1, "missing the object name")]
    [InlineData("1", 1, "missing event")]
    public void A_malformed_line_is_reported_with_its_line_number(string script, int line, string message)
    {
        var e = Assert.Throws<UsageException>(() => InputScript.Parse(script, "play.txt", Types));
        Assert.StartsWith($"play.txt:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }
}
