using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// One shared sound player that survives scene loads: the first one stays, copies that later
/// scenes bring along remove themselves. The program-wide instance lives in the host's
/// <see cref="ProgramState"/>.
/// </summary>
public sealed class AudioManager : Component
{
    public AudioSource? sharedAudioSource;

    /// <summary>The live shared player of this program, or none.</summary>
    public AudioManager? Instance
    {
        get => ProgramState.Of(host).audioManager;
        private set => ProgramState.Of(host).audioManager = value;
    }

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(sceneObject);
            return;
        }

        Instance = this;
        KeepAcrossSceneLoads(sceneObject);

        sharedAudioSource = sceneObject.AddComponent<AudioSource>();
        sharedAudioSource.playOnAwake = false;
        sharedAudioSource.loop = false;
    }

    /// <summary>Plays the clip once over whatever the player is playing. Bound by scenes.</summary>
    public void PlaySharedSound(AudioClip? clip)
    {
        if (clip != null)
            sharedAudioSource!.PlayOneShot(clip);
    }
}
