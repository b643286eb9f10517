/*
 * Tests the YAML format for synthesized sounds: which values and defaults come out, and how
 * mistakes are reported. `SoundFile.Parse` goes all the way to a rendered clip, while
 * `ParseParameters` stops at the parameters, so defaults can be read directly. Errors arrive
 * together in one `ContentException`, each with its file, line and message.
 */
namespace SaucerHop.Platform.Tests;

public class SoundFileTests
{
    [Fact]
    public void A_file_renders_with_its_parameters_and_defaults()
    {
        var clip = SoundFile.Parse("""
            # a hop
            wave: square
            frequency: 440
            slide: -600
            attack: 0.005
            sustain: 0.06
            decay: 0.12
            vibrato: { depth: 0.1, rate: 8 }
            duty: 0.25
            volume: 0.5
            jump: { time: 0.05, ratio: 1.5 }
            """, "hop", "sounds/hop.yaml");
        Assert.Equal("hop", clip.name);
        // Attack, sustain and decay add up to 0.185 s. Slide, vibrato and jump bend the pitch but
        // must not change the length.
        Assert.Equal((int)Math.Round(0.185 * 44100), clip.samples.Length);

        var p = SoundFile.ParseParameters("wave: noise\nfrequency: 100", "sounds/x.yaml");
        Assert.Equal(SynthWave.Noise, p.wave);
        Assert.Equal(0.5f, p.volume);
        Assert.Null(p.jumpTime);
    }

    [Theory]
    [InlineData("frequency: 440", 1, "missing 'wave'")]
    [InlineData("wave: square\nfrequency: 440\nwave: sine", 3, "not valid YAML")]
    [InlineData("wave: organ\nfrequency: 440", 1, "unknown wave 'organ'")]
    [InlineData("wave: sine", 1, "missing 'frequency'")]
    [InlineData("wave: sine\nfrequency: 2", 2, "at least 10")]
    [InlineData("wave: sine\nfrequency: high", 2, "must be a number")]
    [InlineData("wave: sine\nfrequency: 440\nvolume: 1.5", 3, "'volume' must be from 0 to 1")]
    [InlineData("wave: sine\nfrequency: 440\nduty: 1", 3, "'duty' must be from")]
    [InlineData("wave: sine\nfrequency: 440\ndecay: -0.1", 3, "'decay' must be from")]
    [InlineData("wave: sine\nfrequency: 440\nattack: 0\nsustain: 0\ndecay: 0", 1, "has no length")]
    [InlineData("wave: sine\nfrequency: 440\nsustain: 30", 3, "'sustain' must be from")]
    [InlineData("wave: sine\nfrequency: 440\npitch: 3", 3, "unknown key 'pitch'")]
    [InlineData("wave: sine\nfrequency: 440\nvibrato:\n  depth: 0.1\n  speed: 3", 5, "unknown key 'speed'")]
    [InlineData("wave: sine\nfrequency: 440\nvibrato: 3", 3, "'vibrato' must be a mapping")]
    [InlineData("wave: sine\nfrequency: 440\njump: { time: 0.1 }", 3, "needs a 'ratio'")]
    [InlineData("- wave: sine", 1, "must be a mapping")]
    [InlineData("wave: [sine", 1, "not valid YAML")]
    public void A_mistake_is_reported_with_its_file_and_line(string yaml, int line, string message)
    {
        var e = Assert.Throws<ContentException>(() => SoundFile.Parse(yaml, "bad", "sounds/bad.yaml"));
        // Looks for one matching error among those reported, so a row may cause further errors
        // without failing.
        Assert.Contains(e.errors, x => x.file == "sounds/bad.yaml" && x.line == line && x.message.Contains(message));
    }

    [Fact]
    public void Every_mistake_of_a_file_is_reported_at_once()
    {
        var e = Assert.Throws<ContentException>(() => SoundFile.Parse("wave: organ\nfrequency: 1\nvolume: 9\nloud: true", "bad", "sounds/bad.yaml"));
        // Lines are sorted because the order of reporting is left open, but there must be exactly
        // one error for each of the four lines.
        Assert.Equal(new[] { 1, 2, 3, 4 }, e.errors.Select(x => x.line).OrderBy(l => l));
    }
}
