/*
 * Turns the YAML text of a sound file into synthesizer parameters and, through Parse, into a
 * rendered clip. ParseParameters starts from the defaults of SynthParameters and overwrites them
 * key by key, while one YamlChecks object gathers the mistakes. Number is the shared path for the
 * range-checked values. Rendering starts only after ParseParameters has returned, so Synth.Render
 * never runs on a file with reported mistakes.
 */
using YamlDotNet.RepresentationModel;

namespace SaucerHop.Platform;

/// <summary>Reads synthesizer parameter files (Content/sounds/*.yaml) and renders them to clips.</summary>
public static class SoundFile
{
    /// <summary>Longest sound a file may describe, in seconds (anything longer is a typo).</summary>
    public const float MaxLength = 10f;

    /// <summary>Parses and renders one sound file. Throws <see cref="ContentException"/> with every mistake found.</summary>
    public static AudioClip Parse(string text, string name, string file) => Synth.Render(ParseParameters(text, file), name);

    /// <summary>Reads the parameters of one sound file without rendering it.</summary>
    public static SynthParameters ParseParameters(string text, string file)
    {
        // Mistakes are recorded here instead of thrown at once, so one run can report several; p
        // may hold fallback values until the check at the end.
        var y = new YamlChecks(file);
        var p = new SynthParameters();
        var root = y.Load(text);
        if (root != null && y.Mapping(root, "a sound file") is { } map)
        {
            y.OnlyKeys(map, "a sound file", "wave", "frequency", "slide", "attack", "sustain", "decay", "vibrato", "duty", "volume", "jump");
            if (YamlChecks.Get(map, "wave") is { } waveNode)
            {
                var w = YamlChecks.Scalar(waveNode);
                switch (w)
                {
                    case "square": p.wave = SynthWave.Square; break;
                    case "saw": p.wave = SynthWave.Saw; break;
                    case "sine": p.wave = SynthWave.Sine; break;
                    case "triangle": p.wave = SynthWave.Triangle; break;
                    case "noise": p.wave = SynthWave.Noise; break;
                    default: y.Error(waveNode, $"unknown wave '{YamlChecks.Describe(waveNode)}' (known: square, saw, sine, triangle, noise)"); break;
                }
            }
            else y.Error(map, "missing 'wave'");

            if (YamlChecks.Get(map, "frequency") is { } freqNode)
            {
                p.frequency = y.Float(freqNode, "'frequency'", p.frequency);
                if (p.frequency < Synth.MinFrequency) y.Error(freqNode, $"'frequency' must be at least {Synth.MinFrequency} Hz");
            }
            else y.Error(map, "missing 'frequency'");

            // Infinite bounds leave the slide unrestricted, so it can fall as well as rise; Synth
            // keeps the resulting frequency at MinFrequency or above.
            p.slide = Number(y, map, "slide", p.slide, float.NegativeInfinity, float.PositiveInfinity);
            p.attack = Number(y, map, "attack", p.attack, 0, MaxLength);
            p.sustain = Number(y, map, "sustain", p.sustain, 0, MaxLength);
            p.decay = Number(y, map, "decay", p.decay, 0, MaxLength);
            p.duty = Number(y, map, "duty", p.duty, 0.01f, 0.99f);
            p.volume = Number(y, map, "volume", p.volume, 0, 1);
            // The limits above hold for each part alone, so the sum needs its own check: 4 + 4 + 4
            // passes three times but gives 12 s. Omitted parts count with their defaults.
            if (p.length <= 0) y.Error(map, "the sound has no length: attack + sustain + decay must be above 0");
            else if (p.length > MaxLength) y.Error(map, $"the sound is longer than {MaxLength} s");

            // A key with a null value counts as absent. Depth or rate left out becomes 0, and
            // either one at 0 leaves the pitch steady.
            if (YamlChecks.Get(map, "vibrato") is { } vib && !YamlChecks.IsNull(vib) && y.Mapping(vib, "'vibrato'") is { } vm)
            {
                y.OnlyKeys(vm, "'vibrato'", "depth", "rate");
                p.vibratoDepth = Number(y, vm, "depth", 0, 0, 1);
                p.vibratoRate = Number(y, vm, "rate", 0, 0, 1000);
            }
            if (YamlChecks.Get(map, "jump") is { } jump && !YamlChecks.IsNull(jump) && y.Mapping(jump, "'jump'") is { } jm)
            {
                y.OnlyKeys(jm, "'jump'", "time", "ratio");
                // Both keys are required because a non-null jumpTime is what switches the jump on
                // in Synth. The fallbacks below only let checking continue; the recorded error
                // stops them from reaching a caller.
                if (YamlChecks.Get(jm, "time") == null) y.Error(jm, "'jump' needs a 'time'");
                if (YamlChecks.Get(jm, "ratio") == null) y.Error(jm, "'jump' needs a 'ratio'");
                p.jumpTime = Number(y, jm, "time", 0, 0, MaxLength);
                p.jumpRatio = Number(y, jm, "ratio", 1, 0.01f, 100);
            }
        }
        if (y.errors.Count > 0) throw new ContentException(y.errors);
        return p;
    }

    /// <summary>
    /// Returns the fallback for a missing key silently, but for a non-number or an out-of-range
    /// value with an error. Both bounds are allowed: a volume of 1 is kept, while 1.5 is reported
    /// and the default 0.5 stands in.
    /// </summary>
    static float Number(YamlChecks y, YamlMappingNode map, string key, float fallback, float min, float max)
    {
        if (YamlChecks.Get(map, key) is not { } node) return fallback;
        if (!YamlChecks.TryFloat(node, out var v)) { y.Error(node, $"'{key}' must be a number, not '{YamlChecks.Describe(node)}'"); return fallback; }
        if (v < min || v > max)
        {
            y.Error(node, float.IsInfinity(max) ? $"'{key}' must be at least {min}" : $"'{key}' must be from {min} to {max}, not {v}");
            return fallback;
        }
        return v;
    }
}
