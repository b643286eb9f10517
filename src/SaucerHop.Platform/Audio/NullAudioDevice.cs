namespace SaucerHop.Platform;

/// <summary>
/// The silent device used headless, in tests and when no sound card is found. It plays
/// nothing, but keeps each voice "playing" for its clip's length of unscaled host time, so
/// code that waits for a sound to end behaves as with a real device.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    readonly GameTime time;
    /// <summary>Voices made ready at the start: more sounds at once than ever before allocate nothing.</summary>
    const int VoiceRoom = 64;
    readonly Dictionary<int, (double start, float length, bool loop)> voices = new(VoiceRoom);
    readonly List<int> finished = new(VoiceRoom);
    int nextId;

    public NullAudioDevice(GameTime time) { this.time = time; }

    public bool audible => false;
    public bool muted { get; set; }
    public float masterVolume { get; set; } = 1f;
    /// <summary>How many voices were started, for tests.</summary>
    public int playCount { get; private set; }
    /// <summary>The clip started last, for tests.</summary>
    public AudioClip? lastPlayed { get; private set; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++nextId;
        voices[id] = (time.realTime, clip.length, loop);
        playCount++;
        lastPlayed = clip;
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.loop ? v.length > 0 : time.realTime < v.start + v.length - 1e-9);

    public void SetVolume(int voice, float volume) { }

    public void Update()
    {
        foreach (var (id, _) in voices)
            if (!IsPlaying(id)) finished.Add(id);
        for (int i = 0; i < finished.Count; i++) voices.Remove(finished[i]);
        finished.Clear();
    }

    public void Dispose() => voices.Clear();
}
