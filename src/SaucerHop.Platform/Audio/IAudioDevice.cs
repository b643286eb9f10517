namespace SaucerHop.Platform;

/// <summary>
/// Where a host's sounds go: the sound card, or nowhere. Sounds are played as voices named by
/// an id (never 0); a voice ends by itself when its clip is over unless it loops.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound reaches a real output.</summary>
    bool audible { get; }
    /// <summary>Silences everything without stopping it.</summary>
    bool muted { get; set; }
    /// <summary>Multiplies every voice's volume, 0..1.</summary>
    float masterVolume { get; set; }

    /// <summary>Starts a clip at a volume (0..1); returns the voice id.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Once per frame: looping voices start over, finished ones are freed.</summary>
    void Update();
    /// <summary>Holds every voice where it is (the game is paused) or lets them go on; silent devices have nothing to hold.</summary>
    void SetPaused(bool paused) { }
}
