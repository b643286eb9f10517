/*
 * Runs WindowRunner from start to finish on a scene built in code and judges it by its exit code
 * and the screenshot it leaves. Options joins the pieces: CodeScenes fills the scene, HoldSpace
 * supplies the input, and FrameWitness turns frame count and key state into the background colour,
 * so the image alone tells what happened inside the loop. The expected pixel positions follow from
 * the sizes in CodeScenes.Populate, so the two must change together.
 */
using System.Numerics;

namespace SaucerHop.Platform.Tests.Window;

[Collection("Window")]
public sealed class WindowRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives every test a folder of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "saucerhop-runner-" + Guid.NewGuid().ToString("N"));

    public WindowRunnerTests() { Directory.CreateDirectory(dir); }

    /// <summary>
    /// Runs after each test, passed or failed; an IOException while deleting is swallowed so that a
    /// leftover folder does not fail the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>Counts frames and the ones where the script held Space; the camera shows the result.</summary>
    sealed class FrameWitness : Component
    {
        public int frames, spaceFrames;
        protected override void Update()
        {
            frames++;
            if (Input.GetKey(KeyCode.Space)) spaceFrames++;
            var cam = mainCamera!;
            // Both counts must be exactly 3: a fourth frame would turn the background dark red
            // again, so one frame too many shows up just like one too few. FrameWitness uses
            // mainCamera without a null check, so its scene needs a camera.
            cam.backgroundColor = frames == 3 && spaceFrames == 3 ? new Color(0, 0.5f, 0) : new Color(0.5f, 0, 0);
        }
    }

    sealed class HoldSpace : IInputSource
    {
        public void Fill(InputSnapshot input, GameHost host) => input.SetKey(KeyCode.Space, true, false, false);
    }

    /// <summary>A scene made in code: a camera, sprites, an interface image and a label.</summary>
    sealed class CodeScenes : ISceneSource
    {
        /// <summary>
        /// "Broken" counts as existing, so its failure comes from Populate while the scene is being
        /// filled, not from an unknown name.
        /// </summary>
        public bool Exists(string name) => name is "Shapes" or "Broken";

        public void Populate(Scene scene, string name)
        {
            if (name == "Broken") throw new ContentException("scenes/Broken.yaml", 4, "unknown field 'colour'");
            var cam = scene.CreateObject("Main Camera");
            cam.tag = "MainCamera";
            cam.AddComponent<Camera>().viewHeight = 9;
            cam.AddComponent<FrameWitness>();
            AddSprite(scene, "red", Color.red, new Vector3(-4, 0, 0));
            AddSprite(scene, "blue", Color.blue, new Vector3(4, 0, 0));

            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = scene.CreateObject("Panel", canvas.transform);
            var rect = panel.AddComponent<UIRect>();
            rect.anchoredPosition = new Vector2(0, 250);
            rect.sizeDelta = new Vector2(400, 100);
            panel.AddComponent<Image>().color = Color.yellow;
            var title = scene.CreateObject("Title", canvas.transform);
            title.AddComponent<UIRect>().sizeDelta = new Vector2(600, 80);
            var label = title.AddComponent<Label>();
            label.text = "SaucerHop";
            label.fontSize = 40;
        }

        static void AddSprite(Scene scene, string name, Color color, Vector3 position)
        {
            var pixels = new Color[16 * 16];
            Array.Fill(pixels, color);
            var o = scene.CreateObject(name);
            o.transform.position = position;
            o.AddComponent<SpriteRenderer>().sprite = new Sprite(name, 16, 16, pixels, 16f);
        }
    }

    /// <summary>
    /// The scene source, seed and input are fixed and both logs are off, so runs differ just in
    /// scene, screenshot path and frame count.
    /// </summary>
    WindowOptions Options(string scene, string? shot, int frames) => new()
    {
        host = new HostOptions { dataFolder = dir, seed = 1, logToFile = false, logToStandardError = false, scenes = new CodeScenes() },
        scene = scene,
        input = new HoldSpace(),
        frames = frames,
        screenshotPath = shot,
    };

    [Fact]
    public void ScreenshotShowsTheSceneAfterExactlyTheScriptedFrames()
    {
        Display.Require();
        // The constructor creates dir but not "shots", so the run itself has to create the missing
        // folder.
        var path = Path.Combine(dir, "shots", "shapes.png");
        Assert.Equal(0, WindowRunner.Run(Options("Shapes", path, 3)));

        using var shot = new Screenshot(path);
        Assert.Equal((1280, 720), (shot.width, shot.height));
        // Green only if the frame hook ran three times, each with the scripted key held.
        shot.AssertColor(5, 5, (0, 128, 0), "background after three frames");
        shot.AssertColor(1275, 715, (0, 128, 0), "opposite corner");
        // 9 units tall on 720 px: 80 px a unit; the 16 px sprites are one unit wide, 4 units from the centre.
        shot.AssertColor(320, 360, (255, 0, 0), "red sprite");
        // The sprite covers x 280 to 360 and y 320 to 400, so this point lies 2 px inside its
        // corner, while x = 275 below is 5 px outside its left edge.
        shot.AssertColor(282, 322, (255, 0, 0), "red sprite's corner");
        shot.AssertColor(275, 360, (0, 128, 0), "left of the red sprite");
        shot.AssertColor(960, 360, (0, 0, 255), "blue sprite");
        // The panel sits 250 reference pixels above the centre, 400 by 100.
        shot.AssertColor(640, 110, (255, 235, 4), "interface image");
        // Centred on (640, 360 - 250 = 110), the panel covers x 440 to 840 and y 60 to 160: this
        // point is 5 px inside both edges, and y = 170 below is 10 px past the bottom.
        shot.AssertColor(445, 65, (255, 235, 4), "interface image's corner");
        shot.AssertColor(640, 170, (0, 128, 0), "below the interface image");
        var title = shot.Ink(340, 320, 600, 80, (0, 128, 0));
        Assert.NotNull(title);
        Assert.InRange((title.Value.minX + title.Value.maxX) / 2, 630, 650);
    }

    [Fact]
    public void BrokenContentEndsTheRunWithItsOwnExitCode()
    {
        Display.Require();
        var path = Path.Combine(dir, "broken.png");
        Assert.Equal(3, WindowRunner.Run(Options("Broken", path, 1)));
        Assert.False(File.Exists(path));
    }
}
