using System.Reflection;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace SaucerHop.Platform;

// Contact bookkeeping. Triggers are not library sensors: the library's sensor overlap test
// allocates on every step, so trigger fixtures take part in the usual narrow phase and their
// contacts are switched off before the solver sees them, every step. Collision detection is
// discrete (no continuous sweeps), which also keeps the step free of allocations.
// The library reports begin and end inside its step (and at once when a
// fixture or body leaves the world); those callbacks only count touching fixtures per collider
// pair and queue the pair. After the step, with the world unlocked, the queued pairs turn into
// enter and exit hooks, and every overlapping trigger pair gets its stay hook. Hooks may switch
// colliders and objects off or create and destroy them: the ends that causes are queued too and
// dispatched in the same pass.
internal sealed partial class PhysicsWorld
{
    /// <summary>The contact hooks, numbered as the bits of <see cref="Component.contactHooks"/>.</summary>
    enum Hook { CollisionEnter, TriggerEnter, TriggerStay, TriggerExit }

    /// <summary>
    /// Contacts made ready with the world: the pair bookkeeping and the library's own pool of
    /// contacts start with room for this many at once, so a level's busiest moment later does
    /// not allocate.
    /// </summary>
    internal const int ContactRoom = 64;

    readonly Dictionary<PairKey, ContactPair> pairs = new(ContactRoom);
    readonly List<ContactPair> live = new(ContactRoom);
    readonly List<ContactPair> queued = new(ContactRoom);
    readonly Stack<ContactPair> sparePairs = new(ContactRoom);

    /// <summary>Fills the pair pool and the library's contact pool with <see cref="ContactRoom"/> contacts each.</summary>
    void ReserveContacts()
    {
        for (int i = 0; i < ContactRoom; i++) sparePairs.Push(new ContactPair());
        // The solver's island is sized for the world's contacts at every step, growing as needed.
        world.Island.Reset(ContactRoom, ContactRoom, 0, world.ContactManager);
        // The library keeps the contacts it ends in a pool and makes new ones when that is empty.
        // A throwaway world with that many touching bodies fills its pool; this world takes it
        // over. Done elsewhere so that this world's broad phase hands out its proxy ids (which
        // order its contacts) exactly as it would without the reserve.
        var pool = typeof(ContactManager).GetField("_contactPoolList", BindingFlags.Instance | BindingFlags.NonPublic);
        if (pool == null) return;
        var scratch = new World(new AVector2(0f, 0f));
        var ground = scratch.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        ground.CreateRectangle(ContactRoom * 4f, 1f, 1f, AVector2.Zero);
        var touching = new Body[ContactRoom];
        for (int i = 0; i < ContactRoom; i++)
        {
            touching[i] = scratch.CreateBody(new AVector2((i - ContactRoom / 2) * 3f, 0f), 0f, BodyType.Dynamic);
            touching[i].CreateCircle(0.75f, 1f);
        }
        scratch.Step(GameTime.FixedStep);
        foreach (var b in touching) scratch.Remove(b);
        scratch.Remove(ground);
        pool.SetValue(world.ContactManager, pool.GetValue(scratch.ContactManager));
    }

    /// <summary>
    /// The broad phase's buffers of moved proxies and of new pairs start with room for
    /// <see cref="ContactRoom"/> each (they only grow, by doubling, when a step needs more).
    /// </summary>
    void ReserveBroadPhase()
    {
        var bp = world.ContactManager.BroadPhase;
        Grow(bp, "_moveBuffer", "_moveCapacity", ContactRoom);
        Grow(bp, "_pairBuffer", "_pairCapacity", ContactRoom);
    }

    /// <summary>
    /// The library's search stack and the solver's island get room for every body the world holds
    /// now (the kept copies made ahead are all in it at once), so that as many bodies later
    /// allocate nothing in a step.
    /// </summary>
    internal void RoomForBodiesNow()
    {
        int n = world.BodyList.Count;
        if (Member(world, "_stack") is { } stack && stack.GetValue(world) is Body[] s && s.Length < n) stack.SetValue(world, new Body[n]);
        if (world.Island.BodyCapacity < n) world.Island.Reset(n, ContactRoom, 0, world.ContactManager);
    }

    /// <summary>Gives a library array field and its capacity field room for <paramref name="n"/> (nothing when the library has no such fields).</summary>
    static void Grow(object owner, string buffer, string capacity, int n)
    {
        if (Member(owner, buffer) is not { } b || Member(owner, capacity) is not { } c) return;
        if (b.GetValue(owner) is not Array old || old.Length >= n || c.GetValue(owner) is not int have || have != old.Length) return;
        var bigger = Array.CreateInstance(old.GetType().GetElementType()!, n);
        Array.Copy(old, bigger, old.Length);
        b.SetValue(owner, bigger);
        c.SetValue(owner, n);
    }

    /// <summary>A field of the object's type or of a base type.</summary>
    static FieldInfo? Member(object owner, string name)
    {
        for (var t = owner.GetType(); t != null; t = t.BaseType)
            if (t.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly) is { } f) return f;
        return null;
    }

    /// <summary>Collider pairs currently touching or overlapping (for tests and diagnostics).</summary>
    internal int livePairCount => live.Count;

    bool LayersTouch(Fixture fa, Fixture fb)
    {
        if (fa.Tag is Collider2D ca && fb.Tag is Collider2D cb)
            return scene.layers.Touch(ca.sceneObject.layer, cb.sceneObject.layer);
        return true;
    }

    static bool IsTrigger(Fixture? f) => f?.Tag is Collider2D c && c.builtTrigger;

    /// <summary>Runs for every solid-looking contact before the solver: a trigger's never pushes.</summary>
    void KeepTriggersFromPushing(Contact contact, ref Manifold oldManifold)
    {
        if (IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB)) contact.Enabled = false;
    }

    bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa?.Tag is not Collider2D ca || fb?.Tag is not Collider2D cb) return true;
        if (ca.id > cb.id) { (ca, cb) = (cb, ca); (fa, fb) = (fb, fa); }
        bool sensor = ca.builtTrigger || cb.builtTrigger;
        var key = new PairKey(ca.id, cb.id, sensor);
        if (!pairs.TryGetValue(key, out var p))
        {
            p = sparePairs.Count > 0 ? sparePairs.Pop() : new ContactPair();
            p.key = key; p.a = ca; p.b = cb; p.sensor = sensor;
            p.touching = 0; p.entered = false; p.queued = false;
            p.liveIndex = live.Count;
            live.Add(p);
            pairs.Add(key, p);
        }
        if (p.touching++ == 0 && !p.entered)
            p.relativeVelocity = fb.Body.LinearVelocity.ToNumerics() - fa.Body.LinearVelocity.ToNumerics();
        Queue(p);
        // Never veto: sensors push nothing by themselves, and solid contacts always resolve.
        return true;
    }

    void OnEndContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa?.Tag is not Collider2D ca || fb?.Tag is not Collider2D cb) return;
        if (ca.id > cb.id) (ca, cb) = (cb, ca);
        var key = new PairKey(ca.id, cb.id, ca.builtTrigger || cb.builtTrigger);
        if (!pairs.TryGetValue(key, out var p)) return;
        if (p.touching > 0) p.touching--;
        Queue(p);
    }

    void Queue(ContactPair p)
    {
        if (p.queued) return;
        p.queued = true;
        queued.Add(p);
    }

    internal void DispatchContacts()
    {
        // Nothing began, ended or overlaps (most steps): no hook to call.
        if (queued.Count == 0 && live.Count == 0) return;
        DispatchQueued();
        // Stay: every trigger pair that overlaps after this step. Hooks can only end contacts
        // here (ends are queued, never removed mid-loop), so the list keeps its shape.
        int count = live.Count;
        for (int i = 0; i < count && i < live.Count; i++)
        {
            var p = live[i];
            if (p.sensor && p.entered && p.touching > 0)
            {
                Send(Hook.TriggerStay, p.a, p.key.a, p.b, null);
                if (p.touching > 0) Send(Hook.TriggerStay, p.b, p.key.b, p.a, null);
            }
        }
        DispatchQueued();
    }

    void DispatchQueued()
    {
        // The list grows while hooks end contacts; those pairs are handled in the same pass.
        for (int i = 0; i < queued.Count; i++)
        {
            var p = queued[i];
            p.queued = false;
            if (p.touching > 0 && !p.entered)
            {
                p.entered = true;
                if (p.sensor)
                {
                    Send(Hook.TriggerEnter, p.a, p.key.a, p.b, null);
                    Send(Hook.TriggerEnter, p.b, p.key.b, p.a, null);
                }
                else
                {
                    if (Wants(p.a, Hook.CollisionEnter)) Send(Hook.CollisionEnter, p.a, p.key.a, p.b, Contact(p.b, p.a, p.relativeVelocity));
                    if (Wants(p.b, Hook.CollisionEnter)) Send(Hook.CollisionEnter, p.b, p.key.b, p.a, Contact(p.a, p.b, -p.relativeVelocity));
                }
            }
            else if (p.touching == 0 && p.entered)
            {
                p.entered = false;
                if (p.sensor)
                {
                    Send(Hook.TriggerExit, p.a, p.key.a, p.b, null);
                    Send(Hook.TriggerExit, p.b, p.key.b, p.a, null);
                }
            }
            if (p.touching == 0 && !p.entered && !p.queued) Release(p);
        }
        queued.Clear();
    }

    void Release(ContactPair p)
    {
        pairs.Remove(p.key);
        int last = live.Count - 1;
        var moved = live[last];
        live[p.liveIndex] = moved;
        moved.liveIndex = p.liveIndex;
        live.RemoveAt(last);
        p.liveIndex = -1;
        p.a = null!; p.b = null!;
        sparePairs.Push(p);
    }

    void ClearContacts()
    {
        pairs.Clear();
        live.Clear();
        queued.Clear();
    }

    static bool Wants(Collider2D self, Hook hook)
    {
        if (self.IsDestroyed) return false;
        var comps = self.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].IsDestroyed && Has(comps[i], hook)) return true;
        return false;
    }

    static bool Has(Component c, Hook hook) => (c.contactHooks & (1 << (int)hook)) != 0;

    static string NameOf(Hook hook) => hook switch
    {
        Hook.CollisionEnter => "collision-enter",
        Hook.TriggerEnter => "trigger-enter",
        Hook.TriggerStay => "trigger-stay",
        _ => "trigger-exit",
    };

    /// <summary>
    /// Calls the hook on every component of <paramref name="self"/>'s object that overrides it,
    /// switched-off components included; objects destroyed or switched off get nothing.
    /// </summary>
    /// <summary>
    /// The collision handed to a contact hook: one object, filled afresh for each contact (as the
    /// hooks only read it while they run), so that contacts allocate nothing.
    /// </summary>
    Collision2D? collision;

    Collision2D Contact(Collider2D other, Collider2D self, System.Numerics.Vector2 relativeVelocity) =>
        collision == null ? collision = new Collision2D(other, self, relativeVelocity) : collision.Set(other, self, relativeVelocity);

    void Send(Hook hook, Collider2D self, int selfId, Collider2D other, Collision2D? collision)
    {
        // A destroyed collider kept for its template's next copy may be back with a new id: the old pair is not its own.
        if (self.IsDestroyed || self.id != selfId) return;
        var o = self.sceneObject;
        if (!o.activeInHierarchy) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !Has(c, hook)) continue;
            try
            {
                switch (hook)
                {
                    case Hook.CollisionEnter: c.CallCollisionEnter(collision!); break;
                    case Hook.TriggerEnter: c.CallTriggerEnter(other); break;
                    case Hook.TriggerStay: c.CallTriggerStay(other); break;
                    default: c.CallTriggerExit(other); break;
                }
            }
            catch (Exception e) { scene.host.log.HookFailed(NameOf(hook), c, e); }
        }
    }
}
