namespace SaucerHop.Platform;

/// <summary>The scene's audio sources: once per frame the device is updated and changed volumes are passed on.</summary>
internal sealed class AudioSystem : SceneSystem
{
    readonly List<AudioSource> sources = new();

    public void Add(AudioSource s) => sources.Add(s);
    public void Remove(AudioSource s) => sources.Remove(s);

    internal override int Order => 100;

    internal override void AfterLateUpdate(float dt)
    {
        // The effects volume is the host's, the same for every source of the frame.
        var host = scene.host;
        float effects = host.effectsVolume;
        for (int i = 0; i < sources.Count; i++) sources[i].ApplyVolume(effects);
        host.UpdateAudio();
    }

    internal override void Unload() => sources.Clear();
}
