using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>Removes its scene object a set time after its set-up: short sounds and particle bursts use it.</summary>
/// <remarks>
/// A timer checked each frame rather than a timed sequence: it removes the object in the same frame
/// a wait of <see cref="TimeDestroy"/> seconds would end (never the frame of the set-up itself),
/// and allocates nothing, so that its sounds and bursts can be reused.
/// </remarks>
[Reusable]
public sealed class DestroyObject : Component
{
    /// <summary>Seconds before removal.</summary>
    public float TimeDestroy = 3f;

    /// <summary>Scaled time at which the object goes, and the frame of the set-up.</summary>
    double destroyAt;
    int setUpFrame;
    bool waiting;

    protected override void Start()
    {
        destroyAt = Time.timeAsDouble + Math.Max(0f, TimeDestroy);
        setUpFrame = Time.frameCount;
        waiting = true;
    }

    protected override void Update()
    {
        // The same tolerance as a timed sequence's wait.
        if (!waiting || Time.frameCount <= setUpFrame || Time.timeAsDouble + 1e-6 < destroyAt) return;
        waiting = false;
        Destroy(sceneObject);
    }
}
