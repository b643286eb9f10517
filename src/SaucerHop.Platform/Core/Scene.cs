using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>
/// One loaded scene: its objects and components in creation order, the hook lists the
/// frame loop walks, and the per-scene systems (physics world, animators, ...).
/// </summary>
public sealed class Scene
{
    internal readonly List<SceneObject> objects = new();
    internal readonly List<Component> components = new();
    List<Component> updaters = new();
    List<Component> lateUpdaters = new();
    List<Component> pendingStart = new(FrameRoom);
    List<Component> startBuffer = new(FrameRoom);
    /// <summary>A frame or late frame pass is walking a hook list (see <see cref="RunFramePass"/>).</summary>
    bool inFramePass;
    readonly List<Component> batchAwake = new(FrameRoom);
    /// <summary>Room for objects and components destroyed, started or woken in one frame, so that a busier frame than any before does not grow the lists.</summary>
    const int FrameRoom = 32;
    readonly List<SceneObject> destroyQueue = new(FrameRoom);
    readonly List<Component> componentDestroyQueue = new(FrameRoom);
    readonly List<SceneSystem> systems = new();
    readonly List<SceneSystem> fixedSystems = new(), beforeUpdateSystems = new(), afterLateSystems = new();
    int batchDepth;
    bool needsCompaction;
    /// <summary>
    /// Changes whenever the scene's make-up may have changed: an object created, renamed, switched
    /// on or off, re-parented, given or losing components, or destroyed. The interface's layout and
    /// the watched values keep what they found until it does.
    /// </summary>
    internal int structureVersion;
    /// <summary>Changes when an object is renamed or re-parented: what a path of names leads to may have changed.</summary>
    internal int pathVersion;
    /// <summary>How many of those changes were kept copies coming back, which the interface's layout does not depend on.</summary>
    internal int outsideLayoutChanges;
    /// <summary>How many entries of each list were destroyed since the last compaction (never fewer than there are).</summary>
    int deadObjects, deadComponents, deadUpdaters, deadLateUpdaters;
    bool unloading;
    /// <summary>Destroyed copies of reusable templates, by template, ready for the next copy.</summary>
    readonly Dictionary<Template, Stack<SceneObject>> spares = new(ReferenceEqualityComparer.Instance);
    /// <summary>Room for kept copies of a template made at once, so that more copies at a time later do not grow it.</summary>
    const int SparesAtFirst = 16;
    /// <summary>Copies destroyed this frame that will be kept.</summary>
    readonly List<SceneObject> retired = new(FrameRoom);
    /// <summary>Objects a component was destroyed on since the last compaction.</summary>
    readonly List<SceneObject> lostComponents = new(FrameRoom);

    internal Scene(GameHost host, string name)
    {
        this.host = host;
        this.name = name;
    }

    public GameHost host { get; }
    public string name { get; }
    /// <summary>Which collision layers touch each other.</summary>
    public LayerMatrix layers { get; } = new();
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>The scene's cameras in the order of its component list (they join and leave it with their scene), so that finding the main one walks no other component.</summary>
    internal readonly List<Camera> cameras = new();

    /// <summary>The camera tagged "MainCamera", else the first camera of the scene.</summary>
    public Camera? mainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (cam.IsDestroyed || !cam.sceneObject.activeInHierarchy) continue;
                if (cam.sceneObject.tag == "MainCamera") return cam;
                first ??= cam;
            }
            return first;
        }
    }

    // ---- creation ----
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        objects.Add(o);
        structureVersion++;
        if (parent != null) o.transform.SetParent(parent, false);
        return o;
    }

    /// <summary>Groups object creation so that creation hooks run together, in order, once the group is complete.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch");
        if (--batchDepth > 0) return;
        // This batch's components are taken first: a creation hook may make a copy, whose own
        // batch must hold only the copy. Creation hooks first (in order), then queue set-up hooks.
        var all = host.scratchComponents.Rent();
        all.AddRange(batchAwake);
        batchAwake.Clear();
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed && !all[i].awoken && all[i].sceneObject.activeInHierarchy) RunAwake(all[i]);
        for (int i = 0; i < all.Count; i++) QueueStartIfReady(all[i]);
        host.scratchComponents.Return(all);
    }

    internal void Register(Component c)
    {
        structureVersion++;
        Track(c);
        if (batchDepth > 0) { batchAwake.Add(c); return; }
        if (c.sceneObject.activeInHierarchy) { RunAwake(c); QueueStartIfReady(c); }
    }

    void RunAwake(Component c)
    {
        if (c.awoken) return;
        try { c.CallAwake(); }
        catch (Exception e) { host.log.HookFailed("creation", c, e); }
    }

    internal void QueueStartIfReady(Component c)
    {
        if (c.awoken && !c.started && !c.startQueued && !c.IsDestroyed && c.isActiveAndEnabled)
        {
            c.startQueued = true;
            pendingStart.Add(c);
        }
    }

    internal void OnActiveInHierarchyChanged(SceneObject o, bool now)
    {
        if (!now) host.sequences.StopAllOn(o);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            c.OnActiveChanged(now);
            if (now)
            {
                if (batchDepth > 0 && !c.awoken) { if (!batchAwake.Contains(c)) batchAwake.Add(c); continue; }
                RunAwake(c);
                QueueStartIfReady(c);
            }
        }
    }

    /// <summary>Re-parenting can change the activation of the whole subtree; each component compares against its own hook state.</summary>
    internal void ReconcileActivation(SceneObject moved)
    {
        var subtree = host.scratchObjects.Rent();
        SceneObject.CollectSubtree(moved.transform, subtree);
        for (int k = 0; k < subtree.Count; k++)
        {
            var o = subtree[k];
            bool now = o.activeInHierarchy;
            if (!now) host.sequences.StopAllOn(o);
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].IsDestroyed) comps[i].OnActiveChanged(now);
            if (now && batchDepth == 0)
                for (int i = 0; i < comps.Count; i++)
                    if (!comps[i].IsDestroyed) { RunAwake(comps[i]); QueueStartIfReady(comps[i]); }
        }
        host.scratchObjects.Return(subtree);
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        BeginBatch();
        SceneObject root;
        try
        {
            root = TakeSpare(template) ?? Build(template);
            root.transform.position = position;
            root.transform.rotation = rotation;
        }
        finally { EndBatch(); }
        return root;
    }

    /// <summary>A fresh copy; one that can be reused remembers how it was built (before its creation hooks run).</summary>
    SceneObject Build(Template template)
    {
        var root = template.Build(this, null);
        if (template.reusable) root.pristine = Pristine.Of(template, root);
        // Its place among the kept copies is made with the first copy, not when that copy goes.
        if (root.pristine != null && !spares.ContainsKey(template)) spares[template] = new Stack<SceneObject>(SparesAtFirst);
        return root;
    }

    /// <summary>Copies of each reusable template made early and kept (more where its components say so): so many copies alive at a time later allocate nothing.</summary>
    internal const int KeptCopiesAhead = 4;

    /// <summary>The templates the scene's fields name, whose kept copies are made at the end of its second frame.</summary>
    IEnumerable<Template>? keptCopiesDue;
    int framesEnded;

    /// <summary>
    /// Kept copies of these templates (see <see cref="MakeKeptCopies"/>) are made at the end of
    /// the scene's second frame: after the first frame is drawn, so the window shows the level
    /// no later for them, and long before the play needs them.
    /// </summary>
    internal void KeepCopiesOf(IEnumerable<Template> named) => keptCopiesDue = named;

    /// <summary>
    /// Makes kept copies (<see cref="Template.copiesAhead"/>) of every reusable template in
    /// <paramref name="named"/> and of those their copies name in turn. They are kept before
    /// their creation hooks run: those run when a copy is taken, as for a fresh one. All of
    /// them are in the scene at once before they are kept, so the scene's and its systems'
    /// lists have room for them all alive together.
    /// </summary>
    internal void MakeKeptCopies(IEnumerable<Template> named)
    {
        BeginBatch();
        try { MakeKeptCopiesInBatch(named); }
        finally { EndBatch(); }
    }

    void MakeKeptCopiesInBatch(IEnumerable<Template> named)
    {
        var found = new List<Template>();
        var seen = new HashSet<Template>(ReferenceEqualityComparer.Instance);
        foreach (var t in named) if (seen.Add(t)) found.Add(t);
        var made = new List<SceneObject>();
        for (int k = 0; k < found.Count; k++)
        {
            var template = found[k];
            foreach (var t in template.named) if (seen.Add(t)) found.Add(t);
            if (!template.keptAhead) continue;
            for (int n = 0, copies = template.copiesAhead; n < copies; n++) made.Add(Build(template));
        }
        FindSystem<PhysicsWorld>()?.RoomForBodiesNow();
        makingKeptCopies = true;
        try
        {
            for (int i = 0; i < made.Count; i++) DestroyObjectNow(made[i]);
            for (int i = 0; i < retired.Count; i++) Keep(retired[i]);
            retired.Clear();
        }
        finally { makingKeptCopies = false; }
        if (needsCompaction) Compact();
    }

    /// <summary>Kept copies are being made ahead (see <see cref="MakeKeptCopies"/>).</summary>
    internal bool makingKeptCopies;

    /// <summary>
    /// Keeps a copy that has left the scene's lists for its template's next copy. Its components
    /// are reset to how the template built them now, while they are still in the caches from
    /// their destruction, rather than when the copy comes back (at a crash, with everything cold);
    /// they stay destroyed meanwhile. Those its world parks are reset as they come back.
    /// </summary>
    void Keep(SceneObject o)
    {
        var p = o.pristine!;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.hooks.Kept) continue;
            c.ResetForReuse(p.components[i]);
            c.IsDestroyed = true;
        }
        if (!spares.TryGetValue(p.template, out var kept)) spares[p.template] = kept = new Stack<SceneObject>(SparesAtFirst);
        kept.Push(o);
    }

    /// <summary>A kept copy of the template, reset to how it was built and back in the scene; null when none is kept.</summary>
    SceneObject? TakeSpare(Template template)
    {
        if (!spares.TryGetValue(template, out var kept)) return null;
        SceneObject o;
        // A kept copy given a delayed removal since (through an old reference) is not used again.
        do
        {
            if (kept.Count == 0) return null;
            o = kept.Pop();
        } while (o.pristine == null);
        var p = o.pristine;
        o.CountReuse();
        o.IsDestroyed = false;
        o.IsPendingDestroy = false;
        o.name = p.name;
        o.tag = p.tag;
        o.layer = p.layer;
        o.templateName = p.templateName;
        o.survivesSceneLoad = false;
        o.SetActiveSilently(p.active);
        // Placed as the template built it while its parts come back, as a fresh copy would be.
        o.transform.localPosition = p.position;
        o.transform.localRotation = p.rotation;
        o.transform.localScale = p.scale;
        objects.Add(o);
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.hooks.Kept) c.ResetForReuse(p.components[i]);
            c.IsDestroyed = false;
            c.OnAttached();
            Register(c);
            // A kept copy is a root without children and holds no canvas: no part of the interface.
            outsideLayoutChanges++;
        }
        return o;
    }

    public SceneObject Instantiate(Template template, Transform parent)
    {
        BeginBatch();
        SceneObject root;
        try { root = template.Build(this, parent); }
        finally { EndBatch(); }
        return root;
    }

    // ---- look-ups ----
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].name == name && !objects[i].IsDestroyed && objects[i].activeInHierarchy) return objects[i];
        return null;
    }

    /// <summary>Finds an object by name whether it is active or not (used by content references and tools).</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].name == name && !objects[i].IsDestroyed) return objects[i];
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.tag == tag && !o.IsDestroyed && o.activeInHierarchy) return o;
        }
        return null;
    }

    public SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in objects)
            if (o.tag == tag && !o.IsDestroyed && o.activeInHierarchy) list.Add(o);
        return list.ToArray();
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.sceneObject.activeInHierarchy)) list.Add(t);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.sceneObject.activeInHierarchy)) return t;
        return null;
    }

    // ---- destruction ----
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target == null) return;
        if (delay > 0f)
        {
            // The delayed removal must never reach a later copy that reuses this object.
            if (target is SceneObject later) later.pristine = null;
            host.sequences.DestroyLater(target, delay);
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.IsPendingDestroy:
                o.IsPendingDestroy = true;
                destroyQueue.Add(o);
                break;
            case Component c:
                componentDestroyQueue.Add(c);
                break;
        }
    }

    internal void MarkSurvivor(SceneObject o) => RootOf(o).survivesSceneLoad = true;

    static SceneObject RootOf(SceneObject o)
    {
        var root = o.transform;
        while (root.parent != null) root = root.parent;
        return root.sceneObject;
    }

    /// <summary>End of frame: removes what was marked during the frame.</summary>
    internal void FlushDestroyed()
    {
        if (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0) structureVersion++;
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyObjectNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (needsCompaction) Compact();
        // Kept copies become available once they have left the scene's lists.
        for (int i = 0; i < retired.Count; i++) Keep(retired[i]);
        retired.Clear();
        if (keptCopiesDue != null && ++framesEnded == 2)
        {
            var named = keptCopiesDue;
            keptCopiesDue = null;
            MakeKeptCopies(named);
        }
    }

    void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var subtree = host.scratchObjects.Rent();
        SceneObject.CollectSubtree(o.transform, subtree);
        // A copy that will be kept leaves the scene's systems so that its parts can come back (a body keeps its shapes).
        bool keep = Keepable(o);
        // Index loops: a destruction hook may add components or create and destroy objects.
        for (int k = 0; k < subtree.Count; k++)
        {
            var comps = subtree[k].components;
            for (int i = 0; i < comps.Count; i++) DestroyComponentNow(comps[i], keep);
        }
        for (int k = 0; k < subtree.Count; k++)
        {
            if (!subtree[k].IsDestroyed) deadObjects++;
            subtree[k].IsDestroyed = true;
        }
        host.scratchObjects.Return(subtree);
        if (keep && Keepable(o)) retired.Add(o);
        o.transform.DetachFromParentForDestroy();
        needsCompaction = true;
    }

    bool Keepable(SceneObject o) =>
        o.pristine != null && !unloading && o.transform.parent == null && o.transform.childCount == 0 && SameComponents(o);

    /// <summary>The object still holds exactly the components its template gave it (none added or removed since).</summary>
    static bool SameComponents(SceneObject o)
    {
        var built = o.pristine!.components;
        if (o.components.Count != built.Length) return false;
        for (int i = 0; i < built.Length; i++)
            if (o.components[i].GetType() != built[i].GetType()) return false;
        return true;
    }

    void DestroyComponentNow(Component c, bool kept = false)
    {
        if (c.IsDestroyed) return;
        if (c.awoken && c.hooks.Destroy)
        {
            try { c.CallDestroy(); }
            catch (Exception e) { host.log.HookFailed("destruction", c, e); }
        }
        if (kept) c.OnKept(); else c.OnDetached();
        host.sequences.RemoveAllOf(c);
        c.IsDestroyed = true;
        deadComponents++;
        if (c.hooks.Update) deadUpdaters++;
        if (c.hooks.LateUpdate) deadLateUpdaters++;
        needsCompaction = true;
        lostComponents.Add(c.sceneObject);
    }

    void Compact()
    {
        RemoveDestroyed(objects, deadObjects);
        RemoveDestroyed(components, deadComponents);
        RemoveDestroyed(updaters, deadUpdaters);
        RemoveDestroyed(lateUpdaters, deadLateUpdaters);
        deadObjects = deadComponents = deadUpdaters = deadLateUpdaters = 0;
        // Only the objects that lost a component have anything to drop from their lists.
        for (int i = 0; i < lostComponents.Count; i++)
            if (!lostComponents[i].IsDestroyed) lostComponents[i].components.RemoveAll(c => c.IsDestroyed);
        lostComponents.Clear();
        needsCompaction = false;
    }

    /// <summary>
    /// Drops the destroyed entries of a list in place, keeping the order of the rest. At most
    /// <paramref name="dead"/> entries are destroyed, mostly the late ones (effects, missiles): the
    /// search for the first goes back from the end and stops once that many are found.
    /// </summary>
    static void RemoveDestroyed<T>(List<T> list, int dead) where T : EngineObject
    {
        if (dead <= 0) return;
        int first = list.Count;
        for (int i = list.Count - 1, found = 0; i >= 0 && found < dead; i--)
            if (list[i].IsDestroyed) { first = i; found++; }
        int kept = first;
        for (int i = first; i < list.Count; i++)
            if (!list[i].IsDestroyed) list[kept++] = list[i];
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>Drops every object except the survivors, which move to <paramref name="next"/>.</summary>
    internal void Unload(Scene next)
    {
        unloading = true;
        spares.Clear();
        retired.Clear();
        var survivors = new List<SceneObject>();
        foreach (var o in objects)
            if (RootOf(o).survivesSceneLoad) survivors.Add(o);
        // Objects a destruction hook creates here are not visited: they go with the scene.
        for (int i = 0, n = objects.Count; i < n; i++)
            if (objects[i].transform.parent == null && !survivors.Contains(objects[i])) DestroyObjectNow(objects[i]);
        foreach (var s in systems) s.Unload();
        foreach (var o in survivors)
        {
            // Components leave this scene's systems while the object still belongs to it.
            foreach (var c in o.components)
                if (!c.IsDestroyed) c.OnDetached();
            o.scene = next;
            next.objects.Add(o);
            foreach (var c in o.components)
            {
                if (c.IsDestroyed) continue;
                next.Adopt(c);
                // A survivor still waiting for its set-up gets it in the new scene.
                c.startQueued = false;
                next.QueueStartIfReady(c);
            }
        }
        // A scene loaded from a frame hook: the pass under way goes on over the lists as they were.
        if (inFramePass) { updaters = new(); lateUpdaters = new(); }
        else { updaters.Clear(); lateUpdaters.Clear(); }
        objects.Clear(); components.Clear(); lostComponents.Clear();
        deadObjects = deadComponents = deadUpdaters = deadLateUpdaters = 0;
        pendingStart.Clear();
    }

    void Adopt(Component c)
    {
        Track(c);
        c.OnAttached();
    }

    /// <summary>Adds the component to the scene's list and to the hook lists its type needs.</summary>
    void Track(Component c)
    {
        components.Add(c);
        if (c.hooks.Update) updaters.Add(c);
        if (c.hooks.LateUpdate) lateUpdaters.Add(c);
    }

    // ---- frame passes ----
    /// <summary>Which pending set-up hooks a pass runs: all of them before the frame hooks, and before the
    /// physics and late frame passes only those of components the pass would otherwise reach first.</summary>
    internal enum StartPass { All, BeforeContacts, BeforeLateUpdate }

    internal void RunPendingStarts(StartPass pass = StartPass.All)
    {
        while (pendingStart.Count > 0)
        {
            (startBuffer, pendingStart) = (pendingStart, startBuffer);
            int ran = 0;
            for (int i = 0; i < startBuffer.Count; i++)
            {
                var c = startBuffer[i];
                bool reached = pass switch
                {
                    StartPass.BeforeContacts => c.hooks.AnyContact,
                    StartPass.BeforeLateUpdate => c.hooks.LateUpdate,
                    _ => true,
                };
                if (!reached) { pendingStart.Add(c); continue; }
                c.startQueued = false;
                if (c.IsDestroyed || c.started || !c.isActiveAndEnabled) continue;
                ran++;
                try { c.CallStart(); }
                catch (Exception e) { host.log.HookFailed("set-up", c, e); }
            }
            startBuffer.Clear();
            if (ran == 0) break;
        }
    }

    /// <summary>The components whose type has a frame hook, and those with a late frame hook, in creation order.</summary>
    internal IReadOnlyList<Component> Updaters => updaters;
    internal IReadOnlyList<Component> LateUpdaters => lateUpdaters;

    internal void RunUpdates() => RunFramePass(updaters, late: false);
    internal void RunLateUpdates() => RunFramePass(lateUpdaters, late: true);

    void RunFramePass(List<Component> list, bool late)
    {
        // The hooks in the list as the pass begins run. During a pass the list only grows at its
        // end (destroyed entries leave at the end of the frame, and a scene load mid-pass gives
        // the scene new lists), so it is walked in place up to its length at the start.
        int count = list.Count;
        bool outer = inFramePass;
        inFramePass = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed || !c.started || !c.isActiveAndEnabled) continue;
                try { if (late) c.CallLateUpdate(); else c.CallUpdate(); }
                catch (Exception e) { host.log.HookFailed(late ? "late frame" : "frame", c, e); }
            }
        }
        finally { inFramePass = outer; }
    }

    // ---- systems ----
    internal T GetSystem<T>() where T : SceneSystem, new()
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        var s = new T { scene = this };
        systems.Add(s);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        // Each stage walks only the systems that do something in it.
        fixedSystems.Clear(); beforeUpdateSystems.Clear(); afterLateSystems.Clear();
        foreach (var system in systems)
        {
            if (SceneSystem.Overrides(system, nameof(SceneSystem.FixedStep))) fixedSystems.Add(system);
            if (SceneSystem.Overrides(system, nameof(SceneSystem.BeforeUpdate))) beforeUpdateSystems.Add(system);
            if (SceneSystem.Overrides(system, nameof(SceneSystem.AfterLateUpdate))) afterLateSystems.Add(system);
        }
        return s;
    }

    internal T? FindSystem<T>() where T : SceneSystem
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        return null;
    }

    internal IReadOnlyList<SceneSystem> Systems => systems;

    internal void FixedStep(float step)
    {
        for (int i = 0; i < fixedSystems.Count; i++) fixedSystems[i].FixedStep(step);
    }

    internal void BeforeUpdate()
    {
        for (int i = 0; i < beforeUpdateSystems.Count; i++) beforeUpdateSystems[i].BeforeUpdate();
    }

    internal void AfterLateUpdate(float dt)
    {
        for (int i = 0; i < afterLateSystems.Count; i++) afterLateSystems[i].AfterLateUpdate(dt);
    }

    public override string ToString() => name;
}

/// <summary>A per-scene engine service stepped by the frame loop (physics world, animators, particles).</summary>
internal abstract class SceneSystem
{
    internal Scene scene = null!;
    /// <summary>Lower runs first within a stage.</summary>
    internal virtual int Order => 0;
    /// <summary>One fixed physics step of scaled time.</summary>
    internal virtual void FixedStep(float step) { }
    /// <summary>After physics, before the frame hooks: interface input (button clicks).</summary>
    internal virtual void BeforeUpdate() { }
    /// <summary>After the late frame hooks: animation controllers and particles advance.</summary>
    internal virtual void AfterLateUpdate(float dt) { }
    /// <summary>The scene is being dropped.</summary>
    internal virtual void Unload() { }

    /// <summary>The system's type overrides the stage named <paramref name="stage"/>.</summary>
    internal static bool Overrides(SceneSystem system, string stage) =>
        system.GetType().GetMethod(stage, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.DeclaringType != typeof(SceneSystem);
}

/// <summary>Which collision layers touch each other; every pair touches unless switched off.</summary>
public sealed class LayerMatrix
{
    readonly bool[,] ignore = new bool[32, 32];
    public readonly string[] names = new string[32];

    public void IgnoreLayerCollision(int a, int b, bool ignoreIt = true) { ignore[a, b] = ignoreIt; ignore[b, a] = ignoreIt; }
    public bool Touch(int a, int b) => !ignore[a, b];

    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }
}
