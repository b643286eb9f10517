namespace SaucerHop.Platform;

/// <summary>
/// The world's drawables of one scene (sprite renderers and particle systems, in creation order)
/// and the particle simulation, advanced after the late frame hooks in scaled time.
/// </summary>
internal sealed class RenderSystem : SceneSystem
{
    internal readonly List<Component> drawables = new();
    /// <summary>Scratch for the draw list builder.</summary>
    internal readonly List<RenderCollector.SortItem> sorted = new();
    readonly List<ParticleSystem> particles = new();

    internal void Add(SpriteRenderer r) { if (!drawables.Contains(r)) drawables.Add(r); }
    internal void Remove(SpriteRenderer r) => drawables.Remove(r);

    internal void Add(ParticleSystem p)
    {
        if (!drawables.Contains(p)) drawables.Add(p);
        if (!particles.Contains(p)) particles.Add(p);
    }

    internal void Remove(ParticleSystem p)
    {
        drawables.Remove(p);
        particles.Remove(p);
    }

    internal override void AfterLateUpdate(float dt)
    {
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            if (!p.IsDestroyed && p.isActiveAndEnabled) p.Simulate(dt);
        }
    }
}
