/*
 * Checks particle systems from emission through motion and ageing to the draw list. Tests
 * configure a system through one helper, which switches its object on only after the settings are
 * in, then advance the host by frames and read the live particles or the draw commands. Sixty
 * frames make one second at normal time scale, and the frame counts in the tests are derived from
 * that.
 */
using SaucerHop.Testing;
using System.Numerics;

namespace SaucerHop.Platform.Tests.Rendering;

public class ParticleTests
{
    static ParticleSystem Sparks(RenderHost t, Action<ParticleSystem>? settings = null, Vector2 at = default, float zTurn = 0f)
    {
        var o = t.Object("Sparks", at);
        o.transform.localRotation = Rotations.AboutZ(zTurn);
        // Adding the component to an active object would start it with default settings, and the
        // burst set by the callback would come too late for play on awake.
        o.SetActive(false); // settings first; creation (and play on awake) when switched on
        var ps = o.AddComponent<ParticleSystem>();
        settings?.Invoke(ps);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void BurstComesOutWhenCreated_AndDiesAfterItsLifetime()
    {
        using var t = new RenderHost();
        var ps = Sparks(t, p => { p.burst = 12; p.lifetime = 0.5f; p.duration = 0.2f; });
        // No frame has run yet: the burst must be out as soon as the object is switched on.
        Assert.Equal((12, true), (ps.particleCount, ps.isPlaying));
        // 28 frames are about 0.47 s, just short of the 0.5 s lifetime; the 4 more below pass it
        // at about 0.53 s.
        t.Frames(28);
        Assert.Equal(12, ps.particleCount);
        Assert.False(ps.isPlaying); // the 0.2 s run is over; what is out lives on
        t.Frames(4);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isAlive);
    }

    [Fact]
    public void WithoutPlayOnAwakeNothingComesOutUntilPlay()
    {
        using var t = new RenderHost();
        var ps = Sparks(t, p => { p.playOnAwake = false; p.burst = 5; });
        t.Frames(3);
        Assert.Equal((0, false), (ps.particleCount, ps.isPlaying));
        ps.Play();
        Assert.Equal((5, true), (ps.particleCount, ps.isPlaying));
    }

    [Fact]
    public void SpeedVarianceSpreadsStartSpeedsBelowTheSpeed()
    {
        using var t = new RenderHost();
        var ps = Sparks(t, p => { p.burst = 50; p.spread = 0; p.speed = 4; p.speedVariance = 0.5f; p.gravity = 0; p.lifetime = 2; });
        var speeds = ps.Particles.ToArray().Select(p => p.velocity.Length()).ToArray();
        // The variance is a fraction taken off the speed: 4 × (1 - 0.5) = 2 is the slowest start,
        // 4 the fastest.
        Assert.All(speeds, v => Assert.InRange(v, 2f - 1e-4f, 4f + 1e-4f));
        Assert.True(speeds.Max() - speeds.Min() > 1f);
    }

    [Fact]
    public void NarrowSpreadFollowsTheObjectsUp_GravityPulls_AndParticlesStayInTheWorld()
    {
        using var t = new RenderHost();
        // Turned a quarter counter-clockwise: up points to -x.
        var ps = Sparks(t, p => { p.burst = 6; p.spread = 0; p.speed = 6; p.gravity = 0; p.lifetime = 2; }, new Vector2(1, 1), 90);
        ps.transform.position = new Vector3(50, 50, 0); // moving the emitter leaves emitted particles where they are
        t.Frames(30);
        foreach (var p in ps.Particles.ToArray())
        {
            // Half a second at speed 6 covers 3 units towards -x from the emission point (1, 1),
            // not from the emitter's new place.
            Assert.Equal(1f - 3f, p.position.X, 3);
            Assert.Equal(1f, p.position.Y, 3);
        }

        using var t2 = new RenderHost();
        var falling = Sparks(t2, p => { p.burst = 3; p.spread = 0; p.speed = 0; p.gravity = 10; p.lifetime = 2; });
        t2.Frames(60);
        foreach (var p in falling.Particles.ToArray())
        {
            Assert.Equal(-10f, p.velocity.Y, 2);
            // The exact fall after one second is 10 / 2 = 5 units; the margin leaves room for the
            // error of stepping frame by frame.
            Assert.InRange(p.position.Y, -5.2f, -4.8f);
        }
    }

    [Fact]
    public void WideSpreadGoesAllRound_RandomlyButTheSameForTheSameSeed()
    {
        // Each call builds a new host, so equal results can come only from the seed. At speed 1 a
        // velocity is also its direction, which lets the checks below read components as parts of
        // a unit vector.
        Vector2[] Directions(int seed)
        {
            using var t = new RenderHost(seed: seed);
            var ps = Sparks(t, p => { p.burst = 200; p.spread = 360; p.speed = 1; });
            return ps.Particles.ToArray().Select(p => p.velocity).ToArray();
        }
        var a = Directions(3);
        Assert.Equal(a, Directions(3));
        Assert.Contains(a, v => v.Y < -0.9f);
        Assert.Contains(a, v => v.X < -0.9f);
        Assert.Contains(a, v => v.X > 0.9f);
        Assert.All(a, v => Assert.Equal(1f, v.Length(), 3));
    }

    /// <summary>
    /// At 30 a second, half a second gives 15 particles and a one-second run gives 30; looping
    /// carries on to 60 by two seconds. The 5 s lifetime keeps deaths out of the count, and one
    /// fewer is accepted for rounding at the frame edges.
    /// </summary>
    [Theory]
    [InlineData(false, 30)]
    [InlineData(true, 60)]
    public void RateEmitsForTheDuration_AgainWhenLooping(bool loop, int after2s)
    {
        using var t = new RenderHost();
        var ps = Sparks(t, p => { p.burst = 0; p.rate = 30; p.duration = 1; p.lifetime = 5; p.loop = loop; });
        t.Frames(30);
        Assert.InRange(ps.particleCount, 14, 15);
        t.Frames(90);
        Assert.InRange(ps.particleCount, after2s - 1, after2s);
        Assert.Equal(loop, ps.isPlaying);
    }

    [Fact]
    public void A_play_while_the_last_ones_are_out_adds_its_burst_without_allocating()
    {
        long PlayAgain()
        {
            using var t = new RenderHost();
            var ps = Sparks(t, p => { p.burst = 10; p.lifetime = 1f; p.duration = 0.2f; });
            t.Frames(10);
            Assert.Equal(10, ps.particleCount);
            // Only the call to Play lies between the two readings; the host, the system and the
            // assertions allocate outside them. The counter covers this thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            ps.Play();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(20, ps.particleCount);
            return bytes;
        }
        Assert.Equal(0, Allocations.Least(PlayAgain));
    }

    [Fact]
    public void A_rate_raised_while_playing_stops_at_the_room_its_play_made()
    {
        // The play made room for its settings then (a burst of 10 and two more); more room may be
        // kept ahead, but no more particles come out than before.
        using var t = new RenderHost();
        var ps = Sparks(t, p => { p.burst = 10; p.lifetime = 5f; p.duration = 2f; });
        ps.rate = 60f;
        // Half a second at 60 a second would bring 30 more, so the count of 12 shows the limit at
        // work; with a 5 s lifetime no deaths hide further emission.
        t.Frames(30);
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void StopEndsEmissionButLetsParticlesFinish()
    {
        using var t = new RenderHost();
        var ps = Sparks(t, p => { p.burst = 4; p.rate = 60; p.duration = 10; p.lifetime = 0.5f; });
        t.Frames(10);
        // Taken before the stop as an upper bound: afterwards the count may only fall.
        int out_ = ps.particleCount;
        ps.Stop();
        Assert.False(ps.isPlaying);
        t.Frames(5);
        Assert.True(ps.particleCount <= out_ && ps.particleCount > 0);
        // Together with the 5 frames above this is 35 frames since the stop, longer than the
        // 30-frame lifetime of even the last particle emitted.
        t.Frames(30);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void StandStillWhileTimeIsStopped()
    {
        using var t = new RenderHost();
        // The lifetime is 6 frames long, so the 60 stopped frames would outlast it many times over
        // if time still ran; the 7 frames afterwards leave one to spare.
        var ps = Sparks(t, p => { p.burst = 3; p.lifetime = 0.1f; });
        t.host.time.timeScale = 0;
        t.Frames(60);
        Assert.Equal(3, ps.particleCount);
        t.host.time.timeScale = 1;
        t.Frames(7);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void DrawnAsSquaresWhoseColourMovesFromStartToEndOverTheirLife()
    {
        using var t = new RenderHost();
        t.Camera();
        Sparks(t, p =>
        {
            p.burst = 2; p.speed = 0; p.lifetime = 1; p.size = 0.5f;
            p.startColor = new Color(1, 0, 0, 1); p.endColor = new Color(0, 0, 1, 0);
        }, new Vector2(2, 0));
        t.Frames(30);
        var list = t.Draw();
        Assert.Equal(2, list.commands.Count);
        var c = list.commands[0];
        Assert.Equal((DrawKind.Rect, DrawLayer.World), (c.kind, c.layer));
        // At 72 pixels per unit, size 0.5 is 36 pixels and x = 2 lies 144 right of the centre.
        // After 30 of 60 frames each changing channel is halfway, at 0.5.
        Assert.Equal(new Vector2(36, 36), c.size);
        Assert.Equal(new Vector2(640 + 144, 360), c.center);
        Assert.Equal(0.5f, c.color.r, 2);
        Assert.Equal(0.5f, c.color.b, 2);
        Assert.Equal(0.5f, c.color.a, 2);
    }

    [Fact]
    public void ParticlesGoWithTheirObject()
    {
        using var t = new RenderHost();
        t.Camera();
        var ps = Sparks(t, p => p.burst = 5);
        ps.sceneObject.SetActive(false);
        Assert.Empty(t.Draw().commands);
        // Switched on again first, so that the empty draw below is due to the destruction and not
        // to the object being off.
        ps.sceneObject.SetActive(true);
        t.scene.Destroy(ps.sceneObject);
        t.Frames(1);
        Assert.Empty(t.Draw().commands);
    }
    [Fact]
    public void DestroyedSystemsLeaveTheDrawAndTheOthersKeepTheirOrder()
    {
        // Three still systems at the same spot (one particle each, colours apart), destroyed one by
        // one around draws: what is left is drawn once each, oldest first, and simulated no more.
        using var t = new RenderHost();
        t.Camera();
        var colours = new[] { new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 1) };
        var systems = colours.Select(c => Sparks(t, p => { p.burst = 1; p.speed = 0; p.lifetime = 100; p.startColor = c; p.endColor = c; })).ToArray();
        // Red, green and blue become 1, 2 and 4, so the array shows which systems were drawn and
        // in what order.
        float[] Codes() => t.Draw().commands.Select(c => c.color.r + 2 * c.color.g + 4 * c.color.b).ToArray();
        Assert.Equal(new float[] { 1, 2, 4 }, Codes());
        t.scene.Destroy(systems[1].sceneObject);
        t.Frames(1);
        Assert.Equal(new float[] { 1, 4 }, Codes());
        // Green again, but created last: it must be drawn after blue and not in the place the
        // destroyed green one had, hence 4, 2 below.
        var later = Sparks(t, p => { p.burst = 1; p.speed = 0; p.lifetime = 100; p.startColor = colours[1]; p.endColor = colours[1]; });
        t.scene.Destroy(systems[0].sceneObject);
        t.Frames(1);
        Assert.Equal(new float[] { 4, 2 }, Codes());
        t.scene.Destroy(systems[2].sceneObject);
        t.scene.Destroy(later.sceneObject);
        t.Frames(1);
        Assert.Empty(t.Draw().commands);
    }
}
