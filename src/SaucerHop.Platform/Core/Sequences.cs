using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>
/// The host's timed sequences and delayed calls. Both count scaled time and are resumed in
/// the frame loop after the frame hooks.
/// </summary>
public sealed class Sequences
{
    const double Epsilon = 1e-6;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    readonly GameHost host;
    /// <summary>Room for sequences and delayed calls at once, made with the host, so that a busier moment than any before allocates nothing.</summary>
    const int Room = 64;
    readonly List<Coroutine> running = new(Room);
    readonly List<DelayedCall> calls = new(Room);
    readonly List<DelayedCall> dueCalls = new(Room);
    /// <summary>Delayed calls that have run or were cancelled, for the next ones.</summary>
    readonly Stack<DelayedCall> spareCalls = new(Room);
    /// <summary>The sequence running a step now (the innermost, when one starts another).</summary>
    Coroutine? stepping;

    internal Sequences(GameHost host) { this.host = host; }

    sealed class DelayedCall
    {
        public Component? owner;
        public string? method;
        public MethodInfo? info;
        public Action? action;
        /// <summary>What a delayed destruction removes.</summary>
        public EngineObject? target;
        public double due;
        public float repeat = -1f;
        public bool cancelled;
    }

    public int RunningCount => running.Count;

    internal Coroutine? Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.sceneObject.activeInHierarchy)
        {
            host.log.Warning($"{owner}: cannot start a timed sequence on an object that is switched off");
            return null;
        }
        var co = new Coroutine(owner, routine);
        co.listed = true;
        running.Add(co);
        Advance(co);
        return co;
    }

    internal bool Start(Component owner, Sequence sequence) => Run(owner, sequence) != null;

    /// <summary>Starts a run of the kept sequence; null when the owner's object is switched off.</summary>
    Coroutine? Run(Component owner, Sequence sequence)
    {
        if (owner.IsDestroyed || !owner.sceneObject.activeInHierarchy)
        {
            host.log.Warning($"{owner}: cannot start a timed sequence on an object that is switched off");
            return null;
        }
        var co = sequence.TakeRun(owner);
        if (!co.listed) { co.listed = true; running.Add(co); }
        Advance(co);
        return co;
    }

    /// <summary>
    /// A wait of <paramref name="seconds"/> of scaled time for the sequence running a step now to
    /// yield at once: each sequence has one wait object that it fills again (the length is read as
    /// it is yielded). Outside a sequence's step it is a new one.
    /// </summary>
    internal WaitForSeconds Wait(float seconds)
    {
        if (stepping == null) return new WaitForSeconds(seconds);
        var w = stepping.wait ??= new WaitForSeconds(seconds);
        w.seconds = seconds;
        return w;
    }

    /// <summary>Ends the sequence, and the bare nested sequence it is running (part of it), if any.</summary>
    internal void Stop(Coroutine? co)
    {
        for (; co != null && !co.finished; co = co.nested)
            co.finished = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in running) if (co.owner == (object)owner) co.finished = true;
    }

    internal void StopAllOn(SceneObject o)
    {
        foreach (var co in running) if (co.owner.sceneObject == (object)o) co.finished = true;
    }

    internal void RemoveAllOf(Component c)
    {
        foreach (var co in running) if (co.owner == (object)c) co.finished = true;
        foreach (var call in calls) if (call.owner == (object)c) call.cancelled = true;
    }

    /// <summary>
    /// Runs the sequence until it yields something to wait for, then records the wait. A nested
    /// sequence that has already ended (it never waited) does not hold it up; when the sequence
    /// ends, the sequences waiting for it resume at once, in the same frame.
    /// </summary>
    void Advance(Coroutine co)
    {
        while (true)
        {
            bool more;
            co.stepping = true;
            var outer = stepping;
            stepping = co;
            try { more = co.routine.MoveNext(); }
            catch (Exception e)
            {
                host.log.HookFailed("timed sequence", co.owner, e);
                more = false;
            }
            finally { co.stepping = false; stepping = outer; }
            if (co.finished) return;
            if (!more) { Finish(co); return; }
            if (Wait(co, co.routine.Current)) return;
        }
    }

    /// <summary>Records what the sequence waits for; false when it should go on at once.</summary>
    bool Wait(Coroutine co, object? yielded)
    {
        var now = host.time.scaledTime;
        co.waitingFor = null; co.waitUntil = null; co.realtime = false; co.nested = null;
        co.resumeFrame = host.time.frameCount + 1;
        co.resumeAt = now;
        switch (yielded)
        {
            case WaitForSeconds w:
                if (w.seconds > 0) co.resumeAt = now + w.seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.realtime = true;
                co.resumeAt = host.time.realTime + Math.Max(0, r.seconds);
                return true;
            case Coroutine other:
                return Join(co, other);
            case WaitUntil u:
                co.waitUntil = u.condition;
                return true;
            case Sequence kept:
                // A kept sequence yielded runs as a bare nested one, from one of its own runs.
                co.nested = Run(co.owner, kept);
                return Join(co, co.nested);
            case IEnumerator nested:
                // A bare nested sequence runs as a copy of its own that belongs to this one: this
                // one waits for it, and stopping this one stops it too.
                co.nested = Start(co.owner, nested);
                return Join(co, co.nested);
            default:
                return true;
        }
    }

    /// <summary>Makes the sequence wait for another; false when that one has ended already.</summary>
    static bool Join(Coroutine co, Coroutine? inner)
    {
        if (inner == null || inner.finished) return false;
        co.waitingFor = inner;
        (inner.waiters ??= new List<Coroutine>(1)).Add(co);
        return true;
    }

    /// <summary>Ends a sequence that ran to its end and resumes those that waited for it.</summary>
    void Finish(Coroutine co)
    {
        co.finished = true;
        var waiters = co.waiters;
        if (waiters == null) return;
        co.waiters = null;
        foreach (var w in waiters)
            if (!w.finished && w.waitingFor == co) Advance(w);
        // The list stays with the run (a kept sequence's run is joined again), unless a new one came meanwhile.
        waiters.Clear();
        co.waiters ??= waiters;
    }

    /// <summary>Frame stage: resumes every sequence whose wait is over, and runs due delayed calls.</summary>
    internal void RunDue()
    {
        // The sequences listed as the stage begins: those started meanwhile join the list's end,
        // and none leaves it before the walk is over.
        int listed = running.Count;
        var frame = host.time.frameCount;
        var now = host.time.scaledTime;
        var realNow = host.time.realTime;
        for (int i = 0; i < listed; i++)
        {
            var co = running[i];
            if (co.finished || frame < co.resumeFrame) continue;
            if (co.realtime) { if (realNow + Epsilon < co.resumeAt) continue; }
            else if (now + Epsilon < co.resumeAt) continue;
            if (co.waitingFor != null && !co.waitingFor.finished) continue;
            if (co.waitUntil != null && !SafeCheck(co)) continue;
            Advance(co);
        }
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.finished) co.listed = false;
            else running[kept++] = co;
        }
        running.RemoveRange(kept, running.Count - kept);
        RunDueCalls(now);
    }

    bool SafeCheck(Coroutine co)
    {
        try { return co.waitUntil!(); }
        catch (Exception e) { host.log.HookFailed("timed sequence", co.owner, e); co.finished = true; return false; }
    }

    // ---- delayed calls ----
    internal void Invoke(Component owner, string method, float seconds, float repeat)
    {
        var info = methods.GetOrAdd((owner.GetType(), method), static k => FindMethod(k.Item1, k.Item2));
        if (info == null)
        {
            host.log.Once($"invoke:{owner.GetType().FullName}.{method}", LogLevel.Error,
                $"{owner}: no method '{method}' without parameters to call later on {owner.GetType().Name}");
            return;
        }
        var call = NewCall(seconds);
        call.owner = owner;
        call.method = method;
        call.info = info;
        call.repeat = repeat;
    }

    /// <summary>Runs an engine action after scaled seconds.</summary>
    internal void After(float seconds, Action action) => NewCall(seconds).action = action;

    /// <summary>Destroys the target after scaled seconds, in whatever scene it is in by then (survivors move).</summary>
    internal void DestroyLater(EngineObject target, float seconds) => NewCall(seconds).target = target;

    DelayedCall NewCall(float seconds)
    {
        var call = spareCalls.Count > 0 ? spareCalls.Pop() : new DelayedCall();
        call.due = host.time.scaledTime + Math.Max(0, seconds);
        calls.Add(call);
        return call;
    }

    static void DestroyNow(EngineObject target)
    {
        if (target is SceneObject o && o) o.scene.Destroy(o);
        else if (target is Component c && c) c.scene.Destroy(c);
    }

    static MethodInfo? FindMethod(Type t, string name)
    {
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
        {
            var m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    internal void CancelInvokes(Component owner, string? method)
    {
        foreach (var c in calls)
            if (c.owner == (object)owner && (method == null || c.method == method)) c.cancelled = true;
    }

    internal bool IsInvoking(Component owner, string method)
    {
        foreach (var c in calls)
            if (!c.cancelled && c.owner == (object)owner && c.method == method) return true;
        return false;
    }

    void RunDueCalls(double now)
    {
        if (calls.Count == 0) return;
        dueCalls.Clear();
        foreach (var c in calls)
            if (!c.cancelled && now + Epsilon >= c.due) dueCalls.Add(c);
        // Earlier deadlines first; ties keep the order the calls were made in.
        if (dueCalls.Count > 1) StableSortByDue(dueCalls);
        foreach (var c in dueCalls)
        {
            if (c.cancelled) continue;
            if (c.repeat > 0) c.due += c.repeat; else c.cancelled = true;
            try
            {
                if (c.target != null) DestroyNow(c.target);
                else if (c.action != null) c.action();
                else if (c.owner != null && !c.owner.IsDestroyed) c.info!.Invoke(c.owner, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                host.log.HookFailed($"delayed call {c.method}", c.owner!, e.InnerException);
            }
            catch (Exception e) when (c.owner != null)
            {
                host.log.HookFailed($"delayed call {c.method}", c.owner, e);
            }
        }
        dueCalls.Clear();
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.cancelled) { calls[kept++] = c; continue; }
            c.owner = null; c.method = null; c.info = null; c.action = null; c.target = null;
            c.repeat = -1f; c.cancelled = false;
            spareCalls.Push(c);
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }

    static void StableSortByDue(List<DelayedCall> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i]; int j = i - 1;
            while (j >= 0 && list[j].due > x.due) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }
}
