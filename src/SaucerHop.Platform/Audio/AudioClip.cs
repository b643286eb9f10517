namespace SaucerHop.Platform;

/// <summary>A mono sound: samples from -1 to 1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name; this.samples = samples; this.sampleRate = sampleRate;
    }

    public string name { get; }
    public float[] samples { get; }
    public int sampleRate { get; }
    public float length => sampleRate == 0 ? 0 : (float)samples.Length / sampleRate;
    /// <summary>Device-side sound handle, set by the audio backend.</summary>
    internal object? handle;

    public override string ToString() => name;
}
