using System.Collections;
using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// Base of every component. Override only the hooks you use; the engine calls a hook only
/// where a component type overrides it. All hooks run on the main thread.
/// </summary>
public abstract class Component : EngineObject
{
    bool enabledFlag = true;
    SceneObject? owner;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal readonly HookSet hooks;
    /// <summary>The contact hooks its type overrides, one bit each (see <see cref="HookSet.ContactBits"/>), held here so that a contact asks no shared object.</summary>
    internal readonly byte contactHooks;

    protected Component()
    {
        hooks = HookSet.For(GetType());
        contactHooks = hooks.ContactBits;
    }

    public SceneObject sceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform transform => sceneObject.transform;
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }
    public Scene scene => sceneObject.scene;
    public GameHost host => sceneObject.scene.host;

    /// <summary>A switched-off component loses its frame and late frame hooks only.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner != null && !IsDestroyed) { scene.QueueStartIfReady(this); OnEnabledChanged(); }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && owner != null && owner.activeInHierarchy;

    // ---- short accessors so component code reads naturally ----
    public GameTime Time => host.time;
    public InputSnapshot Input => host.input;
    public Log Log => host.log;
    public Rng Random => host.random;
    public PreferenceStore Prefs => host.prefs;
    public SceneManager SceneManager => host.scenes;
    public Camera? mainCamera => scene.mainCamera;

    // ---- hooks ----
    /// <summary>Creation: once, when the object is created (or first switched on), before any set-up hook of its scene.</summary>
    protected virtual void Awake() { }
    /// <summary>Set-up: once, before the component's first frame hook (and before physics or late frame reach it).</summary>
    protected virtual void Start() { }
    /// <summary>Frame: every frame after physics, in creation order.</summary>
    protected virtual void Update() { }
    /// <summary>Late frame: every frame after all frame hooks, timed sequences and delayed calls.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Two solid colliders started touching (at least one body dynamic). Runs after the physics step.</summary>
    protected virtual void OnCollisionEnter(Collision2D collision) { }
    /// <summary>A trigger pair started overlapping.</summary>
    protected virtual void OnTriggerEnter(Collider2D other) { }
    /// <summary>Every physics step while a trigger pair overlaps.</summary>
    protected virtual void OnTriggerStay(Collider2D other) { }
    /// <summary>A trigger pair stopped overlapping, or one side was switched off or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider2D other) { }
    /// <summary>Destruction: when the object is removed at the end of a frame or by a scene load.</summary>
    protected virtual void OnDestroy() { }

    internal void CallAwake() { awoken = true; Awake(); }
    internal void CallStart() { started = true; Start(); }
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallCollisionEnter(Collision2D c) => OnCollisionEnter(c);
    internal void CallTriggerEnter(Collider2D c) => OnTriggerEnter(c);
    internal void CallTriggerStay(Collider2D c) => OnTriggerStay(c);
    internal void CallTriggerExit(Collider2D c) => OnTriggerExit(c);
    internal void CallDestroy() => OnDestroy();

    // ---- engine-side extension points for the engine's own components (bodies, renderers, animators) ----
    internal virtual void OnAttached() { }
    internal virtual void OnActiveChanged(bool activeInHierarchy) { }
    internal virtual void OnEnabledChanged() { }
    internal virtual void OnDetached() { }
    /// <summary>Its object is destroyed and kept for its template's next copy: by default the same as leaving the scene.</summary>
    internal virtual void OnKept() => OnDetached();

    internal void Attach(SceneObject o) { owner = o; OnAttached(); }

    /// <summary>A copy of this component's fields as they are now, kept to reset it for reuse.</summary>
    internal Component CopyForReuse() => (Component)MemberwiseClone();

    /// <summary>Puts back every writable field as <paramref name="pristine"/> holds it (the component as its template built it).</summary>
    internal virtual void ResetForReuse(Component pristine) => Reuse.CopyFields(pristine, this);

    // ---- look-ups ----
    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => sceneObject.tag == t;

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string t) => scene.FindWithTag(t);
    /// <summary>All active objects with the tag.</summary>
    public SceneObject[] FindObjectsWithTag(string t) => scene.FindObjectsWithTag(t);
    /// <summary>All components of a type on active objects of the scene, in creation order.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => scene.FindObjectsOfType<T>(includeInactive);
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => scene.FindObjectOfType<T>(includeInactive);
    public SceneObject? FindObject(string name) => scene.Find(name);

    // ---- templates and destruction ----
    /// <summary>A fresh copy of the template at a position and rotation; its creation hooks run inside this call.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) => scene.Instantiate(template, position, rotation);
    /// <summary>A fresh copy of the template at a position, keeping the template's own rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position) => scene.Instantiate(template, position, template.rotation);
    /// <summary>A fresh copy of the template under a parent, with its own local placement.</summary>
    public SceneObject Instantiate(Template template, Transform parent) => scene.Instantiate(template, parent);
    /// <summary>Removes an object (or a component) at the end of the frame, or after a delay in scaled seconds.</summary>
    public void Destroy(EngineObject? target, float delay = 0f) => scene.Destroy(target, delay);
    public void KeepAcrossSceneLoads(SceneObject o) => scene.MarkSurvivor(o);

    // ---- timed sequences and delayed calls ----
    /// <summary>Runs the sequence at once up to its first wait; each start is its own copy.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => host.sequences.Start(this, routine);
    /// <summary>Starts a run of the sequence from its first step up to its first wait; runs still going carry on. False when the object is switched off.</summary>
    public bool StartCoroutine(Sequence sequence) => host.sequences.Start(this, sequence);
    public void StopCoroutine(Coroutine? handle) => host.sequences.Stop(handle);
    /// <summary>Ends every run of the sequence.</summary>
    public void StopCoroutine(Sequence sequence) => sequence.StopRuns(host.sequences);
    /// <summary>A wait of scaled seconds for the running sequence to yield at once (<c>yield return Wait(pausa)</c>): the sequence fills its own wait object again, so waiting allocates nothing.</summary>
    protected WaitForSeconds Wait(float seconds) => host.sequences.Wait(seconds);
    public void StopAllCoroutines() => host.sequences.StopAll(this);

    /// <summary>Calls a method of this component (private ones too) by name after scaled seconds.</summary>
    public void Invoke(string methodName, float seconds) => host.sequences.Invoke(this, methodName, seconds, -1f);
    public void InvokeRepeating(string methodName, float seconds, float repeatRate) => host.sequences.Invoke(this, methodName, seconds, repeatRate);
    public void CancelInvoke() => host.sequences.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => host.sequences.CancelInvokes(this, methodName);
    public bool IsInvoking(string methodName) => host.sequences.IsInvoking(this, methodName);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
