/*
 * Checks that the engine keeps going when hooks throw, create or destroy objects, or ask for
 * another scene while it is walking the current one. The components here misbehave at a chosen
 * moment, and the tests then look at frame counters, IsDestroyed, the scene's contents and the
 * error entries in the host's log. The scene load tests use CodeScenes with several named scenes,
 * where LoadNow switches at once and LoadScene leaves a request for the end of a frame.
 */
using System.Collections;
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Platform.Tests;

/// <summary>Game hooks that fail or change the scene while the engine walks it.</summary>
public class RobustnessTests
{
    /// <summary>Throws from the one hook it is told to, and counts the frames it saw.</summary>
    sealed class Faulty : Component
    {
        public string failIn = "";
        public int updates;

        void FailIf(string hook)
        {
            if (failIn != hook) return;
            // Cleared before throwing so that a component fails once. Otherwise "frame" would
            // throw in each frame, and the test, which expects exactly one error, would find
            // several.
            failIn = "";
            throw new InvalidOperationException("boom in " + hook);
        }
        protected override void Awake() => FailIf("creation");
        protected override void Start()
        {
            // Comes before the two calls below, so a failing set-up leaves neither the sequence
            // nor the delayed call scheduled.
            FailIf("set-up");
            StartCoroutine(Seq());
            Invoke(nameof(Later), 0f);
        }
        /// <summary>
        /// Counts before it may throw, so the failing frame is included.
        /// </summary>
        protected override void Update() { updates++; FailIf("frame"); }
        protected override void LateUpdate() => FailIf("late frame");
        protected override void OnDestroy() => FailIf("destruction");
        /// <summary>
        /// The yield comes first, so the throw happens when the engine resumes the sequence in a
        /// later frame and not inside Start.
        /// </summary>
        IEnumerator Seq() { yield return null; FailIf("timed sequence"); }
        void Later() => FailIf("delayed call");
    }

    [Theory]
    [InlineData("creation")]
    [InlineData("set-up")]
    [InlineData("frame")]
    [InlineData("late frame")]
    [InlineData("timed sequence")]
    [InlineData("delayed call")]
    [InlineData("destruction")]
    public void AHookThatThrowsIsLoggedAndTheFrameGoesOn(string hook)
    {
        Faulty? bad = null, good = null;
        using var t = TestHost.With(s =>
        {
            bad = s.CreateObject("Bad").AddComponent<Faulty>();
            bad.failIn = hook;
            good = s.CreateObject("Good").AddComponent<Faulty>();
        });
        t.Frames(3);
        // Done in all seven cases: it triggers the "destruction" failure and shows that a
        // component which failed earlier can still be destroyed.
        bad!.Destroy(bad.sceneObject);
        t.Frames(2);
        var error = Assert.Single(t.host.log.Entries, e => e.level == LogLevel.Error);
        Assert.Contains($"{hook}", error.message);
        Assert.Contains("boom in " + hook, error.message);
        // Three frames before the destruction and two after it: the healthy neighbour missed none
        // of them.
        Assert.Equal(5, good!.updates);
        Assert.True(bad.IsDestroyed);
    }

    /// <summary>In its first frame hook, destroys the next object, creates a copy and adds a component to itself.</summary>
    sealed class Meddler : Component
    {
        public SceneObject? victim;
        public Template? copy;
        protected override void Update()
        {
            if (Time.frameCount != 1) return;
            // Only marks the victim. It comes later in the same pass and still gets its frame
            // hook, which is why its counter reaches 1.
            Destroy(victim);
            Instantiate(copy!, Vector3.Zero);
            sceneObject.AddComponent<Counter>();
        }
    }

    sealed class Counter : Component
    {
        public int updates;
        protected override void Update() => updates++;
    }

    /// <summary>On its destruction, makes a copy, destroys another object and adds a component to itself.</summary>
    sealed class Mourner : Component
    {
        public SceneObject? other;
        public Template? copy;
        protected override void OnDestroy()
        {
            Instantiate(copy!, Vector3.Zero);
            Destroy(other);
            // Adds a component to an object that is already being destroyed; the test requires
            // that this leaves no error in the log.
            sceneObject.AddComponent<Counter>();
        }
    }

    [Fact]
    public void HooksThatCreateAndDestroyWhileTheEngineWalksTheSceneAreSafe()
    {
        var copy = new CodeTemplate("Copy", s => { var o = s.CreateObject("Copy"); o.AddComponent<Counter>(); return o; });
        Counter? victim = null;
        Mourner? mourner = null;
        using var t = TestHost.With(s =>
        {
            var m = s.CreateObject("Meddler").AddComponent<Meddler>();
            victim = s.CreateObject("Victim").AddComponent<Counter>();
            m.victim = victim.sceneObject; m.copy = copy;
            mourner = s.CreateObject("Mourner").AddComponent<Mourner>();
            mourner.copy = copy;
            mourner.other = s.CreateObject("Other");
        });
        t.Frames(1);
        // The victim still had its frame hook in the frame it was marked in; the copy waits for the next frame.
        Assert.Equal(1, victim!.updates);
        Assert.True(victim.IsDestroyed);
        // Two Counters are alive now, the copy's and the one Meddler added to itself. Whichever is
        // found must be at 0, having missed the frame it was made in.
        var made = t.scene.FindObjectOfType<Counter>()!;
        Assert.Equal(0, made.updates);
        t.Frames(1);
        Assert.Equal(1, made.updates);

        mourner!.Destroy(mourner.sceneObject);
        // Other is marked from inside Mourner's destruction hook; it has to be gone by the end of
        // the second frame.
        t.Frames(2);
        Assert.True(mourner.IsDestroyed);
        Assert.Null(t.scene.Find("Other"));
        // One copy comes from Meddler and one from Mourner. The name filter leaves out the Counter
        // on the Meddler object.
        Assert.Equal(2, t.scene.FindObjectsOfType<Counter>().Count(c => c.sceneObject.name == "Copy"));
        Assert.DoesNotContain(t.host.log.Entries, e => e.level == LogLevel.Error);
    }

    /// <summary>Asks for another scene as soon as it is created.</summary>
    sealed class Redirect : Component
    {
        public string to = "";
        protected override void Awake() => SceneManager.LoadScene(to);
    }

    [Fact]
    public void ALoadAskedForWhileAnotherSceneLoadsHappensAtTheEndOfTheNextFrame_TheLastRequestWins()
    {
        var loads = new List<string>();
        var scenes = new CodeScenes()
            .Add("Intro", s => s.CreateObject("R").AddComponent<Redirect>().to = "Menu")
            .Add("Menu", s => s.CreateObject("R").AddComponent<Redirect>().to = "Nivel 1")
            .Add("Nivel 1", _ => { })
            .Add("Nivel 2", _ => { });
        using var t = new TestHost(scenes);
        // Subscribed before the first load so that Intro is recorded too, at frame 0.
        t.host.scenes.SceneLoaded += s => loads.Add($"{s.name}@{t.host.time.frameCount}");
        t.host.scenes.LoadNow("Intro");
        Assert.Equal("Intro", t.scene.name);
        t.Frames(2);
        // Each creation hook's request waits for the end of the next frame: Intro asks for Menu,
        // which loads in frame 1, and Menu asks for Nivel 1, which loads in frame 2 and not
        // straight after Menu.
        Assert.Equal(new[] { "Intro@0", "Menu@1", "Nivel 1@2" }, loads);
        t.host.scenes.LoadScene("Nivel 2");
        t.host.scenes.LoadScene("Menu");
        t.host.scenes.LoadScene("Nivel 1");
        t.Frames(1);
        Assert.Equal("Nivel 1@3", loads[^1]);
        // Three loads from above plus one: the two overridden requests never load a scene.
        Assert.Equal(4, loads.Count);
    }

    sealed class Keeper : Component
    {
        public bool setUp;
        protected override void Awake() => KeepAcrossSceneLoads(sceneObject);
        protected override void Start() => setUp = true;
    }

    [Fact]
    public void ASurvivorKeptBeforeItsFirstFrameStillGetsItsSetUp_AndADelayedDestructionFollowsItAcross()
    {
        var scenes = new CodeScenes()
            .Add("One", s => s.CreateObject("Keeper").AddComponent<Keeper>())
            .Add("Two", _ => { });
        using var t = new TestHost(scenes);
        t.host.scenes.LoadNow("One");
        var keeper = t.scene.FindObjectOfType<Keeper>()!;
        keeper.Destroy(keeper.sceneObject, 0.1f);
        // No frame has run since the first load, so Keeper crosses over with its set-up and its
        // 0.1 second destruction both still pending.
        t.host.scenes.LoadNow("Two");
        t.Frames(1);
        Assert.True(keeper.setUp);
        Assert.False(keeper.IsDestroyed);
        // Eight frames in all since the delay was set, enough for the 0.1 seconds to run out in
        // the second scene.
        t.Frames(7);
        Assert.True(keeper.IsDestroyed);
        Assert.Null(t.scene.Find("Keeper"));
    }

    [Fact]
    public void MovingAnObjectUnderASwitchedOffParentSwitchesOffItsWholeSubtree()
    {
        Counter? leaf = null;
        SceneObject? hidden = null, branch = null;
        using var t = TestHost.With(s =>
        {
            hidden = s.CreateObject("Hidden");
            hidden.SetActiveSilently(false);
            branch = s.CreateObject("Branch");
            leaf = s.CreateObject("Leaf", branch.transform).AddComponent<Counter>();
        });
        t.Frames(1);
        var seq = leaf!.StartCoroutine(Forever());
        branch!.transform.SetParent(hidden!.transform);
        Assert.False(leaf.sceneObject.activeInHierarchy);
        // Checked before another frame runs: the move itself ends the sequence. Forever never
        // returns by itself, so finished can only mean that it was stopped.
        Assert.True(seq!.finished);
        t.Frames(2);
        // The one count comes from the frame before the move.
        Assert.Equal(1, leaf.updates);
    }

    static IEnumerator Forever() { while (true) yield return null; }
}
