using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// Keyframes of one property of the animated object or a child. Numeric values are kept as
/// four floats (x, y, z, w / r, g, b, a); sprites separately. Before the first key the first
/// value holds, after the last the last one.
/// </summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, AnimatedProperty property, float[] times, Vector4[] values, Sprite?[]? sprites, int dimensions)
    {
        this.path = path; this.property = property; this.times = times; this.values = values;
        this.sprites = sprites; this.dimensions = dimensions;
    }

    /// <summary>Child path from the animated object; empty for the object itself.</summary>
    public string path { get; }
    public AnimatedProperty property { get; }
    /// <summary>Key times in seconds, not decreasing.</summary>
    public IReadOnlyList<float> keyTimes => times;
    /// <summary>How many numbers the keys give (a position of [x, y] leaves z alone).</summary>
    public int dimensions { get; }

    internal readonly float[] times;
    internal readonly Vector4[] values;
    internal readonly Sprite?[]? sprites;

    /// <summary>True for properties that jump from key to key instead of blending.</summary>
    public bool steps => property is AnimatedProperty.Sprite or AnimatedProperty.Active;

    /// <summary>The index of the last key at or before <paramref name="t"/> (0 before the first key).</summary>
    internal int StepIndex(float t)
    {
        int i = 0;
        while (i + 1 < times.Length && times[i + 1] <= t) i++;
        return i;
    }

    /// <summary>The value at time <paramref name="t"/>, linear between keys.</summary>
    internal Vector4 Evaluate(float t)
    {
        if (t <= times[0]) return values[0];
        int last = times.Length - 1;
        if (t >= times[last]) return values[last];
        int i = 0;
        while (times[i + 1] < t) i++;
        float span = times[i + 1] - times[i];
        float f = span <= 0 ? 1f : (t - times[i]) / span;
        return Vector4.Lerp(values[i], values[i + 1], f);
    }

    public override string ToString() => $"{(path.Length == 0 ? "." : path)}.{property}";
}
