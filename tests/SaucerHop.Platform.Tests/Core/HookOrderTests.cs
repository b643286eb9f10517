/*
 * Pins down when the engine runs a component's hooks and which objects count as active. A test
 * builds a scene through TestHost.With, which runs the builder and then the creation hooks, and
 * steps it with t.Frames. Small probe components write to a journal list or raise counters as
 * their hooks run, and the test compares these with the expected sequence. Fields such as labels,
 * journals and templates are filled in after AddComponent, so the builders rely on creation hooks
 * waiting until the builder returns. The hierarchy and tag tests read their answers straight from
 * the scene objects instead.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Platform.Tests;

public class HookOrderTests
{
    static Recorder Add(Scene s, string name, List<string> journal, bool active = true)
    {
        var o = s.CreateObject(name);
        // Switched off before the component is added, so the scene load passes over its creation
        // hook and leaves it for the first SetActive(true).
        if (!active) o.SetActiveSilently(false);
        var r = o.AddComponent<Recorder>();
        // Setting these after AddComponent works because a scene builder holds creation hooks
        // back. On an active object in a running scene, Awake would run inside AddComponent,
        // before the journal is known.
        r.label = name; r.journal = journal;
        return r;
    }

    [Fact]
    public void SceneLoadRunsEveryCreationHookBeforeAnySetUp_InFileOrder()
    {
        var journal = new List<string>();
        using var t = TestHost.With(s => { Add(s, "A", journal); Add(s, "B", journal); });
        // No frame has run yet: the load alone accounts for both creation hooks.
        Assert.Equal(new[] { "A.Awake", "B.Awake" }, journal);
        t.Frames(1);
        // The frame goes phase by phase, not object by object: A and B both finish Start before
        // either has Update, and both finish Update before either has LateUpdate.
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, journal);
    }

    [Fact]
    public void InactiveObjectIsCreatedWhenFirstSwitchedOn()
    {
        var journal = new List<string>();
        Recorder? hidden = null;
        using var t = TestHost.With(s => hidden = Add(s, "H", journal, active: false));
        t.Frames(2);
        Assert.Empty(journal);
        // Switching on runs Awake inside this call, so the journal holds it before another frame
        // is stepped; Start still waits for the next frame.
        hidden!.sceneObject.SetActive(true);
        Assert.Equal(new[] { "H.Awake" }, journal);
        t.Frames(1);
        Assert.Equal(new[] { "H.Awake", "H.Start", "H.Update", "H.LateUpdate" }, journal);
    }

    /// <summary>A launcher that creates a missile in its frame hook and gives it a speed before the missile's set-up.</summary>
    sealed class Launcher : Component
    {
        public Template? missile;
        public List<string> journal = new();
        protected override void Update()
        {
            // Acts in the second frame only, when the scene is already running, so the missile is
            // made in the middle of a frame pass and not during a load.
            if (Time.frameCount != 2) return;
            var m = Instantiate(missile!, new Vector3(1, 2, 0), Rotations.AboutZ(90)).GetComponent<Missile>()!;
            journal.Add($"after Instantiate: awake={m.awakeSeen}, started={m.startSeen}");
            // Set after Instantiate has returned: too late for the missile's Awake but in time for
            // its Start, which copies the value into speedAtStart.
            m.speed = 7;
        }
    }

    sealed class Missile : Component
    {
        public float speed;
        public bool awakeSeen, startSeen;
        /// <summary>
        /// Starts at a value the launcher never sets, so a Start that has not run can be told from
        /// one that read a speed of 0.
        /// </summary>
        public float speedAtStart = -1;
        public int updates;
        protected override void Awake() => awakeSeen = true;
        protected override void Start() { startSeen = true; speedAtStart = speed; }
        protected override void Update() => updates++;
    }

    [Fact]
    public void TemplateCopyMidFrame_CreationInsideTheCall_SetUpBeforeItsFirstFrame()
    {
        var missile = new CodeTemplate("Missile", s => { var o = s.CreateObject("Missile"); o.AddComponent<Missile>(); return o; });
        Launcher? launcher = null;
        using var t = TestHost.With(s => { launcher = s.CreateObject("Launcher").AddComponent<Launcher>(); launcher.missile = missile; });
        // Frame 2 creates the missile. It gets neither Start nor Update in that frame; frame 3
        // runs Start, which reads the speed 7, and then one Update.
        t.Frames(2);
        Assert.Equal("after Instantiate: awake=True, started=False", Assert.Single(launcher!.journal));
        var m = t.scene.FindObjectOfType<Missile>()!;
        Assert.False(m.startSeen);
        Assert.Equal(0, m.updates);
        t.Frames(1);
        Assert.Equal(7, m.speedAtStart);
        Assert.Equal(1, m.updates);
        Assert.Equal(new Vector3(1, 2, 0), m.transform.position);
        // The last argument is the number of decimals compared, which leaves room for rounding
        // when the angle is worked out from the rotation.
        Assert.Equal(90, Rotations.ZAngle(m.transform.rotation), 3);
    }

    /// <summary>Makes a copy in its creation hook and notes whether the copy was created inside the call.</summary>
    sealed class Spawner : Component
    {
        public Template? copy;
        public List<string> journal = new();
        protected override void Awake()
        {
            journal.Add("Spawner.Awake begins");
            var m = Instantiate(copy!, Vector3.Zero).GetComponent<Recorder>()!;
            // The copy writes to a journal of its own, so a count of 1 here means that its Awake,
            // and nothing else, ran before Instantiate returned.
            journal.Add($"copy created inside the call: {m.journal.Count == 1}");
        }
    }

    [Fact]
    public void CopyMadeInACreationHookDuringASceneLoadIsCreatedInsideTheCall_TheRestOfTheSceneAfter()
    {
        var journal = new List<string>();
        var copy = new CodeTemplate("Copy", s =>
        {
            var o = s.CreateObject("Copy");
            // The template's builder fills in label and journal before the copy's creation hook
            // runs; otherwise the entry "Copy.Awake" could not land in this list.
            var r = o.AddComponent<Recorder>(); r.label = "Copy"; r.journal = new List<string>();
            return o;
        });
        using var t = TestHost.With(s =>
        {
            var sp = s.CreateObject("Spawner").AddComponent<Spawner>();
            sp.copy = copy; sp.journal = journal;
            Add(s, "B", journal);
        });
        // B.Awake comes last because B follows Spawner in the scene, and the nested creation is
        // completed inside Spawner's hook without moving on to B.
        Assert.Equal(new[] { "Spawner.Awake begins", "copy created inside the call: True", "B.Awake" }, journal);
        t.Frames(1);
        // A copy made during the load gets its whole first frame in frame 1, unlike the missile
        // above, which was made mid-frame and had to wait.
        Assert.Equal(new[] { "Copy.Awake", "Copy.Start", "Copy.Update", "Copy.LateUpdate" }, t.scene.Find("Copy")!.GetComponent<Recorder>()!.journal);
    }

    [Fact]
    public void CopyAtAPositionKeepsTheTemplatesOwnRotation()
    {
        var tpl = new CodeTemplate("Tilted", s => s.CreateObject("Tilted"), Rotations.AboutZ(45));
        using var t = TestHost.With(_ => { });
        // Instantiate is called on a component, so an object with any component will do as the
        // caller; this one is not itself under test.
        var holder = t.scene.CreateObject("Holder").AddComponent<Recorder>();
        // Without a rotation argument the copy takes the template's 45 degrees. The launcher's
        // call above passes a rotation, and there the missile ends up with that one.
        var copy = holder.Instantiate(tpl, new Vector3(3, 0, 0));
        Assert.Equal(45, Rotations.ZAngle(copy.transform.rotation), 3);
        Assert.Equal(new Vector3(3, 0, 0), copy.transform.position);
    }

    sealed class OnlyUpdate : Component { public int n; protected override void Update() => n++; }
    sealed class NoHooks : Component { }

    [Fact]
    public void OnlyOverriddenHooksAreListed()
    {
        Assert.True(HookSet.For(typeof(OnlyUpdate)).Update);
        Assert.False(HookSet.For(typeof(OnlyUpdate)).LateUpdate);
        Assert.False(HookSet.For(typeof(OnlyUpdate)).Start);
        // NoHooks inherits the hooks without overriding one, so a flag set here would mean that
        // the base class's own methods were being counted.
        var none = HookSet.For(typeof(NoHooks));
        Assert.False(none.Update || none.Awake || none.AnyContact || none.Destroy);
        Assert.True(HookSet.For(typeof(Recorder)).Destroy);
    }

    [Fact]
    public void SwitchedOffComponentLosesOnlyItsFrameHooks()
    {
        OnlyUpdate? u = null;
        using var t = TestHost.With(s => u = s.CreateObject("U").AddComponent<OnlyUpdate>());
        t.Frames(2);
        // The object stays active and only the component is switched off: n stands at 2 through
        // three frames, then reaches 3 in the first frame after it is enabled again.
        u!.enabled = false;
        t.Frames(3);
        Assert.Equal(2, u.n);
        u.enabled = true;
        t.Frames(1);
        Assert.Equal(3, u.n);
    }

    [Fact]
    public void ActiveInHierarchyNeedsEveryParentActive()
    {
        using var t = TestHost.With(_ => { });
        var root = t.scene.CreateObject("Root");
        var mid = t.scene.CreateObject("Mid", root.transform);
        var leaf = t.scene.CreateObject("Leaf", mid.transform);
        leaf.tag = "Player";
        Assert.True(leaf.activeInHierarchy);
        mid.SetActive(false);
        // activeSelf is the object's own switch and does not change when a parent is switched off;
        // activeInHierarchy, and with it the tag look-up, does.
        Assert.True(leaf.activeSelf);
        Assert.False(leaf.activeInHierarchy);
        Assert.Null(t.scene.FindWithTag("Player"));
        mid.SetActive(true);
        Assert.Same(leaf, t.scene.FindWithTag("Player"));
        // The path starts below the object it is asked of, so Root is not part of it.
        Assert.Same(leaf.transform, root.transform.Find("Mid/Leaf"));
    }

    [Fact]
    public void ActivityInTheHierarchyFollowsEveryChangeAtOnce()
    {
        // Each object keeps its answer between changes: every switch and parent change must reach every object.
        using var t = TestHost.With(_ => { });
        var on = t.scene.CreateObject("On");
        var off = t.scene.CreateObject("Off");
        var leaf = t.scene.CreateObject("Leaf", on.transform);
        var other = t.scene.CreateObject("Other");
        off.SetActive(false);
        Assert.True(leaf.activeInHierarchy);
        Assert.True(other.activeInHierarchy);
        leaf.transform.SetParent(off.transform);
        Assert.False(leaf.activeInHierarchy);
        off.SetActive(true);
        Assert.True(leaf.activeInHierarchy);
        // Builds the chain On, Off, Leaf, so that switching On off has to reach an object two
        // levels down. Other stands outside the chain and must keep its answer.
        off.transform.SetParent(on.transform);
        on.SetActive(false);
        Assert.False(leaf.activeInHierarchy);
        Assert.True(other.activeInHierarchy);
        // Leaf's own switch was on all along, so leaving the inactive parent is enough to make it
        // active again.
        leaf.transform.SetParent(null);
        Assert.True(leaf.activeInHierarchy);
        leaf.SetActive(false);
        Assert.False(leaf.activeInHierarchy);
        leaf.SetActive(true);
        t.scene.Destroy(other);
        // The destruction is carried out within the frame; afterwards the object reports itself
        // inactive although its own switch was never turned off.
        t.Frames(1);
        Assert.False(other.activeInHierarchy);
        Assert.True(leaf.activeInHierarchy);
    }

    [Fact]
    public void TagLookUpsAreExactAndSkipInactiveObjects()
    {
        using var t = TestHost.With(s =>
        {
            s.CreateObject("a").tag = "Suelo";
            s.CreateObject("b").tag = "suelo";
            var c = s.CreateObject("c"); c.tag = "Suelo"; c.SetActiveSilently(false);
            s.CreateObject("d").tag = "Suelo";
            s.CreateObject("e").AddComponent<OnlyUpdate>();
        });
        Assert.Equal("a", t.scene.FindWithTag("Suelo")!.name);
        // "b" differs only in letter case and "c" is inactive, so both drop out; the rest come
        // back in creation order.
        Assert.Equal(new[] { "a", "d" }, t.scene.FindObjectsWithTag("Suelo").Select(o => o.name));
        Assert.Single(t.scene.FindObjectsOfType<OnlyUpdate>());
        var e = t.scene.Find("e")!;
        Assert.NotNull(e.GetComponent<OnlyUpdate>());
        Assert.Null(e.GetComponent<NoHooks>());
    }

    /// <summary>Writes the stage it runs in, so the frame order is visible.</summary>
    sealed class StageProbe : Component
    {
        public List<string> journal = new();
        protected override void Start()
        {
            journal.Add("start");
            // The sequence runs to its first yield inside this call and writes nothing; its first
            // entry comes in the next frame.
            StartCoroutine(Seq());
            Invoke(nameof(Delayed), 0f);
        }
        System.Collections.IEnumerator Seq() { while (true) { yield return null; journal.Add("sequence"); } }
        void Delayed() => journal.Add("delayed");
        protected override void Update() => journal.Add("update");
        /// <summary>
        /// Destroy only marks the object here. OnDestroy follows after the late frame hooks of the
        /// same frame, so "late" still comes before "destroy".
        /// </summary>
        protected override void LateUpdate() { journal.Add("late"); if (Time.frameCount == 2) { Destroy(sceneObject); } }
        protected override void OnDestroy() => journal.Add("destroy");
    }

    /// <summary>Sits inside a trigger zone from the start and answers an animation event.</summary>
    sealed class ZoneProbe : Component
    {
        public List<string> journal = new();
        void Note(string what) { if (Time.frameCount <= 2) journal.Add($"{what}@{Time.frameCount}"); }
        protected override void Start() => Note("start");
        protected override void OnTriggerEnter(Collider2D other) => Note("enter");
        protected override void OnTriggerStay(Collider2D other) => Note("stay");
        protected override void Update() => Note("update");
        protected override void LateUpdate() => Note("late");
        /// <summary>
        /// Called by name from the animation's event list, so renaming it means changing the
        /// "method" entry in the parsed text too.
        /// </summary>
        public void Ping() => Note("event");
    }

    [Fact]
    public void FrameOrder_ContactHooksAfterTheirStepAndBeforeFrameHooks_AnimatorEventsAfterLateFrame()
    {
        var controller = AnimationFile.Parse("""
            default: Beat
            states:
              Beat:
                length: 1
                end: loop
                events: [{ time: 0, method: Ping }]
            """, "Beat", "animations/Beat.yaml", _ => null);
        ZoneProbe? p = null;
        using var t = TestHost.With(s =>
        {
            var zone = s.CreateObject("Zone").AddComponent<BoxCollider2D>();
            zone.isTrigger = true;
            zone.size = new Vector2(4, 4);
            var o = s.CreateObject("Probe");
            // Without gravity the probe stays at the centre of the 4 by 4 zone, so it is inside
            // from the first physics step and remains there.
            o.AddComponent<Rigidbody2D>().gravityScale = 0;
            o.AddComponent<BoxCollider2D>();
            o.AddComponent<Animator>().controller = controller;
            p = o.AddComponent<ZoneProbe>();
        });
        t.Frames(2);
        // The first step reports both enter and stay. The event at time 0 fires in frame 1 and not
        // in frame 2, because the one-second loop has not come round again.
        Assert.Equal(new[]
        {
            "start@1", "enter@1", "stay@1", "update@1", "late@1", "event@1",
            "stay@2", "update@2", "late@2",
        }, p!.journal);
    }

    [Fact]
    public void TimeScaleZeroStepsNoPhysics_FrameHooksGoOn()
    {
        ZoneProbe? p = null;
        Rigidbody2D? ball = null;
        using var t = TestHost.With(s =>
        {
            var zone = s.CreateObject("Zone").AddComponent<BoxCollider2D>();
            zone.isTrigger = true;
            var o = s.CreateObject("Ball");
            o.transform.position = new Vector3(0, 5, 0);
            ball = o.AddComponent<Rigidbody2D>();
            o.AddComponent<BoxCollider2D>();
            p = o.AddComponent<ZoneProbe>();
        });
        // Set before the first frame, so no physics step runs at all. One step with gravity would
        // change the ball's height or velocity, which are compared exactly below.
        t.host.time.timeScale = 0;
        t.Frames(2);
        Assert.Equal(new[] { "start@1", "update@1", "late@1", "update@2", "late@2" }, p!.journal);
        Assert.Equal(5f, ball!.transform.position.Y);
        Assert.Equal(Vector2.Zero, ball.velocity);
    }

    [Fact]
    public void FrameOrder_SetUpFrameSequencesLateDestruction()
    {
        StageProbe? p = null;
        using var t = TestHost.With(s => p = s.CreateObject("P").AddComponent<StageProbe>());
        t.Frames(3);
        // Frame 1 gives start, update, delayed, late; frame 2 gives update, sequence, late,
        // destroy; frame 3 adds nothing, which shows that the endless sequence ended with its
        // object.
        Assert.Equal(new[] { "start", "update", "delayed", "late", "update", "sequence", "late", "destroy" }, p!.journal);
    }
}
