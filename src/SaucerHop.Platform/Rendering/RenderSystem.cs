namespace SaucerHop.Platform;

/// <summary>
/// The world's drawables of one scene (sprite renderers and particle systems, in creation order)
/// and the particle simulation, advanced after the late frame hooks in scaled time.
/// </summary>
internal sealed class RenderSystem : SceneSystem
{
    // Membership in sets, so adding and removing one of many thousand tiles costs the same as one of
    // ten; the lists keep creation order and drop removed entries the next time they are read.
    readonly List<Component> drawableList = new();
    readonly HashSet<Component> drawableSet = new(ReferenceEqualityComparer.Instance);
    readonly List<ParticleSystem> particles = new();
    readonly HashSet<ParticleSystem> particleSet = new(ReferenceEqualityComparer.Instance);
    bool removed;
    /// <summary>Scratch for the draw list builder.</summary>
    internal readonly List<RenderCollector.SortItem> sorted = new();

    /// <summary>Sprite renderers and particle systems in creation order.</summary>
    internal List<Component> drawables
    {
        get
        {
            if (removed) Compact();
            return drawableList;
        }
    }

    internal void Add(SpriteRenderer r)
    {
        if (removed) Compact(); // a stale entry of a removed component must not stay beside its new one
        if (drawableSet.Add(r)) drawableList.Add(r);
    }
    internal void Remove(SpriteRenderer r) { if (drawableSet.Remove(r)) removed = true; }

    internal void Add(ParticleSystem p)
    {
        if (removed) Compact();
        if (drawableSet.Add(p)) drawableList.Add(p);
        if (particleSet.Add(p)) particles.Add(p);
    }

    internal void Remove(ParticleSystem p)
    {
        if (drawableSet.Remove(p)) removed = true;
        if (particleSet.Remove(p)) removed = true;
    }

    void Compact()
    {
        removed = false;
        Keep(drawableList, drawableSet);
        Keep(particles, particleSet);
    }

    /// <summary>Drops the entries no longer in the set, in place and in order.</summary>
    static void Keep<T>(List<T> list, HashSet<T> members)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
            if (members.Contains(list[i])) list[kept++] = list[i];
        list.RemoveRange(kept, list.Count - kept);
    }

    internal override void AfterLateUpdate(float dt)
    {
        if (removed) Compact();
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (!p.IsDestroyed && p.isActiveAndEnabled) p.Simulate(dt);
        }
    }
}
