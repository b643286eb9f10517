namespace SaucerHop.Platform;

/// <summary>Plays clips from its object: one at a time with Play, overlapping with PlayOneShot.</summary>
public sealed partial class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public bool playOnAwake;

    public bool isPlaying => IsPlaying();

    public void Play() => OnPlay();
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f) { if (oneShot != null) OnPlayOneShot(oneShot, volumeScale); }
    public void Stop() => OnStop();

    partial void OnPlay();
    partial void OnPlayOneShot(AudioClip c, float volumeScale);
    partial void OnStop();
    bool IsPlaying() { bool p = false; OnIsPlaying(ref p); return p; }
    partial void OnIsPlaying(ref bool playing);
}
