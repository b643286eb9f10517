namespace SaucerHop.Platform;

/// <summary>Emits small square particles, as a burst or continuously.</summary>
public sealed partial class ParticleSystem : Component
{
    public bool playOnAwake = true;
    public bool loop;
    /// <summary>Particles emitted at once when playing starts.</summary>
    public int burst = 20;
    /// <summary>Particles per second while playing (0: burst only).</summary>
    public float rate;
    /// <summary>Seconds the system emits for, per loop.</summary>
    public float duration = 1f;
    public float lifetime = 0.6f;
    public float speed = 3f;
    /// <summary>Spread of the emission direction in degrees around the object's up (360: all round).</summary>
    public float spread = 360f;
    public float gravity;
    public float size = 0.12f;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    public int sortingOrder = 10;

    public bool isPlaying { get; private set; }

    public void Play() { isPlaying = true; OnPlay(); }
    public void Stop() { isPlaying = false; OnStop(); }

    partial void OnPlay();
    partial void OnStop();
}
