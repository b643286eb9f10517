using System.Collections;

namespace SaucerHop.Platform;

/// <summary>Handle of one running timed sequence; pass it to StopCoroutine to end that copy.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine) { this.owner = owner; this.routine = routine; }

    /// <summary>The component that started it; none for a sequence's run that has not started yet.</summary>
    internal Component owner;
    internal readonly IEnumerator routine;
    /// <summary>In the host's list of sequences (it leaves the list once it has ended).</summary>
    internal bool listed;
    /// <summary>Its iterator is running a step now.</summary>
    internal bool stepping;
    /// <summary>The wait its steps fill and yield (see <see cref="Component.Wait"/>).</summary>
    internal WaitForSeconds? wait;
    internal double resumeAt;
    internal int resumeFrame;
    internal Coroutine? waitingFor;
    /// <summary>The bare nested sequence (<c>yield return Inner()</c>) this one runs now; it stops with this one.</summary>
    internal Coroutine? nested;
    /// <summary>Sequences that yielded this one and resume when it ends.</summary>
    internal List<Coroutine>? waiters;
    internal Func<bool>? waitUntil;
    internal bool realtime;

    /// <summary>Ended: ran to completion, was stopped, or its object was switched off or destroyed.</summary>
    public bool finished { get; internal set; }
}

/// <summary>
/// A timed sequence a component starts again and again, such as a pause after every crash. Each
/// start is a run of its own from the first step, as <c>StartCoroutine(Steps())</c> would make,
/// but a run that has ended lends its iterator (rewound to the first step) and its record to the
/// next start: once as many runs have been made as ever overlap, a start allocates nothing.
/// Keep one in a read-only field made in the component's constructor: <c>respawn = new(Respawn)</c>.
/// The steps must be an iterator method (<c>yield return</c>); they read the component's fields as
/// they are at each start, and the values its parameters were given when a run was made stay for
/// every later start of that run (give it none that change).
/// </summary>
public sealed class Sequence
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<IEnumerator>?> rewinders = new();

    readonly Func<IEnumerator> steps;
    readonly List<Coroutine> runs = new(1);
    /// <summary>Puts an iterator of this sequence's steps back before its first step; null when the steps are no iterator method.</summary>
    readonly Action<IEnumerator>? rewind;
    readonly Type rewindType;

    /// <summary>Makes the first run's iterator now (no step runs), so that even the first start allocates nothing.</summary>
    public Sequence(Func<IEnumerator> steps) : this(steps, 1) { }

    /// <summary>
    /// Makes the iterators of <paramref name="runsAtOnce"/> runs now (no step runs), for a
    /// sequence started again while earlier runs still go on: so many starts at once allocate nothing.
    /// </summary>
    public Sequence(Func<IEnumerator> steps, int runsAtOnce)
    {
        this.steps = steps;
        var routine = steps();
        rewindType = routine.GetType();
        rewind = RewinderOf(routine);
        if (rewind == null) return;
        int made = Math.Max(1, runsAtOnce);
        runs.Capacity = made;
        // Each run with its wait and its list of those waiting for it (when it is yielded by another).
        for (int i = 0; i < made; i++)
            runs.Add(new Coroutine(null!, i == 0 ? routine : steps()) { finished = true, wait = new WaitForSeconds(0f), waiters = new(1) });
    }

    /// <summary>Some run of it has not ended yet.</summary>
    public bool running
    {
        get
        {
            for (int i = 0; i < runs.Count; i++) if (!runs[i].finished) return true;
            return false;
        }
    }

    /// <summary>A run for a new start: an ended one rewound to its first step, else a new one.</summary>
    internal Coroutine TakeRun(Component owner)
    {
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (!run.finished || run.stepping || Awaited(run)) continue;
            // The run made with the sequence has not run yet; any other has, and starts over.
            if ((object?)run.owner != null) (run.routine.GetType() == rewindType ? rewind : RewinderOf(run.routine))!(run.routine);
            run.owner = owner;
            run.finished = false;
            run.waiters?.Clear();
            return run;
        }
        var routine = steps();
        if (RewinderOf(routine) == null)
            throw new InvalidOperationException($"{owner}: a Sequence's steps must be an iterator method (one with yield return), not {routine.GetType().Name}");
        var fresh = new Coroutine(owner, routine);
        runs.Add(fresh);
        return fresh;
    }

    /// <summary>
    /// A stopped run that a sequence which yielded it still waits for (it resumes at its next look):
    /// taken for a new start, it would keep that one waiting for the new start's end.
    /// </summary>
    static bool Awaited(Coroutine run)
    {
        var waiters = run.waiters;
        if (waiters == null) return false;
        for (int i = 0; i < waiters.Count; i++)
            if (!waiters[i].finished && waiters[i].waitingFor == run) return true;
        return false;
    }

    internal void StopRuns(Sequences sequences)
    {
        for (int i = 0; i < runs.Count; i++) sequences.Stop(runs[i]);
    }

    static Action<IEnumerator>? RewinderOf(IEnumerator routine) => rewinders.GetOrAdd(routine.GetType(), Rewinder, routine);

    /// <summary>
    /// The compiler makes an iterator method a class whose state field says where its next step
    /// begins; the first step is state 0, and every local is assigned again on the way from there.
    /// Rewinding writes that field with a method made once per iterator type (and compiled at
    /// once, on <paramref name="first"/>, whose state is 0 already): a crash starts two sequences,
    /// and reflection's write cost microseconds of code gone cold each time.
    /// </summary>
    static Action<IEnumerator>? Rewinder(Type t, IEnumerator first)
    {
        if (!t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) return null;
        var state = t.GetField("<>1__state", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        if (state == null || state.FieldType != typeof(int)) return null;
        var method = new System.Reflection.Emit.DynamicMethod("Rewind", null, [typeof(IEnumerator)], typeof(Sequence).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(System.Reflection.Emit.OpCodes.Ldarg_0);
        il.Emit(System.Reflection.Emit.OpCodes.Castclass, t);
        il.Emit(System.Reflection.Emit.OpCodes.Ldc_I4_0);
        il.Emit(System.Reflection.Emit.OpCodes.Stfld, state);
        il.Emit(System.Reflection.Emit.OpCodes.Ret);
        var rewind = method.CreateDelegate<Action<IEnumerator>>();
        rewind(first);
        return rewind;
    }
}

/// <summary>Base of the objects a sequence yields to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Resume at the first frame at least <c>seconds</c> of scaled time later (0 or less: next frame).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public float seconds { get; internal set; }
}

/// <summary>Resume after unscaled seconds (runs while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    public readonly float seconds;
}

/// <summary>Resume at the first frame where the condition holds.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    public readonly Func<bool> condition;
}
