/*
 * Checks the lifetime of scene objects, scene loading, the frame clock, transforms, rotations, the
 * random source and the log of the platform. The scene tests build content in a callback, step it
 * with Frames and read the outcome from a journal list that Recorder components write to, so the
 * number of frames run before each call is part of what they assert. The transform tests compare
 * placements with values worked out by hand or recomputed from the local values. The log tests
 * make a GameHost with a temporary data folder, and dispose or flush it before they read what it
 * wrote.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Platform.Tests;

/// <summary>
/// The frame count is 0 before the first frame, and at time scale 1 each frame adds a sixtieth of a
/// second, so the frame numbers and delays below can be worked out by hand.
/// </summary>
public class SceneLifeTests
{
    /// <summary>
    /// Holds references from outside the destroyed object, to show what such a reference reads as
    /// once its target is gone.
    /// </summary>
    sealed class Holder : Component { public SceneObject? other; public Component? comp; }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrame_ThenReferencesReadAsMissing()
    {
        var journal = new List<string>();
        Holder? h = null; Recorder? victim = null;
        using var t = TestHost.With(s =>
        {
            victim = s.CreateObject("Victim").AddComponent<Recorder>();
            victim.label = "V"; victim.journal = journal;
            // Nothing destroys the child directly; it has to go because its parent goes.
            s.CreateObject("Child", victim.transform);
            h = s.CreateObject("Holder").AddComponent<Holder>();
            h.other = victim.sceneObject; h.comp = victim;
        });
        t.Frames(1);
        h!.Destroy(h.other);
        // Destroy has marked the object by now, but until the frame ends it still compares as
        // present and can be found by name.
        Assert.True(h.other != null);
        Assert.NotNull(t.scene.Find("Victim"));
        t.Frames(1);
        // The test does not clear these fields, so the comparison with null and the conversion to
        // bool have to report the destroyed state themselves. Assert.Null would look at the bare
        // reference instead.
        Assert.True(h.other == null);
        Assert.True(h.comp == null);
        Assert.False(h.other);
        Assert.Null(t.scene.Find("Child"));
        // The child carries no Recorder, so the victim's OnDestroy is the last entry written.
        Assert.Equal("V.OnDestroy", journal[^1]);
        Assert.Equal(2, journal.Count(j => j == "V.Update"));   // it still ran in the frame it was marked in
    }

    [Theory]
    // objects destroyed, by index of eight, over one or two frames => the rest keep their order
    [InlineData("7")]
    [InlineData("0")]
    [InlineData("0,3,7")]
    [InlineData("2,3|6")]
    [InlineData("1|0,7|4")]
    public void DestroyedObjectsLeaveTheSceneAndTheRestKeepTheirOrder(string destroyed)
    {
        var journal = new List<string>();
        var made = new List<Recorder>();
        using var t = TestHost.With(s =>
        {
            for (int i = 0; i < 8; i++)
            {
                var r = s.CreateObject($"O{i}").AddComponent<Recorder>();
                r.label = $"O{i}"; r.journal = journal;
                made.Add(r);
            }
        });
        t.Frames(1);
        var gone = new HashSet<int>();
        // Bars part frames and commas part objects: "2,3|6" destroys O2 and O3 in one frame and O6
        // in the next, which leaves 0, 1, 4, 5 and 7.
        foreach (var frame in destroyed.Split('|'))
        {
            foreach (var i in frame.Split(',').Select(int.Parse)) { t.scene.Destroy(made[i].sceneObject); gone.Add(i); }
            t.Frames(1);
        }
        // Clearing after the last destruction drops the OnDestroy entries, so the journal then
        // holds one plain frame.
        journal.Clear();
        t.Frames(1);
        var left = Enumerable.Range(0, 8).Where(i => !gone.Contains(i)).ToArray();
        Assert.Equal(left.Select(i => $"O{i}"), t.scene.Objects.Select(o => o.name));
        // Two whole passes are expected, first the Updates in creation order and then the
        // LateUpdates, not both hooks object by object.
        Assert.Equal(left.SelectMany(i => new[] { $"O{i}.Update" }).Concat(left.Select(i => $"O{i}.LateUpdate")), journal);
    }

    [Fact]
    public void DelayedDestructionCountsScaledSeconds()
    {
        using var t = TestHost.With(s => s.CreateObject("Fx"));
        var fx = t.scene.Find("Fx")!;
        // The clock stands at 0 here: five frames reach 5/60 = 0.083 s, short of the delay, and
        // seven reach 0.117 s, past it. Frame six lands on 0.1 s itself, where float rounding
        // could decide, so no assertion rests on it.
        t.scene.Destroy(fx, 0.1f);
        t.Frames(5);
        Assert.False(fx.IsDestroyed);
        t.Frames(2);
        Assert.True(fx.IsDestroyed);
    }

    /// <summary>
    /// Asks for the load from inside Update at frame 2, so the request falls in the middle of a
    /// frame pass, after one undisturbed frame.
    /// </summary>
    sealed class Loader : Component
    {
        public string target = "";
        protected override void Update() { if (Time.frameCount == 2) SceneManager.LoadScene(target); }
    }

    [Fact]
    public void SceneLoadHappensAtTheEndOfTheFrame_AndKeepsOnlySurvivors()
    {
        var journal = new List<string>();
        var scenes = new CodeScenes()
            .Add("One", s =>
            {
                // Switch is created first, so its Update comes before that of Dropped. The second
                // D.Update counted below therefore proves that the request did not cut the frame
                // short.
                s.CreateObject("Switch").AddComponent<Loader>().target = "Two";
                var keep = s.CreateObject("Keeper");
                s.MarkSurvivor(keep);
                var r = s.CreateObject("Dropped").AddComponent<Recorder>(); r.label = "D"; r.journal = journal;
            })
            .Add("Two", s => s.CreateObject("Fresh"));
        using var t = new TestHost(scenes);
        var loaded = new List<string>();
        // Subscribed before the first load so that "One" is caught too, at frame 0.
        t.host.scenes.SceneLoaded += s => loaded.Add($"{s.name}@{t.host.time.frameCount}");
        t.host.scenes.LoadNow("One");
        t.Frames(2);
        Assert.Equal("Two", t.scene.name);
        Assert.Equal(new[] { "One@0", "Two@2" }, loaded);
        Assert.NotNull(t.scene.Find("Keeper"));
        Assert.NotNull(t.scene.Find("Fresh"));
        Assert.Null(t.scene.Find("Dropped"));
        Assert.Equal("D.OnDestroy", journal[^1]);
        Assert.Equal(2, journal.Count(j => j == "D.Update"));
    }

    /// <summary>Loads a scene at once from its frame hook at frame 2, as a test or a tool may.</summary>
    sealed class LoaderNow : Component
    {
        public string target = "";
        protected override void Update() { if (Time.frameCount == 2) SceneManager.LoadNow(target); }
    }

    [Fact]
    public void SceneLoadedAtOnceFromAFrameHook_ThePassGoesOnForTheSurvivors_AndTheDroppedGo()
    {
        var journal = new List<string>();
        var scenes = new CodeScenes()
            .Add("One", s =>
            {
                // Creation order decides the expected journal: Switch loads, the pass moves on to
                // Keeper, and Dropped is already destroyed when its turn would come.
                s.CreateObject("Switch").AddComponent<LoaderNow>().target = "Two";
                var keep = s.CreateObject("Keeper");
                s.MarkSurvivor(keep);
                var k = keep.AddComponent<Recorder>(); k.label = "K"; k.journal = journal;
                var d = s.CreateObject("Dropped").AddComponent<Recorder>(); d.label = "D"; d.journal = journal;
            })
            .Add("Two", s => { var f = s.CreateObject("Fresh").AddComponent<Recorder>(); f.label = "F"; f.journal = journal; });
        using var t = new TestHost(scenes);
        t.host.scenes.LoadNow("One");
        t.Frames(1);
        // Drops what frame 1 wrote, so the journal holds frame 2 alone, the one in which LoaderNow
        // acts.
        journal.Clear();
        t.Frames(1);
        // The frame pass under way still reaches the survivor after the hook that loaded; the late pass of the old scene has nothing left.
        Assert.Equal(new[] { "D.OnDestroy", "F.Awake", "K.Update" }, journal);
        journal.Clear();
        t.Frames(1);
        // Fresh got its Awake in the middle of frame 2, but its Start waits for frame 3 and comes
        // ahead of the Updates. In both passes the survivor precedes the newly built object.
        Assert.Equal(new[] { "F.Start", "K.Update", "F.Update", "K.LateUpdate", "F.LateUpdate" }, journal);
    }

    [Theory]
    [InlineData("Two,Three", "Three")]
    [InlineData("Three,Two", "Two")]
    [InlineData("Two,Nowhere", "Two")]     // a request that fails leaves the earlier one standing
    [InlineData("Two,Three,Two", "Two")]
    public void SeveralLoadsInOneFrame_TheLastWins_AndOnlyItIsBuilt(string requests, string expected)
    {
        var built = new List<string>();
        var scenes = new CodeScenes()
            .Add("One", _ => built.Add("One"))
            .Add("Two", _ => built.Add("Two"))
            .Add("Three", _ => built.Add("Three"));
        using var t = new TestHost(scenes);
        t.host.scenes.LoadNow("One");
        t.Frames(1);
        // The requests all fall between two frames, so they compete for the end of the same frame.
        foreach (var name in requests.Split(',')) t.host.scenes.LoadScene(name);
        t.Frames(1);
        Assert.Equal(expected, t.scene.name);
        // The builders called are compared, not just the final name, because a replaced request
        // must not build its scene even briefly. For "Two,Three,Two" the list is One, Two, with
        // Two built once.
        Assert.Equal(new[] { "One", expected }, built);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndIgnored()
    {
        using var t = TestHost.With(_ => { });
        t.host.scenes.LoadScene("Nowhere");
        // A request takes effect at the end of a frame, so one must run before the scene name
        // proves anything.
        t.Frames(1);
        Assert.Equal("Test", t.scene.name);
        Assert.Contains(t.host.log.Entries, e => e.level == LogLevel.Error && e.message.Contains("Nowhere"));
    }

    [Fact]
    public void TimeCountsScaledSecondsAndStandsStillAtScaleZero()
    {
        using var t = TestHost.With(_ => { });
        t.Frames(60);
        Assert.Equal(1f, t.host.time.time, 4);
        // Frames are still counted at scale 0: 60 + 30 + 60 = 150 in all, while the time is 1 + 0
        // + 60 × 0.5/60 = 1.5 s.
        t.host.time.timeScale = 0;
        t.Frames(30);
        Assert.Equal(1f, t.host.time.time, 4);
        Assert.Equal(0f, t.host.time.deltaTime);
        t.host.time.timeScale = 0.5f;
        t.Frames(60);
        Assert.Equal(1.5f, t.host.time.time, 4);
        Assert.Equal(150, t.host.time.frameCount);
    }

    [Fact]
    public void TwoHostsDoNotShareState()
    {
        using var a = TestHost.With(s => s.CreateObject("A").tag = "Player");
        using var b = TestHost.With(_ => { });
        a.Frames(3);
        a.host.Shared<List<int>>().Add(1);
        // Frames, an object shared by type and a tagged scene object were all changed in the first
        // host; the second, alive at the same time, must show none of it.
        Assert.Equal(0, b.host.time.frameCount);
        Assert.Empty(b.host.Shared<List<int>>());
        Assert.Null(b.scene.FindWithTag("Player"));
    }
}

/// <summary>
/// Hand-worked rotations are compared to a few decimals, since sine and cosine round. The tests
/// that promise exactness compare without any tolerance.
/// </summary>
public class TransformTests
{
    [Fact]
    public void WorldPlacementComposesParentPositionRotationAndScale()
    {
        using var t = TestHost.With(_ => { });
        var parent = t.scene.CreateObject("P");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Rotations.AboutZ(90);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = t.scene.CreateObject("C", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // The local point (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and
        // shifted to (10, 2, 0).
        var p = child.transform.position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        // Setting the world position runs the same steps backwards: less the parent's position it
        // is (0, -4, 0), turned back by 90 degrees (-4, 0, 0), and divided by the scale of 2 it
        // gives -2.
        child.transform.position = new Vector3(10, -4, 0);
        Assert.Equal(-2f, child.transform.localPosition.X, 4);
        Assert.Equal(90f, Rotations.ZAngle(child.transform.rotation), 3);
    }

    [Fact]
    public void AGrandchildsWorldPlacementFollowsEveryChangeAboveIt()
    {
        // The world placement is kept between changes: every change above must reach it, bit for bit.
        using var t = TestHost.With(_ => { });
        var root = t.scene.CreateObject("Root");
        var mid = t.scene.CreateObject("Mid", root.transform);
        var leaf = t.scene.CreateObject("Leaf", mid.transform);
        var other = t.scene.CreateObject("Other");
        mid.transform.localPosition = new Vector3(1, 0, 0);
        leaf.transform.localPosition = new Vector3(0.5f, 0.25f, 0);
        other.transform.position = new Vector3(-3, 7, 0);
        other.transform.rotation = Rotations.AboutZ(30);
        other.transform.localScale = new Vector3(3, 3, 1);

        // Worked out from scratch from the local values, composed as the placement composes them.
        static Vector3 Point(Transform a, Vector3 p)
        {
            // Scale, then turn, then shift, one parent at a time up to the root. The order counts
            // to the last bit, because the result is compared without tolerance.
            p = Vector3.Transform(p * a.localScale, a.localRotation) + a.localPosition;
            return a.parent == null ? p : Point(a.parent, p);
        }
        // The parent's turn stands on the left, so the local one applies first. Normalising at
        // each level affects the last bits, so leaving it out could break the exact comparison.
        static Quaternion Turn(Transform t) => t.parent == null ? t.localRotation : Quaternion.Normalize(Turn(t.parent) * t.localRotation);
        static Vector3 Scale(Transform t) => t.parent == null ? t.localScale : Scale(t.parent) * t.localScale;
        // Reading the three world values also makes the engine work them out, so the next change
        // meets a placement that would show as stale if the change did not reach the leaf.
        void Same()
        {
            var l = leaf.transform;
            Assert.Equal(l.parent == null ? l.localPosition : Point(l.parent, l.localPosition), l.position);
            Assert.Equal(Turn(l), l.rotation);
            Assert.Equal(Scale(l), l.lossyScale);
        }

        Same();
        root.transform.position = new Vector3(4, -2, 0);
        Same();
        root.transform.rotation = Rotations.AboutZ(45);
        Same();
        mid.transform.localScale = new Vector3(2, 0.5f, 1);
        Same();
        mid.transform.localRotation = Rotations.AboutZ(-20);
        Same();
        // Same starts from whatever local values a move leaves behind, so it checks that the new
        // chain of parents is used, not that the world place was kept.
        // ReparentingKeepsTheWorldPlacement checks that for the default form.
        mid.transform.SetParent(other.transform, false);
        Same();
        other.transform.localScale = new Vector3(-1, 1, 1);
        Same();
        mid.transform.SetParent(null);
        Same();
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacement()
    {
        using var t = TestHost.With(_ => { });
        var a = t.scene.CreateObject("A"); a.transform.position = new Vector3(5, 5, 0);
        var b = t.scene.CreateObject("B"); b.transform.position = new Vector3(1, 2, 0);
        b.transform.SetParent(a.transform);
        Assert.Equal(new Vector3(1, 2, 0), b.transform.position);
        // Without turn or scale the local position is a difference, 1 - 5 = -4 and 2 - 5 = -3, in
        // whole numbers that floats hold exactly.
        Assert.Equal(new Vector3(-4, -3, 0), b.transform.localPosition);
    }

    [Theory]
    [InlineData(0, 0, 30, 30)]
    [InlineData(0, 0, -30, 330)]
    [InlineData(0, 0, 180, 180)]
    [InlineData(0, 0, 360, 0)]
    [InlineData(0, 0, 725, 5)]
    public void EulerAnglesRoundTripAboutTheScreenAxis(float x, float y, float z, float expectedZ)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        // Angles come back from 0 up to but not including 360: -30 reads 330, and 725 reads 725 -
        // 720 = 5.
        Assert.Equal(expectedZ, e.Z, 3);
        // The quaternions are compared as well, because q and -q are the same turn and the angles
        // alone would hide a flipped sign.
        Assert.Equal(Rotations.AboutZ(z).Z, Rotations.Euler(0, 0, z).Z, 5);
    }

    [Fact]
    public void TheScreenAxisAngleIsExactlyTheZOfTheThreeAngles()
    {
        // The fixed seed draws the same turns on each run, so a failure can be repeated.
        var random = new Random(5);
        for (int i = 0; i < 2000; i++)
        {
            // One in four is a plain turn about z. The others have arbitrary components and are
            // not of unit length, so ZAngle has to treat length exactly as ToEuler does.
            var q = i % 4 == 0
                ? Rotations.AboutZ(random.NextSingle() * 720f - 360f)
                : new Quaternion(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            Assert.Equal(Rotations.ToEuler(q).Z, Rotations.ZAngle(q));
        }
        // At x = 90 the sine reaches its limit and y and z turn about one axis, a case the random
        // draws can hardly hit.
        Assert.Equal(Rotations.ToEuler(Rotations.Euler(90, 0, 30)).Z, Rotations.ZAngle(Rotations.Euler(90, 0, 30)));
    }

    [Fact]
    public void TheThreeAnglesOfATurnAboutZAloneAreThoseOfTheFullDecomposition_ToTheBit()
    {
        // The decomposition by its formulas, every angle through its arc sine or tangent.
        static Vector3 Full(Quaternion q)
        {
            q = Quaternion.Normalize(q);
            float sinX = 2f * (q.W * q.X - q.Y * q.Z);
            float x = MathF.Asin(sinX);
            float y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            float z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
            // The remainder keeps the sign of d, so a negative angle gains a full turn: -30
            // becomes 330. From 359.9995 on the answer is 0, so -0.0001 reads 0 and not almost
            // 360.
            static float Wrap(float d) { d %= 360f; if (d < 0) d += 360f; return d >= 359.9995f ? 0f : d; }
            return new Vector3(Wrap(x * Rotations.Rad2Deg), Wrap(y * Rotations.Rad2Deg), Wrap(z * Rotations.Rad2Deg));
        }
        // Comparing the bits tells 0 from -0, which float equality treats as the same.
        static int[] Bits(Vector3 v) => [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];
        var random = new Random(7);
        for (int i = 0; i < 4000; i++)
        {
            var about = Rotations.AboutZ(random.NextSingle() * 1440f - 720f);
            // Zeros of either sign in x and y, as turns, products and eased turns leave them.
            float zx = (i & 1) == 0 ? 0f : -0f, zy = (i & 2) == 0 ? 0f : -0f;
            // The three forms and the four pairs of zero signs combine over twelve steps, so each
            // form meets each pair. Negating z and w leaves the turn as it is, but changes the
            // signs of zero products in the formulas.
            var q = (i % 3) switch
            {
                0 => about,
                1 => new Quaternion(zx, zy, about.Z, about.W),
                _ => new Quaternion(zx, zy, -about.Z, -about.W),
            };
            Assert.Equal(Bits(Full(q)), Bits(Rotations.ToEuler(q)));
        }
    }

    [Fact]
    public void ThreeAnglesTurnAboutZThenXThenY()
    {
        // z 90 takes the x axis to y; x 90 then takes y to z; y 90 takes z to x.
        var q = Rotations.Euler(90, 90, 90);
        // The three steps bring the x axis back to itself. In the reverse order, y then x then z,
        // it would end at -1, so the sign tells the two orders apart.
        var v = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(1f, v.X, 4);
        // An x of 30 lies within 90 degrees either way, where the three angles are unique, so the
        // round trip has to return the inputs.
        var e = Rotations.ToEuler(Rotations.Euler(30, 40, 50));
        Assert.Equal(30f, e.X, 2); Assert.Equal(40f, e.Y, 2); Assert.Equal(50f, e.Z, 2);
    }

    [Fact]
    public void PositiveAngleTurnsCounterClockwise()
    {
        var v = Vector3.Transform(Vector3.UnitX, Rotations.AboutZ(90));
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(1f, v.Y, 5);
    }
}

public class RngAndLogTests
{
    [Fact]
    public void SameSeedSameSequence_RangesStayInBounds()
    {
        var a = new Rng(42); var b = new Rng(42); var c = new Rng(43);
        // The upper bound is exclusive: Range(0, 7) gives 0 to 6, and 6 has to turn up within the
        // fifty draws. The empty range (3, 3) below returns its lower bound.
        var sa = Enumerable.Range(0, 50).Select(_ => a.Range(0, 7)).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 50).Select(_ => b.Range(0, 7)).ToArray());
        Assert.NotEqual(sa, Enumerable.Range(0, 50).Select(_ => c.Range(0, 7)).ToArray());
        Assert.All(sa, v => Assert.InRange(v, 0, 6));
        Assert.Contains(6, sa);
        Assert.Equal(3, a.Range(3, 3));
        for (int i = 0; i < 200; i++) Assert.True(a.insideUnitSphere.LengthSquared() <= 1f);
    }

    /// <summary>Runs the body with standard error captured and a data folder of its own, both put back after.</summary>
    static void WithStandardErrorCaptured(Action<string, StringWriter> body)
    {
        var folder = Path.Combine(Path.GetTempPath(), "saucerhop-log-" + Guid.NewGuid().ToString("N"));
        var before = Console.Error;
        var captured = new StringWriter();
        // Standard error belongs to the whole process, so lines of tests running alongside can
        // land here too. That is why the callers mark their lines with a tag, and why the writer
        // is synchronized.
        Console.SetError(TextWriter.Synchronized(captured));
        try { body(folder, captured); }
        finally
        {
            Console.SetError(before);
            // With file logging off the folder may not exist, and deleting it then throws an
            // IOException. Swallowing it keeps the cleanup from hiding a failure in the body.
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void LogWritesEveryLevelToStandardError()
    {
        WithStandardErrorCaptured((folder, captured) =>
        {
            var tag = Guid.NewGuid().ToString("N");
            using (var host = new GameHost(new HostOptions { dataFolder = folder, logToFile = false }))
            {
                host.log.Info("hola " + tag);
                host.log.Warning("cuidado " + tag);
                host.log.Error("fallo " + tag);
            }
            var text = captured.ToString();
            Assert.Contains($"[info] hola {tag}", text);
            Assert.Contains($"[warning] cuidado {tag}", text);
            Assert.Contains($"[error] fallo {tag}", text);
        });
    }

    [Fact]
    public void StandardErrorLinesComeInTheirOrderByAFlushAndStillAfterTheHostIsGone()
    {
        WithStandardErrorCaptured((folder, captured) =>
        {
            var tag = Guid.NewGuid().ToString("N");
            // Reads the captured text afresh on each call and keeps just the lines with this
            // test's tag.
            IEnumerable<string> Mine() => captured.ToString().Split('\n').Where(l => l.Contains(tag));
            var host = new GameHost(new HostOptions { dataFolder = folder, logToFile = false });
            for (int i = 0; i < 300; i++) host.log.Info($"{tag} {i}");
            // Once Flush returns, all 300 lines have to be out and in order, since the text is
            // read straight after it.
            host.writer.Flush();
            Assert.Equal(Enumerable.Range(0, 300).Select(i => $"[info] {tag} {i}"), Mine());
            host.Dispose();
            // After Dispose a line must have reached standard error by the time the call returns;
            // nothing flushes it here.
            host.log.Warning($"{tag} late");
            Assert.Equal($"[warning] {tag} late", Mine().Last());
        });
    }

    [Fact]
    public void EngineKeepsNoMutableStaticFields()
    {
        // Everything mutable belongs to a host; statics may only be constants and read-only caches.
        var flags = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        // Constants and readonly fields are let through, and so are types the compiler makes, such
        // as those that cache lambdas. The backing field of a static auto-property with a setter
        // sits in an ordinary type and is still caught.
        var mutable = typeof(GameHost).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(flags).Select(f => (t, f)))
            .Where(x => !x.f.IsLiteral && !x.f.IsInitOnly)
            .Select(x => $"{x.t.FullName}.{x.f.Name}");
        Assert.Empty(mutable);
    }

    [Fact]
    public void LogReachesListenersEntriesAndTheFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "saucerhop-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var seen = new List<LogEntry>();
            using (var host = new GameHost(new HostOptions { dataFolder = folder, logToStandardError = false }))
            {
                host.log.Message += seen.Add;
                host.log.Info("hola");
                host.log.Warning("cuidado");
                host.log.Error("fallo");
                // The second call with the same key must add nothing, so four entries are
                // expected: info, warning, error and a single further warning.
                host.log.Once("k", LogLevel.Warning, "once");
                host.log.Once("k", LogLevel.Warning, "once");
            }
            Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Warning }, seen.Select(e => e.level));
            // Read after the using block, because the file has to be complete once the host is
            // disposed.
            var text = File.ReadAllText(Path.Combine(folder, "saucerhop.log"));
            Assert.Contains("[warning] cuidado", text);
            Assert.Contains("[error] fallo", text);
        }
        finally { Directory.Delete(folder, true); }
    }
}
