using SaucerHop.Platform;

namespace SaucerHop.LevelSearch;

/// <summary>
/// The randomised player of one trial of a stretch: hops to hold a height, hovers by hopping
/// towards a point, dodges tracking turrets when they warn, dives onto missiles. It answers the
/// key to press this frame, or none.
/// </summary>
sealed class Pilot
{
    readonly Route route;
    readonly Section s;
    readonly Random rng;
    readonly Func<GameHost, bool>? go;
    int lastHop = -100, gap;
    float offset;
    int goAt = -1;
    readonly int goDelay;
    float hoverAt, height = float.NaN;
    int retarget;
    bool hoverLeft, dived;
    readonly int afterDive;
    // Turret dodging: keep moving one way from the warning until the beam has frozen, then
    // hover shifted that way, or hold another height, until the beam is out.
    bool dodging, dodgeUp;
    float dodgeWay, shifted, heightShift;
    int redSince = -1;

    public Pilot(Route route, Section s, Random rng, int firstFrame)
    {
        this.route = route;
        this.s = s;
        this.rng = rng;
        go = s.go?.Invoke(rng, firstFrame);
        gap = s.gapMin + rng.Next(6);
        offset = Jitter();
        goDelay = s.goDelayMax > 0 ? rng.Next(s.goDelayMax + 1) : 0;
        afterDive = 20 + rng.Next(40);
        if (s.hoverX is { } hx) hoverAt = Between(hx);
    }

    /// <summary>Called every frame of the replayed prefix too, so that go conditions see the hazards' history.</summary>
    public void Observe(GameHost host) => go?.Invoke(host);

    float Jitter() => (float)(rng.NextDouble() * 2 - 1) * s.jitter;
    float Between((float lo, float hi) r) => r.lo + (float)rng.NextDouble() * (r.hi - r.lo);

    public string? Decide(GameHost h)
    {
        var ship = h.scene.FindWithTag(Names.Tags.Player)?.GetComponent<Nave>();
        if (ship == null || !ship.inputActivo) return null;
        int f = h.stepCount;
        var p = ship.transform.position;
        var v = ship.GetComponent<Rigidbody2D>()!.velocity;

        if (s.dive is { } d && !dived && p.X >= d.a && p.X <= d.b && DiveNow(h, p, d.lane)) { dived = true; lastHop = f; return "S"; }
        if (dived && f - lastHop < afterDive) return null;

        WatchTurrets(h, f);
        bool held = false;
        if (go != null && goAt < 0) { held = true; if (go(h)) goAt = f + goDelay; }
        else if (go != null && f < goAt) held = true;
        if (s.heights is { } hr && --retarget <= 0) { height = Between(hr); retarget = 30 + rng.Next(120); }
        if (s.hoverX is { } hx && rng.Next(200) == 0) hoverAt = Between(hx);
        if (go != null && !held) height = float.NaN;
        float target = (float.IsNaN(height) ? route.HeightAt(p.X) : height) + offset + heightShift;
        float waitAt = s.waitX + shifted;

        // Waiting: turn back at once when drifting off the spot.
        if (held && !dodging && !float.IsNaN(s.waitX) && f - lastHop >= 6 && p.Y < target + 0.5f)
        {
            if (p.X > waitAt + 0.2f && v.X > 0) { lastHop = f; return "Left"; }
            if (p.X < waitAt - 0.2f && v.X < 0) { lastHop = f; return "Right"; }
        }
        if (f - lastHop < gap || p.Y >= target || v.Y > 0.5f) return null;

        lastHop = f;
        offset = Jitter();
        gap = s.gapMin + rng.Next(6);
        if (s.hoverX != null && (go == null || held)) return p.X < hoverAt ? "Right" : "Left";
        if (dodging && held) return dodgeWay < 0 ? "Left" : "Right";
        if (held && !float.IsNaN(s.waitX)) return p.X < waitAt ? "Right" : "Left";
        if (held) { hoverLeft = !hoverLeft; return hoverLeft ? "Left" : "Right"; }
        return "Right";
    }

    void WatchTurrets(GameHost h, int f)
    {
        var turrets = h.scene.FindObjectsOfType<Laser>();
        bool orange = turrets.Any(l => l.objetoNaranja?.activeSelf ?? false);
        bool red = turrets.Any(l => l.objetoRojo?.activeSelf ?? false);
        if (orange && !dodging && !dodgeUp)
        {
            if (rng.Next(2) == 0) { dodgeUp = true; heightShift = rng.Next(2) == 0 ? -1.1f : 1.3f; }
            else { dodging = true; dodgeWay = rng.Next(2) == 0 ? -1f : 1f; }
            redSince = -1;
        }
        if (red && redSince < 0) redSince = f;
        if (!orange && !red) { dodging = false; dodgeUp = false; shifted = 0f; heightShift = 0f; }
        if (dodging && redSince >= 0 && f - redSince > 12) { dodging = false; shifted = dodgeWay * (0.8f + (float)rng.NextDouble()); }
    }

    /// <summary>True when a missile on the lane will be under the ship just as a dive started now reaches it.</summary>
    bool DiveNow(GameHost h, System.Numerics.Vector3 p, float lane)
    {
        float reach = MathF.Max(0f, p.Y - lane - 0.62f) / 5f + (float)rng.NextDouble() * 0.03f;
        foreach (var m in h.scene.FindObjectsOfType<Misil>())
        {
            var mp = m.transform.position;
            var mv = m.GetComponent<Rigidbody2D>()!.velocity;
            if (MathF.Abs(mp.Y - lane) > 0.3f || mv.X == 0f) continue;
            float arrives = (p.X - mp.X) / mv.X;
            if (arrives > 0 && MathF.Abs(arrives - reach) < 0.02f) return true;
        }
        return false;
    }
}
