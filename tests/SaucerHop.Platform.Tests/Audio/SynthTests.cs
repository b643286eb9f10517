/*
 * Tests `Synth.Render` by measuring the samples it returns: length, peak, silence at both ends,
 * and pitch. Pitch is measured by `Rises`, which counts upward zero crossings in a time window and
 * compares them with frequency × time. `Tone` supplies the common envelope, and the windows are
 * placed to fit it.
 */
namespace SaucerHop.Platform.Tests;

public class SynthTests
{
    /// <summary>
    /// The envelope lasts 0.31 s, with the sustain from 0.01 to 0.21 s. Changing these times means
    /// moving the windows in the tests below.
    /// </summary>
    static SynthParameters Tone(SynthWave wave = SynthWave.Sine, float frequency = 440, float slide = 0) => new()
    {
        wave = wave, frequency = frequency, slide = slide, attack = 0.01f, sustain = 0.2f, decay = 0.1f, volume = 0.5f,
    };

    /// <summary>Sign changes from below to above zero in a window of seconds: twice... once per period.</summary>
    static int Rises(float[] s, float from, float to)
    {
        int n = 0;
        // Starts one sample late because each step looks back at `i - 1`, which would be out of
        // range for a window starting at 0.
        for (int i = (int)(from * Synth.SampleRate) + 1; i < (int)(to * Synth.SampleRate); i++)
            if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    [Theory]
    [InlineData(0.005f, 0.06f, 0.12f)]
    [InlineData(0f, 0.1f, 0f)]
    [InlineData(0.2f, 0f, 0.3f)]
    public void A_clip_lasts_attack_plus_sustain_plus_decay_at_44100_hz(float attack, float sustain, float decay)
    {
        var clip = Synth.Render(new SynthParameters { attack = attack, sustain = sustain, decay = decay }, "t");
        Assert.Equal(44100, clip.sampleRate);
        Assert.Equal((int)Math.Round((attack + sustain + decay) * 44100), clip.samples.Length);
    }

    [Theory]
    [InlineData(SynthWave.Square)]
    [InlineData(SynthWave.Saw)]
    [InlineData(SynthWave.Sine)]
    [InlineData(SynthWave.Triangle)]
    [InlineData(SynthWave.Noise)]
    public void Every_wave_peaks_close_to_its_volume_and_never_above(SynthWave wave)
    {
        var samples = Synth.Render(Tone(wave), "peak").samples;
        float peak = samples.Max(MathF.Abs);
        // The tiny excess over 0.5 allows for float rounding; the lower bound catches a wave that
        // comes out too quiet.
        Assert.InRange(peak, 0.4f, 0.5f + 1e-6f);
        Assert.Equal(0f, samples[0]); // the attack starts from silence
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.01f); // and the decay ends in it
    }

    [Fact]
    public void The_frequency_sets_the_rate_of_zero_crossings_and_a_slide_changes_it()
    {
        Assert.InRange(Rises(Synth.Render(Tone(), "f").samples, 0.01f, 0.21f), 86, 90); // 440 Hz over 0.2 s

        var up = Synth.Render(Tone(frequency: 200, slide: 2000), "up").samples;
        // With a slide in hertz per second, the pitch averages about 270 Hz in the early window
        // and 650 Hz in the late one: some 13 rises against 32.
        Assert.True(Rises(up, 0.2f, 0.25f) > 2 * Rises(up, 0.01f, 0.06f));

        // Falling past the floor holds at 10 Hz instead of turning round.
        var down = Synth.Render(Tone(frequency: 400, slide: -8000), "down").samples;
        // A fall of 8000 Hz a second from 400 Hz reaches the floor after about 0.05 s, well before
        // the window. At 10 Hz, 0.2 s holds two periods.
        Assert.InRange(Rises(down, 0.1f, 0.3f), 1, 3);
    }

    [Fact]
    public void A_pitch_jump_multiplies_the_frequency_from_its_time()
    {
        var p = Tone(frequency: 400);
        p.jumpTime = 0.1f;
        p.jumpRatio = 2f;
        var s = Synth.Render(p, "jump").samples;
        // 400 Hz over 0.08 s gives 32 rises, and 64 once doubled. Both windows stay 0.01 s clear
        // of the jump.
        Assert.InRange(Rises(s, 0.01f, 0.09f), 31, 33);
        Assert.InRange(Rises(s, 0.11f, 0.19f), 63, 65);
    }

    [Fact]
    public void Noise_is_the_same_every_render_of_a_name_and_differs_between_names()
    {
        var p = Tone(SynthWave.Noise, 2000);
        var a = Synth.Render(p, "crash").samples;
        Assert.Equal(a, Synth.Render(p, "crash").samples);
        Assert.NotEqual(a, Synth.Render(p, "explosion").samples);
        // Rules out a constant or a two-level signal, which would pass the equality check above.
        Assert.True(a.Distinct().Count() > 100);
    }

    [Fact]
    public void Vibrato_wobbles_the_pitch_around_the_frequency()
    {
        var p = Tone(frequency: 400);
        p.vibratoDepth = 0.5f;
        p.vibratoRate = 5; // a full wobble per 0.2 s: faster in the first half, slower in the second
        var s = Synth.Render(p, "vib").samples;
        // At a steady 400 Hz both halves would hold about 40 rises, so a lead of more than 10
        // can't come from counting at the window edges.
        Assert.True(Rises(s, 0.0f, 0.1f) > Rises(s, 0.1f, 0.2f) + 10);
    }
}
