using System.Collections;

namespace SaucerHop.Platform;

/// <summary>Handle of one running timed sequence; pass it to StopCoroutine to end that copy.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator routine) { this.owner = owner; this.routine = routine; }

    internal readonly Component owner;
    internal readonly IEnumerator routine;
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

/// <summary>Base of the objects a sequence yields to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Resume at the first frame at least <c>seconds</c> of scaled time later (0 or less: next frame).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public readonly float seconds;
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
