/*
 * Pins down how `AudioSource` drives an audio device and how the host swaps devices. Timing tests
 * use the host's silent device with a fixed frame length, while the others install a
 * `RecordingDevice` and compare its call list, where order and count both matter. The last test
 * tries the real sound card and accepts either outcome, so it also passes on a machine without
 * one.
 */
namespace SaucerHop.Platform.Tests;

public class AudioSourceTests
{
    /// <summary>A silent device that also notes what it was asked to do.</summary>
    sealed class RecordingDevice : IAudioDevice
    {
        /// <summary>
        /// Voice numbers and playing state come from this silent device, which runs on the host's
        /// clock; the recorder itself only adds notes.
        /// </summary>
        readonly NullAudioDevice inner;
        public readonly List<string> calls = new();
        public RecordingDevice(GameHost host) { inner = new NullAudioDevice(host.time); }
        public bool audible => false;
        public bool muted { get; set; }
        public float masterVolume { get; set; } = 1f;
        /// <summary>
        /// The note holds the volume as it reaches the device, rounded to two decimals, so the
        /// expected lists show source volume and one-shot scale already multiplied.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop) { calls.Add($"play {clip.name} {volume:0.##}{(loop ? " loop" : "")}"); return inner.Play(clip, volume, loop); }
        public void Stop(int voice) { calls.Add("stop"); inner.Stop(voice); }
        public bool IsPlaying(int voice) => inner.IsPlaying(voice);
        /// <summary>
        /// Only noted, not passed to the inner device, because no test reads a voice's volume back.
        /// </summary>
        public void SetVolume(int voice, float volume) => calls.Add($"volume {volume:0.##}");
        public void Update() => inner.Update();
        public void Dispose() { }
    }

    /// <summary>A clip of exactly 0.5 s.</summary>
    static readonly AudioClip halfSecond = new("half", new float[22050]);
    /// <summary>
    /// At 44100 samples a second this lasts 0.1 s, and its own name tells one-shots from the main
    /// clip in the call list.
    /// </summary>
    static readonly AudioClip other = new("other", new float[4410]);

    /// <summary>
    /// The caller owns the returned host. A tuple isn't disposed by itself, hence the `using var _
    /// = t` in the tests that call this.
    /// </summary>
    static (TestHost t, AudioSource source) Source()
    {
        var t = new TestHost();
        // An eighth of a second is exact in binary, so four frames add up to exactly the 0.5 s of
        // the clip, with no rounding drift.
        t.host.SetFrameLength(0.125f);
        var source = t.scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.clip = halfSecond;
        return (t, source);
    }

    [Fact]
    public void On_the_silent_device_a_clip_plays_for_its_length_of_unscaled_time()
    {
        var (t, s) = Source();
        using var _ = t;
        Assert.False(s.isPlaying);
        s.Play();
        Assert.True(s.isPlaying);
        t.host.time.timeScale = 0; // sound keeps going while the game is paused
        // Three frames make 0.375 s, still inside the clip; the fourth reaches 0.5 s and ends it.
        t.Frames(3);
        Assert.True(s.isPlaying);
        t.Frames(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        var (t, s) = Source();
        using var _ = t;
        s.loop = true;
        s.Play();
        // Twenty frames are 2.5 s, five times the clip's length, so only looping can keep it
        // playing.
        t.Frames(20);
        Assert.True(s.isPlaying);
        s.Stop();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_Stop_silences_them_all()
    {
        var (t, s) = Source();
        using var _ = t;
        var device = new RecordingDevice(t.host);
        t.host.UseAudioDevice(device);
        s.volume = 0.8f;
        s.PlayOneShot(other, 0.5f);
        s.PlayOneShot(other);
        // A null one-shot is ignored: it leaves no entry in the call list below.
        s.PlayOneShot(null);
        Assert.True(s.isPlaying);
        s.Play();
        s.Play(); // a second Play restarts the clip, the one-shots go on
        s.Stop();
        Assert.False(s.isPlaying);
        // The first volume is 0.8 × 0.5 = 0.4. The first "stop" belongs to the second `Play`,
        // which ends the main clip before restarting it. The last three come from `Stop`: two
        // one-shots and the clip, all still alive because no frame has run.
        Assert.Equal(new[] { "play other 0.4", "play other 0.8", "play half 0.8", "stop", "play half 0.8", "stop", "stop", "stop" }, device.calls);
    }

    [Fact]
    public void Nothing_to_play_or_nowhere_to_play_does_not_throw()
    {
        var (t, s) = Source();
        using var _ = t;
        s.clip = null;
        s.Play();
        s.Stop();
        Assert.False(s.isPlaying);
        s.clip = halfSecond;
        s.sceneObject.SetActive(false);
        s.Play();
        s.Play();
        Assert.False(s.isPlaying);
        // `Play` was called twice on the inactive object, yet only one warning naming it may
        // appear, so a repeated call can't flood the log.
        Assert.Single(t.host.log.Entries, e => e.level == LogLevel.Warning && e.message.Contains("Speaker"));
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_again_each_time_it_is_switched_on()
    {
        using var t = new TestHost();
        var device = new RecordingDevice(t.host);
        t.host.UseAudioDevice(device);
        // The batch holds back the creation hook until `EndBatch`. Without it the object would
        // wake before it had a clip or `playOnAwake`, and nothing would start.
        t.scene.BeginBatch();
        var o = t.scene.CreateObject("Hop");
        var s = o.AddComponent<AudioSource>();
        s.clip = other;
        s.playOnAwake = true;
        s.loop = true;
        Assert.Empty(device.calls); // settings are applied before the creation hook
        t.scene.EndBatch();
        Assert.True(s.isPlaying);

        o.SetActive(false);
        Assert.False(s.isPlaying);
        o.transform.SetParent(null); // re-parenting reports the same state: no effect
        o.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.Equal(new[] { "play other 1 loop", "stop", "play other 1 loop" }, device.calls);
    }

    [Fact]
    public void Destroying_the_source_stops_its_sound_and_volume_changes_reach_the_device()
    {
        var (t, s) = Source();
        using var _ = t;
        var device = new RecordingDevice(t.host);
        t.host.UseAudioDevice(device);
        s.loop = true;
        s.Play();
        s.volume = 0.25f;
        // A frame runs after the volume change and another after `Destroy`, so the test accepts
        // work done at once or during the next frame.
        t.Frames(1);
        t.scene.Destroy(s.sceneObject);
        t.Frames(1);
        Assert.Equal(new[] { "play half 1 loop", "volume 0.25", "stop" }, device.calls);
    }

    [Fact]
    public void Replacing_the_device_keeps_mute_and_volume()
    {
        using var t = new TestHost();
        // Both values differ from the new device's own defaults, unmuted and 1, so they can only
        // arrive by being carried over in `UseAudioDevice`.
        t.host.audio.muted = true;
        t.host.audio.masterVolume = 0.3f;
        var device = new RecordingDevice(t.host);
        t.host.UseAudioDevice(device);
        Assert.True(device.muted);
        Assert.Equal(0.3f, device.masterVolume);
    }

    [Fact]
    public void Opening_the_sound_card_either_works_or_leaves_the_game_silent_with_one_warning()
    {
        using var t = new TestHost();
        // Opened unmuted (a muted start never opens the card), then muted before anything plays.
        bool audible = t.host.UseRaylibAudio(mute: false);
        t.host.audio.muted = true;
        bool again = t.host.UseRaylibAudio(mute: true);
        // The second call must report the same result as the first, and the count below shows that
        // it adds no second warning.
        Assert.Equal(audible, again);
        Assert.Equal(audible, t.host.audio.audible);
        Assert.True(t.host.audio.muted);
        int warnings = t.host.log.Entries.Count(e => e.level == LogLevel.Warning && e.message.Contains("no audio device"));
        Assert.Equal(audible ? 0 : 1, warnings);

        // No assertion follows: the point is that playing, overlapping and stopping don't throw,
        // with or without a card.
        var s = t.scene.CreateObject("Speaker").AddComponent<AudioSource>();
        s.clip = Synth.Render(new SynthParameters(), "beep");
        s.Play();
        s.PlayOneShot(s.clip);
        t.Frames(2);
        s.Stop();
    }
}
