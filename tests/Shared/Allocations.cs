namespace SaucerHop.Testing;

/// <summary>
/// Bytes a steady round of work allocates on this thread. The round is measured up to three times
/// and the least is kept: an allocation on the path itself shows in every round, while a one-off of
/// the runtime (a method compiled again at a higher tier while the machine is busy with other tests)
/// shows in one round only. Use it where running the round again leaves the test's other checks true.
/// </summary>
static class Allocations
{
    public static long Least(Action round, int tries = 3) => Least(() =>
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        round();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }, tries);

    /// <summary>The same for a round that measures itself (a first time, in a fixture of its own each round).</summary>
    public static long Least(Func<long> measuredRound, int tries = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < tries && least > 0; i++) least = Math.Min(least, measuredRound());
        return least;
    }
}
