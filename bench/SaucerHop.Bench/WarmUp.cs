using System.Runtime;

namespace SaucerHop.Bench;

/// <summary>
/// Throwaway passes of a play until the JIT has nothing left to compile, so that the measured
/// pass runs the code a long play runs: the crash path runs only a few times a pass, and under
/// tiered compilation it is still unoptimised code after one pass, while in a long play (and in
/// the packages, compiled ahead) it is optimised. Tiering promotes a method after 30 calls once
/// no new method has been compiled for a moment, and compiles it on a background thread; so each
/// pass is followed by a pause, and the passes stop when one compiles next to nothing new.
/// </summary>
static class WarmUp
{
    const int MinPasses = 2, MaxPasses = 12;
    /// <summary>Longer than the runtime's tiering delay (100 ms), so the background compiles finish.</summary>
    const int PauseMs = 250;

    /// <summary>Runs <paramref name="pass"/> until a pass compiles next to nothing; returns how many passes ran.</summary>
    public static int Run(Action pass)
    {
        long first = 0;
        for (int passes = 1; ; passes++)
        {
            long before = JitInfo.GetCompiledMethodCount();
            pass();
            Thread.Sleep(PauseMs);
            long compiled = JitInfo.GetCompiledMethodCount() - before;
            if (passes == 1) first = compiled;
            // Rarely called methods keep reaching their 30 calls for a while; a pass that compiles a
            // hundredth of what the first did is as settled as a long play gets.
            if (passes >= MaxPasses || (passes >= MinPasses && compiled * 100 < first)) return passes;
        }
    }
}
