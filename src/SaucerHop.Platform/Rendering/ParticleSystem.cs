using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// Emits small square particles from its object's position, as a burst or continuously.
/// Particles live in world space: moving the object later does not move them.
/// </summary>
[Reusable]
public sealed class ParticleSystem : Component
{
    /// <summary>Creation order among the scene's drawables: equal sorting orders draw by it.</summary>
    internal long drawSequence;
    /// <summary>In its render system's lists of drawables and particle systems (kept by the system).</summary>
    internal bool listed;

    public bool playOnAwake = true;
    /// <summary>Start again (with a new burst) each time <see cref="duration"/> runs out.</summary>
    public bool loop;
    /// <summary>Particles emitted at once when playing starts (and at every loop).</summary>
    public int burst = 20;
    /// <summary>Particles per second while playing (0: burst only).</summary>
    public float rate;
    /// <summary>Seconds the system emits for, per loop.</summary>
    public float duration = 1f;
    /// <summary>Seconds each particle lives.</summary>
    public float lifetime = 0.6f;
    /// <summary>Start speed in world units per second.</summary>
    public float speed = 3f;
    /// <summary>Each particle's start speed is <see cref="speed"/> times a random factor from 1 − this to 1 (0: all alike).</summary>
    public float speedVariance;
    /// <summary>Spread of the emission direction in degrees around the object's up (360: all round).</summary>
    public float spread = 360f;
    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float gravity;
    /// <summary>Side of a particle in world units.</summary>
    public float size = 0.12f;
    public Color startColor = Color.white;
    public Color endColor = Color.white.WithAlpha(0f);
    public int sortingOrder = 10;

    float StartSpeed(Rng rng) =>
        speedVariance <= 0f ? speed : speed * (1f - MathF.Min(speedVariance, 1f) * rng.value);

    internal struct Particle
    {
        public Vector2 position, velocity;
        public float age;
    }

    /// <summary>Upper bound of one system's pool, whatever its settings.</summary>
    const int MaxParticles = 10000;

    Particle[] pool = Array.Empty<Particle>();
    /// <summary>How many particles may be out at once; the pool may be larger (room made ahead).</summary>
    int room;
    int count;
    float elapsed;
    float emitOwed;

    /// <summary>Emitting: from <see cref="Play"/> until <see cref="Stop"/> or the end of a non-looping run.</summary>
    public bool isPlaying { get; private set; }
    /// <summary>Particles alive now.</summary>
    public int particleCount => count;
    /// <summary>Playing, or particles still alive.</summary>
    public bool isAlive => isPlaying || count > 0;

    internal ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    /// <summary>Starts emitting from the beginning: the burst now, then the rate for the duration.</summary>
    /// <remarks>A destroyed system does nothing: a kept copy is already reset for its next copy, which must not inherit the play.</remarks>
    public void Play()
    {
        if (IsDestroyed) return;
        isPlaying = true;
        elapsed = 0f;
        emitOwed = 0f;
        EnsureCapacity();
        Emit(burst);
    }

    /// <summary>Stops emitting; particles already out live their lifetime.</summary>
    public void Stop() { if (!IsDestroyed) isPlaying = false; }

    /// <summary>Removes every particle and stops.</summary>
    public void Clear() { if (!IsDestroyed) (isPlaying, count) = (false, 0); }

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    internal override void ResetForReuse(Component pristine)
    {
        // The grown particle buffer stays: the copy's next burst needs it again. Whether it is in the
        // render system's lists is the system's to say, not the template's.
        var (kept, keptRoom, wasListed) = (pool, room, listed);
        base.ResetForReuse(pristine);
        if (kept.Length > pool.Length) pool = kept;
        room = Math.Max(room, keptRoom);
        listed = wasListed;
    }

    /// <summary>The scene's render system, kept so that a kept copy coming back finds it without a look-up.</summary>
    RenderSystem? renders;

    internal override void OnAttached()
    {
        if (renders == null || renders.scene != scene) renders = scene.GetSystem<RenderSystem>();
        renders.Add(this);
        MakeRoomAhead();
    }

    /// <summary>
    /// The pool is made as the system is created, with room for a play while the particles of
    /// the one before are still out, so that plays later allocate nothing; how many may be out
    /// at once still grows with the plays as before.
    /// </summary>
    void MakeRoomAhead()
    {
        GrowPool((int)Math.Min(Need(0) + Math.Max(0, burst), MaxParticles));
    }

    /// <summary>A pool of at least <paramref name="need"/> particles, keeping those out.</summary>
    void GrowPool(int need)
    {
        if (pool.Length >= need) return;
        var bigger = new Particle[need];
        Array.Copy(pool, bigger, count);
        pool = bigger;
    }

    internal override void OnDetached() => scene.FindSystem<RenderSystem>()?.Remove(this);

    /// <summary>Room for the burst plus what the rate emits over one lifetime, grown only when the settings grow.</summary>
    void EnsureCapacity()
    {
        int need = (int)Math.Min(Need(count), MaxParticles);
        if (room >= need) return;
        room = need;
        GrowPool(need);
    }

    /// <summary>Particles out at once for a play that starts while <paramref name="out"/> are still out.</summary>
    long Need(int @out)
    {
        float life = Math.Max(0f, lifetime);
        // A looping burst can come again while the previous one is still out.
        int bursts = loop && duration > 0f ? (int)MathF.Ceiling(life / duration) + 1 : 1;
        long want = (long)Math.Max(0, burst) * bursts + (long)MathF.Ceiling(Math.Max(0f, rate) * life) + 2;
        // Particles from an earlier play are still out.
        return Math.Max(want, @out + (long)Math.Max(0, burst));
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (count > 0) Age(dt);
        if (!isPlaying) return;
        float before = elapsed;
        elapsed += dt;
        if (rate > 0f)
        {
            float emitting = Math.Max(0f, Math.Min(elapsed, duration) - before);
            emitOwed += emitting * rate;
            int n = (int)emitOwed;
            emitOwed -= n;
            if (n > 0) Emit(n);
        }
        if (elapsed >= duration)
        {
            if (loop && duration > 0f)
            {
                elapsed -= duration;
                Emit(burst);
            }
            else isPlaying = false;
        }
    }

    /// <summary>Ages and moves what is out, in place; drops the ones whose life is over.</summary>
    void Age(float dt)
    {
        var all = pool.AsSpan(0, count);
        float life = lifetime;
        // Particles join at the end with age 0 and all age alike, so ages never grow along the
        // pool: the ones whose life is over are the first ones.
        int dead = 0;
        while (dead < all.Length && all[dead].age + dt >= life) dead++;
        // No gravity (+0): adding its fall (−0) leaves every velocity as it is, to the bit.
        bool still = gravity == 0f && !float.IsNegative(gravity);
        var fall = new Vector2(0f, -gravity * dt);
        if (dead == 0)
        {
            if (still)
                for (int i = 0; i < all.Length; i++)
                {
                    ref var p = ref all[i];
                    p.age += dt;
                    p.position += p.velocity * dt;
                }
            else
                for (int i = 0; i < all.Length; i++)
                {
                    ref var p = ref all[i];
                    p.age += dt;
                    p.velocity += fall;
                    p.position += p.velocity * dt;
                }
            return;
        }
        int kept = all.Length - dead;
        for (int i = 0; i < kept; i++)
        {
            var p = all[dead + i];
            p.age += dt;
            if (!still) p.velocity += fall;
            p.position += p.velocity * dt;
            all[i] = p;
        }
        count = kept;
    }

    void Emit(int n)
    {
        if (n <= 0) return;
        var rng = host.random;
        var t = transform;
        var p3 = t.position;
        var up3 = t.up;
        var up = new Vector2(up3.X, up3.Y);
        if (up.LengthSquared() < 1e-8f) up = Vector2.UnitY;
        else up = Vector2.Normalize(up);
        float half = Math.Clamp(spread, 0f, 360f) * 0.5f * (MathF.PI / 180f);
        for (int i = 0; i < n && count < room; i++)
        {
            float a = half > 0f ? rng.Range(-half, half) : 0f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            var dir = new Vector2(up.X * c - up.Y * s, up.X * s + up.Y * c);
            pool[count++] = new Particle { position = new Vector2(p3.X, p3.Y), velocity = dir * StartSpeed(rng), age = 0f };
        }
    }

    /// <summary>A particle's colour at its age.</summary>
    internal Color ColorAt(float age) => Color.Lerp(startColor, endColor, lifetime > 0f ? age / lifetime : 1f);
}
