namespace SaucerHop.Platform;

/// <summary>The scene's animators, advanced once per frame after the late frame hooks.</summary>
internal sealed class AnimatorSystem : SceneSystem
{
    readonly List<Animator?> animators = new();
    bool advancing, hasHoles;

    public IReadOnlyList<Animator?> Animators => animators;

    public void Add(Animator a) => animators.Add(a);

    public void Remove(Animator a)
    {
        int i = animators.IndexOf(a);
        if (i < 0) return;
        if (advancing) { animators[i] = null; hasHoles = true; }
        else animators.RemoveAt(i);
    }

    internal override void AfterLateUpdate(float dt)
    {
        advancing = true;
        try
        {
            // Animators added by an event this frame are reached too (the list only grows here).
            for (int i = 0; i < animators.Count; i++)
            {
                var a = animators[i];
                // A held or empty animator would do nothing: its object is not asked whether it is on.
                if (a == null || a.IsDestroyed || a.idle || !a.isActiveAndEnabled) continue;
                a.Advance(dt);
            }
        }
        finally { advancing = false; }
        if (hasHoles) { animators.RemoveAll(a => a == null); hasHoles = false; }
    }

    internal override void Unload() => animators.Clear();
}
