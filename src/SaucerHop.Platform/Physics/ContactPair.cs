using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>Two colliders that touch (solid) or overlap (trigger), keyed by their ids, lower first.</summary>
internal readonly record struct PairKey(int a, int b, bool sensor);

/// <summary>
/// The contact state of one collider pair: how many of their fixture contacts touch right now
/// and whether the pair has been reported as entered. Pooled by the physics world.
/// </summary>
internal sealed class ContactPair
{
    public PairKey key;
    public Collider2D a = null!, b = null!;
    public bool sensor;
    public int touching;
    public bool entered;
    /// <summary>In the world's list of pairs whose count changed since the last dispatch.</summary>
    public bool queued;
    /// <summary>Position in the world's list of live pairs.</summary>
    public int liveIndex = -1;
    /// <summary>b's velocity minus a's as they started touching.</summary>
    public Vector2 relativeVelocity;
}
