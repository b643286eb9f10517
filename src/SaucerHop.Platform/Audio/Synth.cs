namespace SaucerHop.Platform;

/// <summary>
/// Renders short arcade sounds from a few parameters: one oscillator with a frequency slide,
/// an optional pitch jump, vibrato and a linear attack/sustain/decay envelope. Mono floats.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;
    /// <summary>Slides and vibrato never take the frequency below this.</summary>
    public const float MinFrequency = 10f;
    /// <summary>Noise holds this many random values per period, so its pitch follows the frequency.</summary>
    const int NoiseSteps = 32;

    /// <summary>Renders a clip. Noise comes from a generator seeded by <paramref name="name"/>, so a sound renders the same every run.</summary>
    public static AudioClip Render(SynthParameters p, string name)
    {
        int count = (int)Math.Round(Math.Max(0f, p.length) * SampleRate);
        var samples = new float[count];
        uint seed = Seed(name);
        var noise = new float[NoiseSteps];
        FillNoise(noise, ref seed);
        double phase = 0;
        float duty = Math.Clamp(p.duty, 0.01f, 0.99f);
        float volume = Math.Clamp(p.volume, 0f, 1f);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float f = p.frequency + p.slide * t;
            if (p.jumpTime is { } jt && t >= jt) f *= p.jumpRatio;
            f = MathF.Max(MinFrequency, f);
            if (p.vibratoDepth != 0f) f = MathF.Max(MinFrequency, f * (1f + p.vibratoDepth * MathF.Sin(2f * MathF.PI * p.vibratoRate * t)));

            float ph = (float)phase;
            float v = p.wave switch
            {
                SynthWave.Square => ph < duty ? 1f : -1f,
                SynthWave.Saw => 2f * ph - 1f,
                SynthWave.Sine => MathF.Sin(2f * MathF.PI * ph),
                SynthWave.Triangle => 4f * MathF.Abs(ph - 0.5f) - 1f,
                _ => noise[Math.Min(NoiseSteps - 1, (int)(ph * NoiseSteps))],
            };
            samples[i] = v * Envelope(p, t) * volume;

            phase += f / SampleRate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                if (p.wave == SynthWave.Noise) FillNoise(noise, ref seed);
            }
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Linear rise over the attack, full over the sustain, linear fall to 0 over the decay.</summary>
    static float Envelope(SynthParameters p, float t)
    {
        if (t < p.attack) return t / p.attack;
        t -= p.attack;
        if (t < p.sustain) return 1f;
        t -= p.sustain;
        return p.decay <= 0f ? 0f : Math.Clamp(1f - t / p.decay, 0f, 1f);
    }

    static void FillNoise(float[] into, ref uint state)
    {
        for (int i = 0; i < into.Length; i++)
        {
            // xorshift32: small, fast and the same on every machine.
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            into[i] = (state / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    /// <summary>FNV-1a of the name (string.GetHashCode differs between runs); never 0, which xorshift cannot leave.</summary>
    static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return h == 0 ? 1u : h;
    }
}
