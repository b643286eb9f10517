/*
 * Builds a scene in code with a main camera and a `Robot`, and checks how the robot moves that
 * camera. The constructor loads the scene and steps one frame, so the robot's set-up has run
 * before any test body. The tests then start a shake or the dust, or move the camera themselves,
 * and compare its position with `Start` frame by frame.
 */
using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Boss;

/// <summary>The robot's shaker: it jolts the main camera during its shake and otherwise holds it where it started.</summary>
public sealed class RobotTests : IDisposable
{
    readonly TempFolder folder = new("robot");
    readonly GameHost host;
    readonly Robot robot;
    readonly Transform cam;
    readonly ParticleSystem dust;
    readonly List<string> sounds = new();
    static readonly Vector3 Start = new(3f, 1f, -10f);

    public RobotTests()
    {
        // The scene is built inside a lambda, where C# does not allow readonly fields to be
        // assigned, so locals carry the objects out; they stay null until `LoadNow` has run the
        // builder.
        Robot r = null!; Transform c = null!; ParticleSystem d = null!;
        var scenes = new CodeScenes().Add("Robot", s =>
        {
            var camera = s.CreateObject("Main Camera");
            camera.tag = "MainCamera";
            camera.AddComponent<Camera>();
            camera.transform.position = Start;
            c = camera.transform;
            var o = s.CreateObject("Robot");
            o.transform.position = new Vector3(8f, -4f, 0f);
            d = o.AddComponent<ParticleSystem>();     // playing from its creation, until the robot's set-up
            r = o.AddComponent<Robot>();
            r.particulasPolvo = d;
            r.sonidoPow = new CodeTemplate("Pow", sc => { sounds.Add("Pow"); return sc.CreateObject("Pow"); });
        });
        host = QuietHost.Create(folder.path, scenes);
        host.scenes.LoadNow("Robot");
        host.Step();
        robot = r; cam = c; dust = d;
    }

    public void Dispose() { host.Dispose(); folder.Dispose(); }

    [Fact]
    public void Set_up_stops_the_dust_and_records_the_camera()
    {
        Assert.False(dust.isPlaying);
        Assert.Equal(Start, robot.originalPosition);
    }

    [Fact]
    public void A_shake_jitters_the_camera_within_its_magnitude_for_its_duration_then_puts_it_back_exactly()
    {
        robot.TriggerCameraShake();
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // The magnitude is 0.2; the extra 1e-5 absorbs float rounding.
            Assert.InRange(Vector3.Distance(cam.position, Start), 0f, 0.2f + 1e-5f);
            seen.Add(cam.position);
        }
        // Thirty frames should give nearly as many positions; asking for more than 20 leaves room
        // for repeats.
        Assert.True(seen.Count > 20, "the camera should move from frame to frame");
        host.Step(); host.Step();
        Assert.Equal(Start, cam.position);
    }

    [Fact]
    public void With_screen_shake_off_a_shake_runs_its_course_without_moving_the_camera()
    {
        host.settings.screenShake = false;
        robot.TriggerCameraShake();
        for (int i = 0; i < 30; i++)
        {
            // Tested before each step: the shake lasts 0.5 s, so after 29 steps one frame, about
            // 0.017 s, is still left.
            Assert.True(robot.shakeTimeRemaining > 0f);
            host.Step();
            Assert.Equal(Start, cam.position);
        }
        // Subtracting thirty frame times may leave a tiny remainder, hence the tolerance instead
        // of zero.
        Assert.True(robot.shakeTimeRemaining <= 1e-4f);
    }

    [Fact]
    public void Without_a_shake_the_camera_is_held_where_it_started()
    {
        cam.position = new Vector3(10f, 0f, -10f);     // moved by another component
        // One frame is enough for the robot to overwrite a position set by anything else, even
        // with no shake running.
        host.Step();
        Assert.Equal(Start, cam.position);
    }

    [Fact]
    public void The_dust_event_plays_the_dust_with_the_impact_sound()
    {
        robot.Particulas();
        Assert.True(dust.isPlaying);
        Assert.Equal(["Pow"], sounds);
    }
}
