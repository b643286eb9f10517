using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// A thing in a scene: a name, a tag, an active flag, a placement and components.
/// Create objects through <see cref="Scene.CreateObject"/> or by instantiating a template.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new();
    /// <summary>Set on a copy of a template that is kept when destroyed and reset for the template's next copy.</summary>
    internal Pristine? pristine;
    bool activeSelfFlag = true;

    internal SceneObject(Scene scene, string name)
    {
        activity = scene.host.activity;
        this.scene = scene;
        this.name = name;
        transform = new Transform(this);
    }

    public string name
    {
        get => nameText;
        set
        {
            if (value == nameText) return;
            nameText = value;
            scene.structureVersion++;
            scene.pathVersion++;
        }
    }
    string nameText = "";
    /// <summary>Compared by exact, case-sensitive equality.</summary>
    public string tag { get; set; } = "Untagged";
    /// <summary>Collision layer 0..31; the scene's layer matrix says which layers touch.</summary>
    public int layer
    {
        get => layerNumber;
        set
        {
            if (value == layerNumber) return;
            layerNumber = value;
            // Its colliders' shapes are filtered afresh at the next physics step.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider2D c) c.placementDirty = true;
        }
    }
    int layerNumber;
    public Transform transform { get; }
    public Scene scene { get; internal set; }
    public GameHost host => scene.host;
    /// <summary>Kept when another scene loads.</summary>
    public bool survivesSceneLoad { get; internal set; }
    /// <summary>Marked for destruction at the end of this frame.</summary>
    public bool IsPendingDestroy { get; internal set; }
    /// <summary>
    /// How many times this object came back as a new copy of its template (0 for one never kept).
    /// A kept copy is the same object, so a reference held since an earlier copy compares this
    /// number to tell that copy, gone, from the new one.
    /// </summary>
    public int reuses { get; private set; }
    internal void CountReuse() => reuses++;
    /// <summary>Path of the template this object was built from, for diagnostics.</summary>
    public string? templateName { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public bool activeSelf => activeSelfFlag;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            // Looked up the parents again only after some object's switch or parent changed:
            // the engine asks this of every body, collider, hook and particle system each frame.
            if (chainCheckedAt != activity.version)
            {
                chainActive = ChainActive();
                chainCheckedAt = activity.version;
            }
            return chainActive && !IsDestroyed;
        }
    }

    readonly ActivityClock activity;
    long chainCheckedAt = -1;
    bool chainActive;

    bool ChainActive()
    {
        for (var t = transform; t != null; t = t.parent)
            if (!t.sceneObject.activeSelfFlag) return false;
        return true;
    }

    /// <summary>An object's own switch or parent changed: every object looks its parents up again.</summary>
    internal void ActivityChanged() => activity.version++;

    public bool CompareTag(string t) => tag == t;

    /// <summary>Switches the object on or off. Off ends the timed sequences of it and its children for good.</summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || IsDestroyed) return;
        scene.structureVersion++;
        var subtree = scene.host.scratchObjects.Rent();
        CollectSubtree(transform, subtree);
        var before = scene.host.scratchBools.Rent();
        for (int i = 0; i < subtree.Count; i++) before.Add(subtree[i].activeInHierarchy);
        activeSelfFlag = value;
        ActivityChanged();
        for (int i = 0; i < subtree.Count; i++)
        {
            var o = subtree[i];
            bool now = o.activeInHierarchy;
            if (now != before[i]) o.scene.OnActiveInHierarchyChanged(o, now);
        }
        scene.host.scratchBools.Return(before);
        scene.host.scratchObjects.Return(subtree);
    }

    internal void SetActiveSilently(bool value)
    {
        activeSelfFlag = value;
        ActivityChanged();
    }

    internal static void CollectSubtree(Transform t, List<SceneObject> into)
    {
        into.Add(t.sceneObject);
        for (int i = 0; i < t.childCount; i++) CollectSubtree(t.GetChild(i), into);
    }

    internal void OnParentChanged()
    {
        // Activation may change under a new parent; the scene reconciles hooks.
        scene.ReconcileActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        scene.Register(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => name;
}
