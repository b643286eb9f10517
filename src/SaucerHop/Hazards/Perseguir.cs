using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>A chaser: each frame its object covers a fraction of the way to the target, so it slows as it closes in.</summary>
public sealed class Perseguir : Component
{
    public Transform? objetivo;
    /// <summary>Fraction of the remaining distance covered per second (clamped to all of it per frame).</summary>
    public float velocidad = 5f;

    protected override void Update()
    {
        if (objetivo == null) return;
        float t = Math.Clamp(velocidad * Time.deltaTime, 0f, 1f);
        var desde = transform.position;
        transform.position = desde + (objetivo.position - desde) * t;
    }
}
