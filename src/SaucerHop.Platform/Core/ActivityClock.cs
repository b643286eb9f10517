namespace SaucerHop.Platform;

/// <summary>
/// Counts, for one host, every change of an object's own switch or of its parent. An object's
/// activity in the hierarchy found since the last count still holds; after a count it is looked
/// up again. Shared by every object of the host, across scene loads.
/// </summary>
internal sealed class ActivityClock
{
    internal long version;
}
