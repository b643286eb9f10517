using System.Runtime.InteropServices;
using Raylib_cs;

namespace SaucerHop.Platform;

/// <summary>
/// The sound card through raylib. Each clip is loaded once as a sound; every voice plays on an
/// alias of it (aliases share the samples), so one-shots of the same clip overlap. Aliases are
/// kept and reused, so steady play loads nothing. Raylib's audio is one per process: open one
/// of these at a time, from the window backend.
/// Every raylib call on a sound takes the lock the mixing thread holds while it mixes, so the
/// game asks as little as it can: a voice is known to play until its clip's length has passed
/// (held time not counted), and only then is raylib asked whether it has ended; a volume is set
/// only when it changes.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>At most this many voices of one clip sound at once; a further one takes over the oldest.</summary>
    const int MaxVoicesPerClip = 8;

    struct Slot
    {
        public Sound sound;
        public AudioClip clip;
        public bool alias;
        public int id;
        public bool busy;
        public bool loop;
        /// <summary>The volume raylib has for this sound (NaN before the first set).</summary>
        public float volume;
        /// <summary>Before this moment (<see cref="System.Diagnostics.Stopwatch"/> ticks) the voice cannot have ended.</summary>
        public long playsUntil;
        /// <summary>Paused by the hold, so its time stood still until the hold ended.</summary>
        public bool heldNow;
    }

    readonly Dictionary<AudioClip, Sound> loaded = new();
    Slot[] slots = new Slot[32];
    int slotCount;
    int nextId;
    bool mutedFlag;
    float master = 1f;
    bool disposed;
    bool held;
    /// <summary>When the sounds were held (paused), in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
    long heldSince;

    RaylibAudioDevice() { }

    /// <summary>Opens the default output, or returns null when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        try
        {
            bool ready = AlsaQuiet.While(() => { Raylib.InitAudioDevice(); return Raylib.IsAudioDeviceReady(); });
            if (!ready) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
        return new RaylibAudioDevice();
    }

    public bool audible => true;

    public bool muted
    {
        get => mutedFlag;
        set { mutedFlag = value; ApplyMaster(); }
    }

    public float masterVolume
    {
        get => master;
        set { master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); ApplyMaster(); }
    }

    void ApplyMaster() { if (!disposed) Raylib.SetMasterVolume(mutedFlag ? 0f : master); }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++nextId;
        if (disposed || clip.samples.Length == 0) return id;
        int s = TakeSlot(clip);
        ref var slot = ref slots[s];
        slot.id = id; slot.busy = true; slot.loop = loop; slot.heldNow = false;
        ApplyVolume(ref slot, volume);
        Raylib.PlaySound(slot.sound);
        slot.playsUntil = System.Diagnostics.Stopwatch.GetTimestamp() + Ticks(clip.length);
        return id;
    }

    int TakeSlot(AudioClip clip)
    {
        int count = 0, oldest = -1;
        for (int i = 0; i < slotCount; i++)
        {
            ref var s = ref slots[i];
            if (s.clip != clip) continue;
            count++;
            if (!s.busy) return i;
            if (oldest < 0 || s.id < slots[oldest].id) oldest = i;
        }
        if (count >= MaxVoicesPerClip)
        {
            Raylib.StopSound(slots[oldest].sound);
            return oldest;
        }
        if (slotCount == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        bool first = !loaded.TryGetValue(clip, out var baseSound);
        if (first) loaded[clip] = baseSound = Load(clip);
        slots[slotCount] = new Slot { clip = clip, alias = !first, sound = first ? baseSound : Raylib.LoadSoundAlias(baseSound), volume = float.NaN };
        return slotCount++;
    }

    static void ApplyVolume(ref Slot slot, float volume)
    {
        if (slot.volume.Equals(volume)) return;
        slot.volume = volume;
        Raylib.SetSoundVolume(slot.sound, volume);
    }

    /// <summary>A clip's length less a little (the mixer's own start delay and rounding), in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
    static long Ticks(float seconds) => (long)(Math.Max(0, seconds - 0.05) * System.Diagnostics.Stopwatch.Frequency);

    /// <summary>Whether a busy voice sounds: certainly before its clip's length has passed (unless held), else as raylib says.</summary>
    bool StillPlaying(ref Slot s) =>
        !s.heldNow && System.Diagnostics.Stopwatch.GetTimestamp() < s.playsUntil || Raylib.IsSoundPlaying(s.sound);

    /// <summary>Converts the clip to 16-bit PCM and hands it to raylib, which keeps its own copy.</summary>
    static Sound Load(AudioClip clip)
    {
        var samples = clip.samples;
        var pcm = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        try
        {
            for (int i = 0; i < samples.Length; i++)
                pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = pcm,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
        finally { NativeMemory.Free(pcm); }
    }

    int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < slotCount; i++) if (slots[i].busy && slots[i].id == id) return i;
        return -1;
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i < 0) return;
        Raylib.StopSound(slots[i].sound);
        slots[i].busy = false;
    }

    public bool IsPlaying(int voice)
    {
        int i = Find(voice);
        return i >= 0 && (slots[i].loop || StillPlaying(ref slots[i]));
    }

    public void SetVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i < 0) return;
        ApplyVolume(ref slots[i], volume);
    }

    public void SetPaused(bool paused)
    {
        if (disposed || paused == held) return;
        held = paused;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (paused) heldSince = now;
        for (int i = 0; i < slotCount; i++)
        {
            if (!slots[i].busy) continue;
            if (paused)
            {
                slots[i].heldNow = true;
                Raylib.PauseSound(slots[i].sound);
            }
            else
            {
                // Held time does not count towards a clip's length.
                if (slots[i].heldNow) slots[i].playsUntil += now - heldSince;
                slots[i].heldNow = false;
                Raylib.ResumeSound(slots[i].sound);
            }
        }
    }

    public void Update()
    {
        // A held voice is not playing, but it has not ended either.
        if (disposed || held) return;
        for (int i = 0; i < slotCount; i++)
        {
            ref var s = ref slots[i];
            if (!s.busy || StillPlaying(ref s)) continue;
            if (s.loop)
            {
                Raylib.PlaySound(s.sound);
                s.playsUntil = System.Diagnostics.Stopwatch.GetTimestamp() + Ticks(s.clip.length);
            }
            else s.busy = false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < slotCount; i++)
        {
            Raylib.StopSound(slots[i].sound);
            if (slots[i].alias) Raylib.UnloadSoundAlias(slots[i].sound);
        }
        foreach (var s in loaded.Values) Raylib.UnloadSound(s);
        loaded.Clear();
        slotCount = 0;
        Raylib.CloseAudioDevice();
    }
}
