using System.Collections;

namespace SaucerHop.Platform.Tests;

/// <summary>
/// What one component does to the others from inside its frame or late frame hook, in the same
/// pass: who still runs in this frame, and who first runs in the next. Three objects in creation
/// order, A, M and B; M acts once, in its frame hook ("U") or its late frame hook ("L").
/// </summary>
public class MidPassChangeTests
{
    sealed class Meddler : Recorder
    {
        public Action<Meddler>? act;
        public char when;
        public Recorder? a, b;

        protected override void Update() { base.Update(); if (when == 'U') Act(); }
        protected override void LateUpdate() { base.LateUpdate(); if (when == 'L') Act(); }

        void Act()
        {
            var once = act;
            act = null;
            once?.Invoke(this);
        }
    }

    /// <summary>The journal shortened: "A.U" for A's frame hook, "B.L" for its late frame hook, "C.S" set-up, "C.A" creation, "B.D" destruction.</summary>
    static string Short(List<string> journal) => string.Join(" ", journal.Select(j => j.Split('.') switch
    {
        [var who, "LateUpdate"] => who + ".L",
        [var who, "OnDestroy"] => who + ".D",
        [var who, var hook] => $"{who}.{hook[0]}",
        _ => j,
    }));

    static readonly Dictionary<string, Action<Meddler>> Acts = new()
    {
        ["disable B"] = m => m.b!.enabled = false,
        ["disable A"] = m => m.a!.enabled = false,
        ["switch B off"] = m => m.b!.sceneObject.SetActive(false),
        ["switch B on"] = m => m.b!.sceneObject.SetActive(true),
        ["enable B"] = m => m.b!.enabled = true,
        ["enable A"] = m => m.a!.enabled = true,
        ["destroy B"] = m => m.Destroy(m.b!.sceneObject),
        ["destroy B's part"] = m => m.Destroy(m.b),
        ["destroy A"] = m => m.Destroy(m.a!.sceneObject),
        ["destroy itself"] = m => m.Destroy(m.sceneObject),
        ["add C"] = m => { var c = m.scene.CreateObject("C").AddComponent<Recorder>(); c.label = "C"; c.journal = m.journal; },
        ["add C to B"] = m => { var c = m.b!.sceneObject.AddComponent<Recorder>(); c.label = "C"; c.journal = m.journal; },
    };

    // C's creation hook runs inside AddComponent, before it has the journal.
    [Theory]
    [InlineData("disable B", 'U', "", "A.U M.U A.L M.L", "A.U M.U A.L M.L")]
    [InlineData("disable B", 'L', "", "A.U M.U B.U A.L M.L", "A.U M.U A.L M.L")]
    [InlineData("disable A", 'U', "", "A.U M.U B.U M.L B.L", "M.U B.U M.L B.L")]
    [InlineData("switch B off", 'U', "", "A.U M.U A.L M.L", "A.U M.U A.L M.L")]
    [InlineData("enable B", 'U', "disable B", "A.U M.U B.U A.L M.L B.L", "A.U M.U B.U A.L M.L B.L")]
    [InlineData("enable A", 'U', "disable A", "M.U B.U A.L M.L B.L", "A.U M.U B.U A.L M.L B.L")]
    [InlineData("enable B", 'L', "disable B", "A.U M.U A.L M.L B.L", "A.U M.U B.U A.L M.L B.L")]
    [InlineData("switch B on", 'U', "switch B off", "A.U M.U B.U A.L M.L B.L", "A.U M.U B.U A.L M.L B.L")]
    [InlineData("destroy B", 'U', "", "A.U M.U B.U A.L M.L B.L B.D", "A.U M.U A.L M.L")]
    [InlineData("destroy B's part", 'L', "", "A.U M.U B.U A.L M.L B.L B.D", "A.U M.U A.L M.L")]
    [InlineData("destroy A", 'U', "", "A.U M.U B.U A.L M.L B.L A.D", "M.U B.U M.L B.L")]
    [InlineData("destroy itself", 'U', "", "A.U M.U B.U A.L M.L B.L M.D", "A.U B.U A.L B.L")]
    [InlineData("destroy itself", 'L', "", "A.U M.U B.U A.L M.L B.L M.D", "A.U B.U A.L B.L")]
    [InlineData("add C", 'U', "", "A.U M.U B.U C.S A.L M.L B.L C.L", "A.U M.U B.U C.U A.L M.L B.L C.L")]
    [InlineData("add C", 'L', "", "A.U M.U B.U A.L M.L B.L", "C.S A.U M.U B.U C.U A.L M.L B.L C.L")]
    [InlineData("add C to B", 'U', "", "A.U M.U B.U C.S A.L M.L B.L C.L", "A.U M.U B.U C.U A.L M.L B.L C.L")]
    public void WhoRunsAfterAChangeMadeInsideAPass(string action, char when, string before, string thisFrame, string nextFrame)
    {
        var journal = new List<string>();
        Meddler? m = null;
        using var t = TestHost.With(s =>
        {
            var a = s.CreateObject("A").AddComponent<Recorder>();
            m = s.CreateObject("M").AddComponent<Meddler>();
            var b = s.CreateObject("B").AddComponent<Recorder>();
            (a.label, m.label, b.label) = ("A", "M", "B");
            a.journal = m.journal = b.journal = journal;
            (m.a, m.b) = (a, b);
        });
        t.Frames(1);
        if (before != "") Acts[before](m!);
        t.Frames(1);
        m!.act = Acts[action];
        m.when = when;
        string Frame()
        {
            journal.Clear();
            t.Frames(1);
            return Short(journal);
        }
        Assert.Equal(thisFrame, Frame());
        Assert.Equal(nextFrame, Frame());
    }

    sealed class Stepper : Component
    {
        public readonly List<string> log = new();
        public Action<Stepper>? act;
        public Coroutine? o, q;
        public readonly Sequence k;

        public Stepper() { k = new(() => Steps("K")); }

        public IEnumerator Steps(string id)
        {
            for (int n = 0; ; n++)
            {
                log.Add($"{id}{n}");
                // P, in the middle of the running list, acts in its second step.
                if (id == "P" && n == 1) { var once = act; act = null; once?.Invoke(this); }
                yield return null;
            }
        }
    }

    static readonly Dictionary<string, Action<Stepper>> SequenceActs = new()
    {
        ["stop Q"] = s => s.StopCoroutine(s.q),
        ["stop O"] = s => s.StopCoroutine(s.o),
        ["start R"] = s => s.StartCoroutine(s.Steps("R")),
        ["restart K"] = s => { s.StopCoroutine(s.k); s.StartCoroutine(s.k); },
        ["stop itself, start K again"] = s => { s.StopAllCoroutines(); s.StartCoroutine(s.k); },
    };

    /// <summary>
    /// A due sequence (P, listed after O and before Q and the kept K) stops or starts sequences in
    /// its step: one stopped before its turn does not step again; one started (or a kept one
    /// started again) runs its first step at once and its next in the next frame, never twice in one.
    /// </summary>
    [Theory]
    [InlineData("stop Q", "O1 P1 K1", "O2 P2 K2")]
    [InlineData("stop O", "O1 P1 Q1 K1", "P2 Q2 K2")]
    [InlineData("start R", "O1 P1 R0 Q1 K1", "O2 P2 Q2 K2 R1")]
    [InlineData("restart K", "O1 P1 K0 Q1", "O2 P2 Q2 K1")]
    [InlineData("stop itself, start K again", "O1 P1 K0", "K1")]
    public void ASequenceStartedOrStoppedByADueSequence(string action, string thisFrame, string nextFrame)
    {
        Stepper? st = null;
        using var t = TestHost.With(s => st = s.CreateObject("S").AddComponent<Stepper>());
        t.Frames(1);
        st!.o = st.StartCoroutine(st.Steps("O"));
        st.StartCoroutine(st.Steps("P"));
        st.q = st.StartCoroutine(st.Steps("Q"));
        st.StartCoroutine(st.k);
        st.act = SequenceActs[action];
        string Frame()
        {
            st.log.Clear();
            t.Frames(1);
            return string.Join(" ", st.log);
        }
        Assert.Equal(thisFrame, Frame());
        Assert.Equal(nextFrame, Frame());
    }

    sealed class LoaderNow : Component
    {
        public char from;
        public bool armed;

        void Load()
        {
            if (!armed) return;
            armed = false;
            SceneManager.LoadNow("Two");
        }

        protected override void Start() { if (from == 'S') StartCoroutine(Waiting()); }
        protected override void Update() { if (from == 'U') Load(); }
        protected override void LateUpdate() { if (from == 'L') Load(); }

        IEnumerator Waiting()
        {
            while (!armed) yield return null;
            Load();
        }
    }

    /// <summary>
    /// A scene loaded at once from a frame hook, a late frame hook or a due sequence of the
    /// scene's middle object: the pass under way goes on for the survivor (K), not for the
    /// dropped (D before it, E after it), and the new scene's object (F) first runs next frame.
    /// </summary>
    [Theory]
    [InlineData('U', "D.U D.D E.D F.A K.U")]
    [InlineData('S', "D.U K.U E.U D.D E.D F.A")]
    [InlineData('L', "D.U K.U E.U D.L D.D E.D F.A K.L")]
    public void ASceneLoadedAtOnceInsideAPass(char from, string thisFrame)
    {
        var journal = new List<string>();
        LoaderNow? loader = null;
        Recorder Add(Scene s, string label)
        {
            var o = s.CreateObject(label);
            o.SetActive(false); // its creation hook runs as it is switched on, with the journal set
            var r = o.AddComponent<Recorder>();
            (r.label, r.journal) = (label, journal);
            o.SetActive(true);
            return r;
        }
        var scenes = new CodeScenes()
            .Add("One", s =>
            {
                Add(s, "D");
                loader = s.CreateObject("Loader").AddComponent<LoaderNow>();
                loader.from = from;
                s.MarkSurvivor(Add(s, "K").sceneObject);
                Add(s, "E");
            })
            .Add("Two", s => Add(s, "F"));
        using var t = new TestHost(scenes);
        t.host.scenes.LoadNow("One");
        t.Frames(2);
        loader!.armed = true;
        string Frame()
        {
            journal.Clear();
            t.Frames(1);
            return Short(journal);
        }
        Assert.Equal(thisFrame, Frame());
        Assert.Equal("F.S K.U F.U K.L F.L", Frame());
    }
}
