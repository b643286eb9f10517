namespace SaucerHop.Platform;

/// <summary>
/// Plays clips from its object: one at a time with <see cref="Play"/>, overlapping with
/// <see cref="PlayOneShot"/>. Switching the object (or the source) off stops it; with
/// <see cref="playOnAwake"/> the clip starts when the object is created and each time it is
/// switched on again. Destroying the source stops its sounds.
/// </summary>
[Reusable]
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    /// <summary>0..1.</summary>
    public float volume = 1f;
    public bool playOnAwake;

    int voice;
    float appliedVolume;
    readonly List<int> oneShots = new();
    bool wasActive;
    AudioSystem? system;

    /// <summary>True while the clip started by <see cref="Play"/> or any one-shot is sounding.</summary>
    public bool isPlaying
    {
        get
        {
            var d = host.audio;
            if (voice != 0 && d.IsPlaying(voice)) return true;
            for (int i = 0; i < oneShots.Count; i++) if (d.IsPlaying(oneShots[i])) return true;
            return false;
        }
    }

    /// <summary>Starts <see cref="clip"/> from the beginning (stopping what Play started before).</summary>
    public void Play()
    {
        if (clip == null || !CanPlay()) return;
        var d = host.audio;
        if (voice != 0) d.Stop(voice);
        appliedVolume = Volume01(volume) * host.effectsVolume;
        voice = d.Play(clip, appliedVolume, loop);
    }

    /// <summary>Plays a clip once over whatever else sounds, at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanPlay()) return;
        var d = host.audio;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!d.IsPlaying(oneShots[i])) oneShots.RemoveAt(i);
        oneShots.Add(d.Play(oneShot, Volume01(volume * volumeScale) * host.effectsVolume, false));
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (IsDestroyed) return;
        var d = host.audio;
        if (voice != 0) { d.Stop(voice); voice = 0; }
        for (int i = 0; i < oneShots.Count; i++) d.Stop(oneShots[i]);
        oneShots.Clear();
    }

    bool CanPlay()
    {
        if (isActiveAndEnabled && !IsDestroyed) return true;
        host.log.Once($"audio-inactive\n{name}", LogLevel.Warning, $"cannot play a sound on '{name}': the object or its audio source is switched off");
        return false;
    }

    static float Volume01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>Passes a changed <see cref="volume"/> (or effects volume) on to the clip playing.</summary>
    internal void ApplyVolume(float effectsVolume)
    {
        if (voice == 0) return;
        // Compared after clamping: a volume above 1 would otherwise differ from the applied one every frame.
        var v = Volume01(volume) * effectsVolume;
        if (v == appliedVolume) return;
        appliedVolume = v;
        host.audio.SetVolume(voice, v);
    }

    protected override void Awake()
    {
        wasActive = true;
        if (playOnAwake && enabled) Play();
    }

    protected override void OnDestroy() => Stop();

    internal override void ResetForReuse(Component pristine)
    {
        base.ResetForReuse(pristine);
        oneShots.Clear();
    }

    internal override void OnAttached()
    {
        // A kept copy comes back with its scene's system (its pristine fields hold it): no look-up.
        if (system == null || system.scene != scene) system = scene.GetSystem<AudioSystem>();
        system.Add(this);
    }

    internal override void OnDetached()
    {
        system?.Remove(this);
        system = null;
    }

    internal override void OnActiveChanged(bool activeInHierarchy)
    {
        // Re-parenting reports the same state again: react to real changes only.
        if (activeInHierarchy == wasActive) return;
        wasActive = activeInHierarchy;
        if (!activeInHierarchy) Stop();
        else if (awoken && playOnAwake && enabled) Play();
    }

    internal override void OnEnabledChanged()
    {
        if (!enabled) Stop();
        else if (awoken && playOnAwake && sceneObject.activeInHierarchy) Play();
    }
}
