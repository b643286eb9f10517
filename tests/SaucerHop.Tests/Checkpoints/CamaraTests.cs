/*
 * Checks the level camera: how it follows the ship within its bounds, and how it shakes. `View`
 * builds a level with a ship, a right end and the camera, then runs one frame so that the camera
 * has its starting point before a test acts. Tests of following move the ship through `After`;
 * most tests of shaking switch following off, so that any movement comes from the shake.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Checkpoints;

public class CamaraTests
{
    sealed class View : IDisposable
    {
        public readonly LevelFixture f = new();
        public Camara cam = null!;
        public SceneObject ship = null!, rightEnd = null!;

        public View(bool follow = true, float smooth = 1f, bool rightBound = true, int seed = 1)
        {
            f.levels.Add("V", s =>
            {
                ship = s.CreateObject("Ship");
                // The ship shares the camera's x of 5, so the first frame leaves the camera in
                // place, while its different y and z reveal a camera that copies them.
                ship.transform.position = new Vector3(5, 7, 3);
                rightEnd = s.CreateObject("RightEnd");
                rightEnd.transform.position = new Vector3(30, 0, 0);
                var o = s.CreateObject("Main Camera");
                o.transform.position = new Vector3(5, 2, -10);
                o.AddComponent<Camera>();
                cam = o.AddComponent<Camara>();
                cam.player = ship;
                cam.seguirJugador = follow;
                cam.smoothSpeed = smooth;
                cam.rightLimitObject = rightBound ? rightEnd : null;
            });
            // Seeded before loading, so that two views with the same seed draw the same random
            // numbers from their first frame on.
            f.host.random.Reseed(seed);
            f.Load("V");
            f.Frames(1);
        }

        public Vector3 After(float shipX, int frames = 1)
        {
            ship.transform.position = new Vector3(shipX, 7, 3);
            f.Frames(frames);
            return cam.transform.position;
        }

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// The left bound is the starting x of 5 minus 10, that is -5. With the right end at -20 the
    /// bounds cross: a ship at -10 is left of -5 and gives -5, while one at 0 passes that test and
    /// is held to -20.
    /// </summary>
    [Theory]
    [InlineData(12f, true, 12f)]      // between the bounds: right on the ship
    [InlineData(-40f, true, -5f)]     // 10 left of the start at most
    [InlineData(55f, true, 30f)]      // the right bound object
    [InlineData(500f, false, 500f)]   // no right bound: no end
    [InlineData(-10f, true, -5f, -20f)] // bounds crossed: the left bound is tested first
    [InlineData(0f, true, -20f, -20f)]  // bounds crossed, ship right of the left bound: the right bound
    public void Following_clamps_the_ship_x_and_keeps_the_start_height_and_depth(float shipX, bool rightBound, float x, float rightX = 30f)
    {
        using var v = new View(rightBound: rightBound);
        // Moved after the camera's first frame, so the bound has to be read from the object while
        // following, not stored at the start.
        v.rightEnd.transform.position = new Vector3(rightX, 0, 0);
        Assert.Equal(new Vector3(x, 2, -10), v.After(shipX));
    }

    /// <summary>
    /// The new x is 5 + s * (12 - 5), with s held between 0 and 1: 0.125 gives 5.875, 2 counts as 1
    /// and gives 12, and -1 counts as 0 and gives 5.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 5f + 0.125f * 7f)]
    [InlineData(2f, 12f)]
    [InlineData(0f, 5f)]
    [InlineData(-1f, 5f)]
    public void Each_frame_covers_smoothSpeed_of_the_way(float smooth, float x)
    {
        using var v = new View(smooth: smooth);
        Assert.Equal(x, v.After(12f).X, 4);
    }

    [Fact]
    public void Following_eases_y_and_z_back_and_stays_off_when_switched_off()
    {
        using (var v = new View(smooth: 0.5f))
        {
            // At 0.5 one frame covers half the way back to the start: y goes from 6 to 4 towards
            // 2, and z from -2 to -6 towards -10.
            v.cam.transform.position = new Vector3(5, 6, -2);
            var p = v.After(5f);
            Assert.Equal(new Vector3(5, 4, -6), p);
        }
        using (var v = new View(follow: false))
            Assert.Equal(new Vector3(5, 2, -10), v.After(20f, 10));
    }

    [Fact]
    public void A_shake_offsets_x_and_y_within_the_magnitude_then_rests_and_a_second_request_is_ignored()
    {
        using var v = new View(follow: false);
        var rest = v.cam.transform.localPosition;
        v.cam.StartShake(0.1f, 0.2f);
        v.cam.StartShake(5f, 9f);
        Assert.True(v.cam.isShaking);
        Assert.Equal((0.1f, 0.2f), (v.cam.shakeDuration, v.cam.shakeMagnitude));
        // The first offset is taken before any frame has run, then one after each of five frames:
        // six samples for a shake of 0.1 s, or six frames.
        var offsets = new List<Vector3> { v.cam.transform.localPosition - rest };
        for (int i = 0; i < 5; i++) { v.f.Frames(1); offsets.Add(v.cam.transform.localPosition - rest); }
        Assert.All(offsets.Take(6), o => Assert.True(new Vector2(o.X, o.Y).Length() <= 0.2f + 1e-5f && o.Z == 0));
        Assert.Contains(offsets, o => o != Vector3.Zero);
        // Seven frames have now passed, so the shake is over and the camera must be back at
        // exactly its resting place.
        v.f.Frames(2);
        Assert.Equal(rest, v.cam.transform.localPosition);
        Assert.False(v.cam.isShaking);
    }

    [Fact]
    public void Shakes_come_from_the_host_random_source()
    {
        List<Vector3> Run(int seed)
        {
            using var v = new View(follow: false, seed: seed);
            v.cam.StartShake(0.1f, 0.2f);
            var seen = new List<Vector3> { v.cam.transform.position };
            for (int i = 0; i < 4; i++) { v.f.Frames(1); seen.Add(v.cam.transform.position); }
            return seen;
        }
        // The lists are compared position by position: the same seed must repeat the whole path,
        // and another seed must change it.
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Following_waits_while_shaking()
    {
        using var v = new View(smooth: 1f);
        v.cam.StartShake(0.05f, 0.2f);
        // The ship is already at 12, but the shake of three frames keeps the camera within 0.2 of
        // x = 5.
        var during = v.After(12f);
        Assert.True(Math.Abs(during.X - 5f) <= 0.2f);
        // Six more frames outlast the shake, and with a smoothing of 1 the camera then lands right
        // on the ship.
        Assert.Equal(new Vector3(12, 2, -10), v.After(12f, 6));
    }

    [Fact]
    public void With_screen_shake_off_a_shake_runs_its_course_without_moving_the_camera_or_the_random_sequence()
    {
        // Both views use the default seed, so their random sequences start out equal and can be
        // compared at the end.
        using var on = new View(follow: false);
        using var off = new View(follow: false);
        off.f.host.settings.screenShake = false;
        var rest = off.cam.transform.localPosition;
        on.cam.StartShake(0.1f, 0.2f);
        off.cam.StartShake(0.1f, 0.2f);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(off.cam.isShaking);
            Assert.Equal(rest, off.cam.transform.localPosition);
            on.f.Frames(1); off.f.Frames(1);
        }
        // Eight frames in all outlast the shake of six, so both views have finished drawing before
        // the next number is compared.
        on.f.Frames(4); off.f.Frames(4);
        Assert.False(off.cam.isShaking);
        // Both drew the same random points, so whatever comes next is the same.
        Assert.Equal(on.f.host.random.Range(0, 1000000), off.f.host.random.Range(0, 1000000));
    }
}
