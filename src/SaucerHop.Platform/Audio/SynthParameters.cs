namespace SaucerHop.Platform;

/// <summary>What the synthesizer makes a sound from (the keys of a sound file). Times in seconds, frequencies in Hz.</summary>
public sealed class SynthParameters
{
    public SynthWave wave = SynthWave.Square;
    /// <summary>Start frequency.</summary>
    public float frequency = 440f;
    /// <summary>Frequency change per second, may be negative; the frequency never goes below <see cref="Synth.MinFrequency"/>.</summary>
    public float slide;
    public float attack = 0.005f;
    public float sustain = 0.1f;
    public float decay = 0.1f;
    /// <summary>Vibrato depth as a fraction of the frequency.</summary>
    public float vibratoDepth;
    /// <summary>Vibrato rate.</summary>
    public float vibratoRate;
    /// <summary>Square waves: the fraction of each period spent high.</summary>
    public float duty = 0.5f;
    /// <summary>Peak amplitude, 0..1.</summary>
    public float volume = 0.5f;
    /// <summary>At this time (if set) the frequency is multiplied by <see cref="jumpRatio"/>: the second note of a pickup chime.</summary>
    public float? jumpTime;
    public float jumpRatio = 1f;

    public float length => attack + sustain + decay;
}
