namespace SaucerHop.Platform;

public sealed partial class GameHost
{
    IAudioDevice audioDevice;
    int audioUpdatedFrame = -1;

    /// <summary>Where sounds go: silent until the window backend opens the sound card.</summary>
    public IAudioDevice audio => audioDevice;

    /// <summary>
    /// Opens the sound card through raylib. Without one the game stays silent and logs one
    /// warning; returns whether sound is audible.
    /// </summary>
    public bool UseRaylibAudio(bool mute = false) => UseRaylibAudio(mute, null);

    /// <param name="opening">The sound card already being opened on another thread (the window opens it while
    /// raylib opens the window), or null to open it here.</param>
    internal bool UseRaylibAudio(bool mute, Task<RaylibAudioDevice?>? opening)
    {
        if (audioDevice is RaylibAudioDevice) { audioDevice.muted = mute; return true; }
        // Muted from the start: the sound card is never opened at all.
        if (mute)
        {
            audioDevice.muted = true;
            log.Info("sound off (--mute): the audio device is not opened");
            return false;
        }
        var device = opening != null ? opening.GetAwaiter().GetResult() : RaylibAudioDevice.TryOpen();
        if (device == null)
        {
            log.Once("audio-no-device", LogLevel.Warning, "no audio device found: the game runs without sound");
            audioDevice.muted = mute;
            return false;
        }
        UseAudioDevice(device);
        device.muted = mute;
        return true;
    }

    /// <summary>Passes the volume settings on to the device; the effects volume reaches each source as it plays.</summary>
    public void ApplyAudioSettings()
    {
        audioDevice.masterVolume = settings.masterVolume;
        effectsVolume = settings.effectsVolume;
    }

    /// <summary>The effects volume in force (0..1): every audio source's voices are scaled by it.</summary>
    public float effectsVolume { get; private set; } = 1f;

    /// <summary>Replaces the audio device (keeping the volume and mute settings); the old one is closed.</summary>
    public void UseAudioDevice(IAudioDevice device)
    {
        var old = audioDevice;
        if (ReferenceEquals(old, device)) return;
        device.masterVolume = old.masterVolume;
        device.muted = old.muted;
        audioDevice = device;
        old.Dispose();
    }

    /// <summary>Once per frame (the scene's audio sources call it after the animators): loops restart, finished voices are freed.</summary>
    public void UpdateAudio()
    {
        if (audioUpdatedFrame == time.frameCount) return;
        audioUpdatedFrame = time.frameCount;
        audioDevice.Update();
    }
}
