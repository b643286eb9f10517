using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// Plays the states of an animation controller by name on its object and children. Animators
/// advance after the late frame hooks by the scaled frame time (so they stand still while the
/// time scale is 0), only while their object is active and they are enabled. A kept copy's
/// animator keeps the records of its states' tracks (they point into its own object).
/// </summary>
[Reusable]
public sealed class Animator : Component
{
    public AnimatorController? controller;
    /// <summary>Multiplies the playback speed; 0 or less stops the clock.</summary>
    public float speed = 1f;

    AnimationState? state;
    float elapsed;
    int nextEvent;
    internal bool finished;
    bool defaultChecked;
    int playSerial;
    AnimatorSystem? system;
    // Per state: the resolved target of each track and whether it was found (0 unknown, 1 found, 2 broken and reported).
    readonly Dictionary<AnimationState, Binding> bindings = new();
    HashSet<AnimationEvent>? unheardEvents;
    // The binding of the state sampled last, so that a playing state finds it without a look-up.
    AnimationState? lastBound;
    Binding? lastBinding;
    // The state played last, the very name string and controller it was played with, and its binding.
    string? playedName;
    AnimatorController? playedFrom;
    AnimationState? played;
    Binding? playedBinding;

    /// <summary>One track's target, whether it was found, and the scene's path version when it was looked up.</summary>
    struct Target
    {
        public Transform? transform;
        public int foundAt;
        public byte status;
    }

    sealed class Binding
    {
        /// <summary>Per track, side by side: a state's sample reads them all every frame.</summary>
        public Target[] tracks = null!;
        /// <summary>The scene the targets were looked up in.</summary>
        public Scene? scene;

        /// <summary>
        /// At a play, the targets are looked up again: missing ones always (a child may have come since),
        /// found ones only when an object was renamed or re-parented since (the path may lead elsewhere);
        /// a found target destroyed since is looked up again when sampled.
        /// </summary>
        public void Forget(Scene now)
        {
            bool moved = scene != now;
            scene = now;
            for (int i = 0; i < tracks.Length; i++)
            {
                ref var t = ref tracks[i];
                if (t.status == 2 || moved || t.foundAt != now.pathVersion) t.status = 0;
            }
        }
    }

    /// <summary>The state playing now (or held on its last frame), or null.</summary>
    public string? currentState => state?.name;

    /// <summary>Seconds into the current state (stays at its length once a held state has ended).</summary>
    public float stateTime => elapsed;

    /// <summary>
    /// Starts a state from its beginning, also when it is already playing; its pose and its
    /// events at time 0 apply on the next advance. An unknown state logs a warning once and
    /// changes nothing: the state playing before goes on.
    /// </summary>
    public void Play(string stateName)
    {
        if (controller == null)
        {
            host.log.Once($"animator-no-controller\n{name}\n{stateName}", LogLevel.Warning,
                $"animator on '{name}' has no controller; cannot play '{stateName}'");
            return;
        }
        // A state played again by the same name (the skull's at every crash) needs no look-up.
        var s = ReferenceEquals(stateName, playedName) && (object)controller == playedFrom ? played : controller.GetState(stateName);
        if (s == null)
        {
            host.log.Once($"animator-state\n{controller.name}\n{stateName}", LogLevel.Warning,
                $"animation controller '{controller.name}' has no state '{stateName}' (played on '{name}')");
            return;
        }
        if (!defaultChecked) MakeBindings();
        defaultChecked = true;
        Begin(s, 0f);
        if (s != played || (object)controller != playedFrom)
        {
            playedBinding = bindings.TryGetValue(s, out var found) ? found : null;
            played = s;
        }
        playedName = stateName;
        playedFrom = controller;
        playedBinding?.Forget(scene);
    }

    void Begin(AnimationState s, float time)
    {
        state = s;
        elapsed = time;
        nextEvent = 0;
        finished = false;
        playSerial++;
    }

    internal override void OnAttached()
    {
        system = scene.GetSystem<AnimatorSystem>();
        system.Add(this);
        // Its tracks' records are made with it (a copy made ahead plays for the first time in play).
        if (controller != null) MakeBindings();
    }

    internal override void OnDetached()
    {
        system?.Remove(this);
        system = null;
    }

    /// <summary>Nothing to advance: no state to set up first, and none playing (none at all, or one held on its end).</summary>
    internal bool idle => (defaultChecked || controller == null) && (state == null || finished);

    /// <summary>One frame: moves the clock on, writes the pose and fires the events passed.</summary>
    internal void Advance(float dt)
    {
        if (!defaultChecked && controller != null)
        {
            MakeBindings();
            defaultChecked = true;
            if (state == null && controller.defaultState != null && controller.GetState(controller.defaultState) is { } d) Begin(d, 0f);
        }
        if (state == null || finished) return;
        float step = dt * speed;
        if (!(step > 0f)) return;

        int serial = playSerial;
        elapsed += step;
        // A bounded number of state changes per frame, in case states of no length hand over to each other.
        for (int guard = 0; guard < 64; guard++)
        {
            var s = state!;
            if (elapsed < s.length)
            {
                Sample(s, elapsed);
                FireEvents(s, elapsed, serial);
                return;
            }
            Sample(s, s.length);
            if (!FireEvents(s, s.length, serial)) return;
            float over = elapsed - s.length;
            switch (s.end)
            {
                case AnimationEnd.Loop when s.length > 0f:
                    elapsed = over;
                    nextEvent = 0;
                    break;
                case AnimationEnd.Next when s.next != null && controller?.GetState(s.next) is { } n:
                    Begin(n, over);
                    serial = playSerial;
                    break;
                default:
                    elapsed = s.length;
                    finished = true;
                    return;
            }
        }
    }

    /// <summary>Fires the events of <paramref name="s"/> due by time <paramref name="t"/>; false when one of them changed the state or switched the animator off.</summary>
    bool FireEvents(AnimationState s, float t, int serial)
    {
        var events = s.eventArray;
        while (nextEvent < events.Length && events[nextEvent].time <= t)
        {
            Fire(s, events[nextEvent++]);
            if (serial != playSerial || IsDestroyed || !isActiveAndEnabled) return false;
        }
        return true;
    }

    void Fire(AnimationState s, AnimationEvent e)
    {
        var comps = sceneObject.components;
        int count = comps.Count;
        bool heard = false;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c.hooks.Methods(c.GetType(), e.method).Pick(e.arg != null) is not { } target) continue;
            heard = true;
            try { target.method.Invoke(c, e.Args(target.parameter)); }
            catch (Exception ex)
            {
                var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } x } ? x : ex;
                host.log.Error($"{c}: animation event '{e.method}' of state '{s.name}' failed: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
            }
        }
        if (!heard && (unheardEvents ??= new()).Add(e))
            host.log.Once($"animator-event\n{controller?.name}\n{s.name}\n{e.method}", LogLevel.Warning,
                $"animation event '{e.method}' of state '{s.name}' ({controller?.name}): no component on '{name}' has a public method '{e.method}'");
    }

    /// <summary>
    /// A record for the tracks of every state of the controller, made as the animator joins its
    /// scene (or at its first play, for a controller set later), so that a state's first play
    /// later allocates nothing (its targets are still looked up when it is sampled).
    /// </summary>
    void MakeBindings()
    {
        foreach (var s in controller!.States)
            if (s.trackArray.Length > 0 && !bindings.ContainsKey(s)) bindings[s] = NewBinding(s);
    }

    Binding NewBinding(AnimationState s)
    {
        int n = s.trackArray.Length;
        return new Binding { tracks = new Target[n], scene = scene };
    }

    void Sample(AnimationState s, float t)
    {
        var tracks = s.trackArray;
        if (tracks.Length == 0) return;
        var b = lastBinding;
        if (lastBound != s || b == null)
        {
            if (!bindings.TryGetValue(s, out b))
            {
                b = NewBinding(s);
                bindings[s] = b;
                // A state of a controller given after the first play: its next plays look its targets up again too.
                if (s == played) playedBinding = b;
            }
            lastBound = s;
            lastBinding = b;
        }
        for (int i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            ref var found = ref b.tracks[i];
            if (found.status == 2) continue;
            var target = found.transform;
            if (found.status == 0 || target == null || target.sceneObject.IsDestroyed)
            {
                target = track.path.Length == 0 ? transform : transform.Find(track.path);
                found.transform = target;
                if (target == null)
                {
                    found.status = 2;
                    Warn(s, track, $"'{name}' has no child '{track.path}'");
                    continue;
                }
                found.status = 1;
                found.foundAt = scene.pathVersion;
            }
            if (!Apply(track, target, t))
            {
                found.status = 2;
                Warn(s, track, $"'{target.sceneObject.name}' has no component with a {PropertyName(track.property)}");
            }
        }
    }

    void Warn(AnimationState s, AnimationTrack track, string what) =>
        host.log.Once($"animator-track\n{controller?.name}\n{s.name}\n{track.path}\n{track.property}\n{name}", LogLevel.Warning,
            $"animation state '{s.name}' ({controller?.name}) animates {PropertyName(track.property)} of '{(track.path.Length == 0 ? "." : track.path)}', but {what}");

    static string PropertyName(AnimatedProperty p) => p switch
    {
        AnimatedProperty.LocalPosition => "position",
        AnimatedProperty.Rotation => "rotation",
        AnimatedProperty.Scale => "scale",
        AnimatedProperty.Sprite => "sprite",
        AnimatedProperty.Color => "color",
        AnimatedProperty.Active => "active flag",
        _ => "anchoredPosition",
    };

    /// <summary>Writes one track's value at time t; false when the target lacks the component it needs.</summary>
    static bool Apply(AnimationTrack track, Transform target, float t)
    {
        switch (track.property)
        {
            case AnimatedProperty.LocalPosition:
            {
                var v = track.Evaluate(t);
                target.localPosition = new Vector3(v.X, v.Y, track.dimensions >= 3 ? v.Z : target.localPosition.Z);
                return true;
            }
            case AnimatedProperty.Rotation:
                target.localRotation = Rotations.AboutZ(track.Evaluate(t).X);
                return true;
            case AnimatedProperty.Scale:
            {
                var v = track.Evaluate(t);
                target.localScale = track.dimensions switch
                {
                    1 => new Vector3(v.X, v.X, v.X),
                    2 => new Vector3(v.X, v.Y, target.localScale.Z),
                    _ => new Vector3(v.X, v.Y, v.Z),
                };
                return true;
            }
            case AnimatedProperty.Sprite:
            {
                var sprite = track.sprites![track.StepIndex(t)];
                var o = target.sceneObject;
                if (o.GetComponent<SpriteRenderer>() is { } sr) { sr.sprite = sprite; return true; }
                if (o.GetComponent<Image>() is { } img) { img.sprite = sprite; return true; }
                return false;
            }
            case AnimatedProperty.Color:
            {
                var v = track.Evaluate(t);
                var c = new Color(v.X, v.Y, v.Z, v.W);
                var o = target.sceneObject;
                if (o.GetComponent<SpriteRenderer>() is { } sr) { sr.color = c; return true; }
                if (o.GetComponent<Image>() is { } img) { img.color = c; return true; }
                if (o.GetComponent<Label>() is { } label) { label.color = c; return true; }
                return false;
            }
            case AnimatedProperty.Active:
                target.sceneObject.SetActive(track.values[track.StepIndex(t)].X != 0f);
                return true;
            case AnimatedProperty.AnchoredPosition:
            {
                if (target.sceneObject.GetComponent<UIRect>() is not { } rect) return false;
                var v = track.Evaluate(t);
                rect.anchoredPosition = new Vector2(v.X, v.Y);
                return true;
            }
        }
        return false;
    }
}
