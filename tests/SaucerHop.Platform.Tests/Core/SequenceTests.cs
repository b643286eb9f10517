/*
 * Checks when sequences and delayed calls run: the frame a wait ends in, how nested sequences
 * resume their parents, and what stopping, switching off or destroying does to them. Runner and
 * Repeater supply iterators that log the frame number as they pass, and Make or MakeRepeater hands
 * each test a host that has already run one frame. A test then starts sequences, steps the host
 * with Frames and compares the log. Runner starts plain iterators, while Repeater keeps Sequence
 * objects that are started again and again, which the tests of zero allocation rely on.
 */
using System.Collections;
using SaucerHop.Platform;

namespace SaucerHop.Platform.Tests;

public class SequenceTests
{
    /// <summary>
    /// The iterators log the frame in which each step ran, so a test can tell a late step from a
    /// missing one. Counted, Tick and Tock are private on purpose, as delayed calls have to find
    /// them by name.
    /// </summary>
    sealed class Runner : Component
    {
        public List<string> log = new();

        public IEnumerator Waits(string id, float seconds)
        {
            log.Add($"{id} begin {Time.frameCount}");
            yield return new WaitForSeconds(seconds);
            log.Add($"{id} end {Time.frameCount}");
        }

        public IEnumerator NextFrame()
        {
            log.Add($"before {Time.frameCount}");
            yield return null;
            log.Add($"after {Time.frameCount}");
        }

        /// <summary>
        /// The wrap function decides what is yielded: the bare iterator, a handle from
        /// StartCoroutine, or something else that ignores its argument. An iterator's body does not
        /// run before its first step, so an ignored inner one logs nothing.
        /// </summary>
        public IEnumerator Outer(string id, Func<IEnumerator, object> wrap, float innerSeconds)
        {
            log.Add($"{id} begin {Time.frameCount}");
            yield return wrap(Waits(id + ".inner", innerSeconds));
            log.Add($"{id} end {Time.frameCount}");
        }

        public IEnumerator Immediate(string id)
        {
            log.Add($"{id} ran {Time.frameCount}");
            yield break;
        }

        public IEnumerator Until(Func<bool> condition)
        {
            yield return new WaitUntil(condition);
            log.Add($"until {Time.frameCount}");
        }

        public IEnumerator Realtime(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            log.Add($"realtime {Time.frameCount}");
        }

        public int calls;
        void Counted() => calls++;
        public List<int> ticks = new();
        void Tick() => ticks.Add(Time.frameCount);
        /// <summary>
        /// Logs the frame as a negative number, so one list tells Tock from Tick: -7 is a Tock in
        /// frame 7.
        /// </summary>
        void Tock() => ticks.Add(-Time.frameCount);
    }

    /// <summary>
    /// Runs one frame before handing over, so a test begins in frame 1 at 1/60 s, and a scaled wait
    /// of n sixtieths ends in frame 1 + n. The caller owns the host and has to dispose it.
    /// </summary>
    static (TestHost t, Runner r) Make()
    {
        Runner? r = null;
        var t = TestHost.With(s => r = s.CreateObject("R").AddComponent<Runner>());
        t.Frames(1);
        return (t, r!);
    }

    [Fact]
    public void RunsAtOnceToTheFirstWait()
    {
        var (t, r) = Make();
        using var _ = t;
        r.StartCoroutine(r.NextFrame());
        // No frame has run since the start, so the first step ran inside StartCoroutine itself.
        Assert.Equal(new[] { "before 1" }, r.log);
        t.Frames(1);
        Assert.Equal(new[] { "before 1", "after 2" }, r.log);
    }

    [Theory]
    [InlineData(0.5f, 31)]   // started in frame 1 at t=1/60: resumes at the first frame with t >= 0.5167
    [InlineData(1f / 60f, 2)]
    [InlineData(0f, 2)]      // zero or less: next frame
    [InlineData(-1f, 2)]
    public void WaitResumesAtTheFirstFrameAtLeastThatMuchLater(float seconds, int endFrame)
    {
        var (t, r) = Make();
        using var _ = t;
        r.StartCoroutine(r.Waits("w", seconds));
        t.Frames(40);
        // The begin line takes index 0, so the end line is at index 1; forty frames are enough for
        // the longest wait.
        Assert.Equal($"w end {endFrame}", r.log[1]);
    }

    [Fact]
    public void WaitsStandStillAtTimeScaleZero_OneFrameWaitsDoNot()
    {
        var (t, r) = Make();
        using var _ = t;
        t.host.time.timeScale = 0;
        r.StartCoroutine(r.Waits("w", 0.1f));
        r.StartCoroutine(r.NextFrame());
        t.Frames(30);
        Assert.Equal(0f, t.host.time.deltaTime);
        Assert.DoesNotContain(r.log, l => l.StartsWith("w end"));
        Assert.Contains("after 2", r.log);
        t.host.time.timeScale = 1;
        // The clock has not moved, so the full 0.1 s is still to come: six frames, and one more to
        // stay clear of rounding.
        t.Frames(7);
        Assert.Contains(r.log, l => l.StartsWith("w end"));
    }

    [Fact]
    public void EachStartIsItsOwnCopy_AndAHandleStopsOnlyThatOne()
    {
        var (t, r) = Make();
        using var _ = t;
        var a = r.StartCoroutine(r.Waits("a", 0.1f));
        r.StartCoroutine(r.Waits("b", 0.1f));
        // The two runs come from separate calls of the same iterator method, so stopping by handle
        // has to pick out the one run and leave the other.
        r.StopCoroutine(a);
        t.Frames(10);
        Assert.True(a!.finished);
        Assert.Contains(r.log, l => l.StartsWith("b end"));
        Assert.DoesNotContain(r.log, l => l.StartsWith("a end"));
    }

    [Fact]
    public void SwitchingTheObjectOffEndsItsSequencesForGood()
    {
        var (t, r) = Make();
        using var _ = t;
        r.StartCoroutine(r.Waits("w", 0.05f));
        r.sceneObject.SetActive(false);
        // The wait of 0.05 s would end in frame 4. The object is off through frames 2 and 3 and on
        // again by then, so a sequence that was merely paused would still log its end.
        t.Frames(2);
        r.sceneObject.SetActive(true);
        t.Frames(10);
        Assert.Equal(new[] { "w begin 1" }, r.log);
    }

    [Fact]
    public void StartingOnASwitchedOffObjectWarnsAndDoesNothing()
    {
        var (t, r) = Make();
        using var _ = t;
        r.sceneObject.SetActive(false);
        // The result is null and even the first step, which otherwise runs at once, is left out,
        // as the empty log shows.
        Assert.Null(r.StartCoroutine(r.Waits("w", 0)));
        Assert.Empty(r.log);
        Assert.Contains(t.host.log.Entries, e => e.level == LogLevel.Warning && e.message.Contains("switched off"));
    }

    [Fact]
    public void SwitchingTheComponentOffKeepsSequencesAndDelayedCalls()
    {
        var (t, r) = Make();
        using var _ = t;
        r.StartCoroutine(r.Waits("w", 0.05f));
        r.Invoke("Counted", 0.05f);
        // Switches off the component and not its object, which is the difference from the test
        // that ends sequences for good. Both the wait and the call fall due in frame 4.
        r.enabled = false;
        t.Frames(5);
        Assert.Contains(r.log, l => l.StartsWith("w end"));
        Assert.Equal(1, r.calls);
    }

    [Fact]
    public void DelayedCallsReachPrivateMethods_SurviveSwitchOff_DieWithTheObject()
    {
        var (t, r) = Make();
        using var _ = t;
        r.Invoke("Counted", 0.1f);
        // The call is due in frame 7 and seven frames lead to frame 8, so it has to arrive
        // although the object is off.
        r.sceneObject.SetActive(false);
        t.Frames(7);
        Assert.Equal(1, r.calls);

        r.sceneObject.SetActive(true);
        r.Invoke("Counted", 0.1f);
        // The object goes at the end of the next frame, well before the call falls due, so the
        // count stays at 1.
        r.Destroy(r.sceneObject);
        t.Frames(10);
        Assert.Equal(1, r.calls);
    }

    [Fact]
    public void UnknownDelayedCallIsAContentErrorLoggedOnce()
    {
        var (t, r) = Make();
        using var _ = t;
        r.Invoke("NoSuchMethod", 0.1f);
        // The second call has its own delay but the same unknown name, so it must not add a second
        // error.
        r.Invoke("NoSuchMethod", 0.2f);
        t.Frames(20);
        Assert.Single(t.host.log.Entries, e => e.level == LogLevel.Error && e.message.Contains("NoSuchMethod"));
    }

    [Fact]
    public void DestroyingTheObjectEndsItsSequences()
    {
        var (t, r) = Make();
        using var _ = t;
        var h = r.StartCoroutine(r.Waits("w", 0.05f));
        // Destruction takes effect at the end of frame 2, ahead of the wait's end in frame 4, so
        // the begin line stays alone in the log.
        r.Destroy(r.sceneObject);
        t.Frames(10);
        Assert.True(h!.finished);
        Assert.Single(r.log);
    }

    // yield return Inner() and yield return StartCoroutine(Inner()) wait alike.
    public static TheoryData<string> NestingForms => new() { "bare", "started" };

    /// <summary>
    /// The null-forgiving mark holds because the runner's object is switched on in these tests;
    /// StartCoroutine returns null for an object that is off.
    /// </summary>
    static Func<IEnumerator, object> Wrap(Runner r, string form) =>
        form == "bare" ? inner => inner : inner => r.StartCoroutine(inner)!;

    [Theory]
    [MemberData(nameof(NestingForms))]
    public void ANestedSequenceResumesItsParentInTheFrameItEnds(string form)
    {
        var (t, r) = Make();
        using var _ = t;
        r.StartCoroutine(r.Outer("o", Wrap(r, form), 0.5f));
        t.Frames(40);
        // The inner wait of 0.5 s takes thirty frames from frame 1. The parent goes on in that
        // same frame 31 and not in the one after.
        Assert.Equal(new[] { "o begin 1", "o.inner begin 1", "o.inner end 31", "o end 31" }, r.log);
    }

    [Theory]
    [MemberData(nameof(NestingForms))]
    public void NestingThreeDeepAddsNoFrames(string form)
    {
        var (t, r) = Make();
        using var _ = t;
        var wrap = Wrap(r, form);
        // The outer lambda ignores the iterator it is given and yields a second Outer instead, so
        // the 0 seconds go unused. This makes three levels: a, b and b.inner.
        r.StartCoroutine(r.Outer("a", inner => wrap(r.Outer("b", wrap, 0.5f)), 0f));
        t.Frames(40);
        Assert.Equal(new[] { "a begin 1", "b begin 1", "b.inner begin 1", "b.inner end 31", "b end 31", "a end 31" }, r.log);
    }

    [Theory]
    [MemberData(nameof(NestingForms))]
    public void ANestedSequenceThatNeverWaitsDoesNotHoldItsParentUp(string form)
    {
        var (t, r) = Make();
        using var _ = t;
        IEnumerator Parent()
        {
            yield return Wrap(r, form)(r.Immediate("inner"));
            r.log.Add($"parent {r.Time.frameCount}");
        }
        var h = r.StartCoroutine(Parent());
        // No frame has run since the start: the inner sequence ended within its first step, so the
        // parent ran on to its own end inside StartCoroutine.
        Assert.Equal(new[] { "inner ran 1", "parent 1" }, r.log);
        Assert.True(h!.finished);
    }

    [Fact]
    public void TwoSequencesWaitingForOneHandleBothResumeWhenItEnds()
    {
        var (t, r) = Make();
        using var _ = t;
        var inner = r.StartCoroutine(r.Waits("inner", 0.1f))!;
        // Both parents yield the very same handle, so its end in frame 7 has to wake two waiters
        // and not just the last one registered.
        r.StartCoroutine(r.Outer("x", _ => inner, 0f));
        r.StartCoroutine(r.Outer("y", _ => inner, 0f));
        t.Frames(10);
        Assert.Contains("inner end 7", r.log);
        Assert.Contains("x end 7", r.log);
        Assert.Contains("y end 7", r.log);
    }

    [Fact]
    public void StoppingTheInnerSequenceLetsTheParentGoOn_StoppingTheParentLeavesTheInnerRunning()
    {
        var (t, r) = Make();
        using var _ = t;
        Coroutine? inner = null;
        r.StartCoroutine(r.Outer("o", i => inner = r.StartCoroutine(i)!, 1f));
        // The inner wait would last a full second. Stopping it counts as its end for the parent,
        // which goes on in the next frame, frame 2.
        r.StopCoroutine(inner);
        t.Frames(2);
        Assert.Equal("o end 2", r.log[^1]);

        r.log.Clear();
        var parent = r.StartCoroutine(r.Outer("p", i => r.StartCoroutine(i)!, 0.1f));
        // The inner one was started with StartCoroutine and is a sequence in its own right, so it
        // outlives the parent. A bare nested iterator is stopped along with its parent, as the
        // next test shows.
        r.StopCoroutine(parent);
        t.Frames(10);
        Assert.Contains(r.log, l => l.StartsWith("p.inner end"));
        Assert.DoesNotContain(r.log, l => l.StartsWith("p end"));
    }

    [Fact]
    public void StoppingTheParentStopsTheBareNestedSequenceItRuns()
    {
        var (t, r) = Make();
        using var _ = t;
        var outer = r.StartCoroutine(r.Outer("a", inner => r.Outer("b", i => i, 0.1f), 0f));
        t.Frames(2);
        r.StopCoroutine(outer);
        t.Frames(10);
        Assert.Equal(new[] { "a begin 1", "b begin 1", "b.inner begin 1" }, r.log);
        // The log would also stay short if a nested run were left waiting, so the count of running
        // sequences is checked as well.
        Assert.Equal(0, t.host.sequences.RunningCount);
    }

    [Fact]
    public void WaitUntilResumesInTheFirstFrameWhoseHooksMadeTheConditionTrue()
    {
        var (t, r) = Make();
        using var _ = t;
        bool open = false;
        r.StartCoroutine(r.Until(() => open));
        t.Frames(5);
        Assert.Empty(r.log);
        // Frames 2 to 6 found the condition false. Set between frames, it is seen in frame 7, the
        // next one to run.
        open = true;
        t.Frames(1);
        Assert.Equal(new[] { "until 7" }, r.log);
    }

    [Fact]
    public void WaitUntilAlreadyTrueWaitsOneFrame_AThrowingConditionEndsTheSequenceWithAnError()
    {
        var (t, r) = Make();
        using var _ = t;
        r.StartCoroutine(r.Until(() => true));
        // The condition already holds, yet the first check comes a frame later, so nothing is
        // logged at the start.
        Assert.Empty(r.log);
        t.Frames(1);
        Assert.Equal(new[] { "until 2" }, r.log);

        // The exception must not escape from Frames. It ends the sequence before its log line and
        // leaves an error entry with the message.
        var h = r.StartCoroutine(r.Until(() => throw new InvalidOperationException("broken")));
        t.Frames(3);
        Assert.True(h!.finished);
        Assert.Single(r.log);
        Assert.Contains(t.host.log.Entries, e => e.level == LogLevel.Error && e.message.Contains("broken"));
    }

    [Fact]
    public void RealtimeWaitsRunWhileTheTimeScaleIsZero()
    {
        var (t, r) = Make();
        using var _ = t;
        t.host.time.timeScale = 0;
        r.StartCoroutine(r.Realtime(0.5f));
        r.StartCoroutine(r.Waits("scaled", 0.5f));
        t.Frames(40);
        // The real clock also moves a sixtieth of a second each frame in this host, so 0.5 s ends
        // in frame 1 + 30 = 31 even at scale 0.
        Assert.Contains("realtime 31", r.log);
        Assert.DoesNotContain(r.log, l => l.StartsWith("scaled end"));
    }

    [Fact]
    public void InvokeRepeatingFiresFirstAfterTheDelayThenAtItsRate_UntilCancelled()
    {
        var (t, r) = Make();
        using var _ = t;
        r.InvokeRepeating("Tick", 0.1f, 0.5f);
        Assert.True(r.IsInvoking("Tick"));
        t.Frames(66);
        // The delay of 0.1 s gives frame 1 + 6 = 7, then the rate of 0.5 s adds 30 each time: 37
        // and 67. The 66 frames run end exactly in frame 67.
        Assert.Equal(new[] { 7, 37, 67 }, r.ticks);
        r.CancelInvoke("Tick");
        Assert.False(r.IsInvoking("Tick"));
        t.Frames(60);
        Assert.Equal(3, r.ticks.Count);
    }

    [Fact]
    public void CancelInvokeByNameLeavesTheOthers_WithoutANameCancelsAllOfTheComponentOnly()
    {
        var (t, r) = Make();
        using var _ = t;
        // A second Runner on the same object shows that cancelling goes by component and not by
        // object.
        Runner other = r.sceneObject.AddComponent<Runner>();
        r.InvokeRepeating("Tick", 0.1f, 0.1f);
        r.Invoke("Tock", 0.1f);
        other.Invoke("Tock", 0.1f);
        r.CancelInvoke("Tick");
        t.Frames(10);
        Assert.Equal(new[] { -7 }, r.ticks);
        Assert.Equal(new[] { -7 }, other.ticks);

        r.InvokeRepeating("Tick", 0.1f, 0.1f);
        r.Invoke("Tock", 0.1f);
        other.InvokeRepeating("Tick", 0.1f, 0.1f);
        r.CancelInvoke();
        Assert.False(r.IsInvoking("Tick") || r.IsInvoking("Tock"));
        t.Frames(10);
        Assert.Equal(new[] { -7 }, r.ticks);
        // The second half begins in frame 11, so the other component ticks in frame 17. Its next
        // tick, in frame 23, lies beyond the ten frames run.
        Assert.Equal(new[] { -7, 17 }, other.ticks);
    }

    [Fact]
    public void StopAllCoroutinesEndsOnlyThisComponentsSequences()
    {
        var (t, r) = Make();
        using var _ = t;
        Runner other = r.sceneObject.AddComponent<Runner>();
        r.StartCoroutine(r.Waits("a", 0.1f));
        r.StartCoroutine(r.NextFrame());
        other.StartCoroutine(other.Waits("b", 0.1f));
        // Ends both kinds of wait, the timed one and the one-frame one, while the second component
        // on the same object keeps its own.
        r.StopAllCoroutines();
        t.Frames(10);
        Assert.Equal(new[] { "a begin 1", "before 1" }, r.log);
        Assert.Contains(other.log, l => l.StartsWith("b end"));
    }

    /// <summary>Steps kept in sequences that are started again and again.</summary>
    sealed class Repeater : Component
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Each is made once in the constructor and kept, so that starting it again can reuse what
        /// an earlier run left.
        /// </summary>
        public readonly Sequence pause, counted, labelled, overlapping, outer, restarting;
        public float seconds = 0.05f;
        public int steps;
        /// <summary>Keeps the log's strings out of an allocation count.</summary>
        public bool quiet;

        public Repeater()
        {
            pause = new(Pause);
            counted = new(Counted);
            labelled = new(() => Labelled("fixed"));
            // The 3 asks for three runs to be made ahead, so that many can overlap without
            // allocating even at first.
            overlapping = new(Pause, 3);
            outer = new(Outer);
            restarting = new(Restarting);
        }

        /// <summary>
        /// Kept on the component and not in the iterator, because each start begins with fresh
        /// locals and could not tell which round it is.
        /// </summary>
        int rounds;

        /// <summary>Two rounds stop and start the sequence again from inside their own step.</summary>
        IEnumerator Restarting()
        {
            int round = ++rounds;
            log.Add($"round {round}");
            yield return null;
            if (round >= 3) { log.Add($"done {round}"); yield break; }
            StopCoroutine(restarting);
            // The new run takes its first step inside this call, so its "round" line comes before
            // the "restarted in" line of this one. The stopped run still goes on to its next yield
            // but is not resumed after it.
            StartCoroutine(restarting);
            log.Add($"restarted in {round}");
            yield return null;
            log.Add($"stopped run went on {round}");
        }

        IEnumerator Outer()
        {
            if (!quiet) log.Add($"outer {Time.frameCount}");
            // Yields the kept Sequence itself and not an iterator, so it runs as a nested part of
            // this one.
            yield return pause;
            if (!quiet) log.Add($"outer on {Time.frameCount}");
        }

        IEnumerator Pause()
        {
            // Each run keeps its own starting frame, so overlapping runs can be told apart: "end
            // 1->4" and "end 2->5".
            int start = Time.frameCount;
            if (!quiet) log.Add($"begin {start}");
            // Wait is used here and not a new WaitForSeconds, because yielding a new one would
            // allocate and the tests below allow no bytes.
            yield return Wait(seconds);
            if (!quiet) log.Add($"end {start}->{Time.frameCount}");
        }

        IEnumerator Counted()
        {
            int local = 0;
            while (local < 3)
            {
                local++;
                // Counts in a field across all runs while local starts over, so a run stopped
                // early leaves its steps in the total: two and then a full three make 5.
                steps++;
                yield return null;
            }
            if (!quiet) log.Add($"counted {local}");
        }

        IEnumerator Labelled(string label)
        {
            log.Add(label);
            yield return null;
        }

        public void Later() => steps += 100;
    }

    /// <summary>
    /// As with Make, frame 1 has run when the test begins, and the caller has to dispose the host.
    /// </summary>
    static (TestHost t, Repeater r) MakeRepeater()
    {
        Repeater? r = null;
        var t = TestHost.With(s => r = s.CreateObject("R").AddComponent<Repeater>());
        t.Frames(1);
        return (t, r!);
    }

    [Fact]
    public void ASequenceStartedAgainRunsEachStartAsItsOwnCopy_FromTheFirstStep()
    {
        var (t, r) = MakeRepeater();
        using var _ = t;
        r.StartCoroutine(r.pause);
        t.Frames(1);
        r.StartCoroutine(r.pause);   // overlaps the first run
        Assert.True(r.pause.running);
        t.Frames(6);
        // The default 0.05 s is three frames, so the runs end in frames 4 and 5, and running turns
        // false only after the last of them has ended.
        Assert.False(r.pause.running);
        Assert.Equal(new[] { "begin 1", "begin 2", "end 1->4", "end 2->5" }, r.log);

        // A run stopped half-way leaves its iterator to the next start, which begins again with fresh locals.
        r.StartCoroutine(r.counted);
        t.Frames(1);
        r.StopCoroutine(r.counted);
        r.StartCoroutine(r.counted);
        t.Frames(5);
        Assert.Equal("counted 3", r.log[^1]);
        Assert.Equal(2 + 3, r.steps);

        // The values the steps were made with stay; the fields are read as they are at each start.
        r.StartCoroutine(r.labelled);
        t.Frames(2);
        r.StartCoroutine(r.labelled);
        // Set before the start, as Pause reads the field in its first step: 0.2 s is twelve
        // frames, from 16 to 28.
        r.seconds = 0.2f;
        r.StartCoroutine(r.pause);
        t.Frames(14);
        Assert.Equal(new[] { "fixed", "fixed" }, r.log.Where(l => l == "fixed"));
        Assert.Equal("end 16->28", r.log[^1]);
    }

    [Fact]
    public void ASequenceStoppedAndStartedAgainInsideItsOwnStepBeginsAFreshRunAndTheStoppedOneNeverResumes()
    {
        var (t, r) = MakeRepeater();
        using var _ = t;
        r.StartCoroutine(r.restarting);
        Assert.Equal(["round 1"], r.log);
        t.Frames(1); // the run stops itself and starts anew while it is stepping: a second run
        Assert.Equal(["round 1", "round 2", "restarted in 1"], r.log);
        t.Frames(1); // the first run, stopped half-way, is started again from its first step
        Assert.Equal(["round 1", "round 2", "restarted in 1", "round 3", "restarted in 2"], r.log);
        t.Frames(5);
        Assert.Equal(["round 1", "round 2", "restarted in 1", "round 3", "restarted in 2", "done 3"], r.log);
        Assert.False(r.restarting.running);
    }

    [Fact]
    public void StartingSequencesWaitsAndDelayedCallsAllocatesNothingOnceWarm()
    {
        var (t, r) = MakeRepeater();
        using var _ = t;
        void Round()
        {
            r.StartCoroutine(r.pause);
            r.StartCoroutine(r.pause);
            r.StartCoroutine(r.counted);
            r.Invoke(nameof(Repeater.Later), 0.02f);
            // Stopped right after its first step, so this run adds 1 to steps and the one started
            // next adds 3. With the 100 from Later a round adds 104, and the eight rounds give the
            // total below.
            r.StopCoroutine(r.counted);
            r.StartCoroutine(r.counted);
            // Eight frames let everything finish, with the pauses taking three and the delayed
            // call two, so each round finds the earlier runs free again.
            t.Frames(8);
        }
        r.quiet = true;
        // These rounds may allocate: they make the runs that later ones reuse.
        for (int i = 0; i < 3; i++) Round();
        // Counts the bytes of this thread alone, so tests running on other threads do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(8 * (100 + 3 + 1), r.steps);
    }

    [Fact]
    public void A_sequence_made_with_runs_ahead_starts_that_many_at_once_without_allocating_even_the_first_time()
    {
        var (t, r) = MakeRepeater();
        using var _ = t;
        r.quiet = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // There is no warm-up round here, on purpose. The starts fall in frames 1, 2 and 3, so the
        // third comes while the first two are still waiting.
        for (int i = 0; i < 3; i++)
        {
            r.StartCoroutine(r.overlapping);
            t.Frames(1);
        }
        // Taken before quiet is switched off, so neither the log strings nor the further start
        // below count.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(r.overlapping.running);
        r.quiet = false;
        r.StartCoroutine(r.overlapping); // a fourth at once is made then, and runs as the others
        t.Frames(6);
        Assert.Equal(0, bytes);
        Assert.False(r.overlapping.running);
        Assert.Contains("begin 4", r.log);
        Assert.Contains("end 4->7", r.log);
    }

    [Fact]
    public void A_kept_sequence_yielded_by_another_runs_as_its_nested_part_and_allocates_nothing()
    {
        var (t, r) = MakeRepeater();
        using var _ = t;
        r.StartCoroutine(r.outer);
        t.Frames(6);
        // The outer one goes on in the frame the nested one ends.
        Assert.Equal(new[] { "outer 1", "begin 1", "end 1->4", "outer on 4" }, r.log);

        // Stopping the outer one stops the nested one it runs.
        r.log.Clear();
        r.StartCoroutine(r.outer);
        t.Frames(1);
        // The outer one was waiting in frame 8 for the pause begun in frame 7, so neither "end"
        // nor "outer on" may follow.
        r.StopCoroutine(r.outer);
        t.Frames(6);
        Assert.Equal(new[] { "outer 7", "begin 7" }, r.log);
        Assert.False(r.pause.running);

        r.quiet = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The runs above have already made what these starts reuse. Six frames let each outer run
        // end before the next begins.
        for (int i = 0; i < 3; i++)
        {
            r.StartCoroutine(r.outer);
            t.Frames(6);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_kept_sequence_stopped_and_started_again_lets_the_one_that_yielded_it_go_on_at_once()
    {
        // The new start is a run of its own: the outer one waited for the run it yielded, which ended.
        var (t, r) = MakeRepeater();
        using var _ = t;
        r.StartCoroutine(r.outer);
        t.Frames(1);
        // Stops the nested run by its Sequence, though it was the outer one that yielded it. The
        // outer one goes on in frame 3, while the new pause runs on by itself until frame 5.
        r.StopCoroutine(r.pause);
        r.StartCoroutine(r.pause);
        t.Frames(1);
        Assert.Equal(new[] { "outer 1", "begin 1", "begin 2", "outer on 3" }, r.log);
        t.Frames(4);
        Assert.Equal(new[] { "outer 1", "begin 1", "begin 2", "outer on 3", "end 2->5" }, r.log);
    }

    [Fact]
    public void ASequenceOfAnythingButAnIteratorMethodIsRefusedLoudly()
    {
        var (t, r) = MakeRepeater();
        using var _ = t;
        // A list's enumerator fits the IEnumerator type but does not come from an iterator method.
        // Making the Sequence has to succeed; the refusal comes at the start.
        var wrong = new Sequence(() => new List<int> { 1 }.GetEnumerator());
        var e = Assert.Throws<InvalidOperationException>(() => r.StartCoroutine(wrong));
        Assert.Contains("iterator method", e.Message);
    }
}
