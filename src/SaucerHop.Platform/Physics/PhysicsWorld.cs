using System.Numerics;
using System.Reflection;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace SaucerHop.Platform;

/// <summary>
/// The scene's physics: one library world, the bodies and colliders of the scene, and the
/// contact bookkeeping. Each fixed step brings the library up to date with the components
/// (fields, placement, on/off), applies gravity, steps the world, writes the bodies back to
/// their transforms and then dispatches the contact hooks the step produced.
/// </summary>
internal sealed partial class PhysicsWorld : SceneSystem
{
    /// <summary>World gravity in units per second squared.</summary>
    public static readonly Vector2 Gravity = new(0f, -9.81f);
    /// <summary>Smallest half extent or radius a shape is built with, in world units.</summary>
    const float MinExtent = 0.0005f;
    /// <summary>Smallest body mass; zero or negative masses are raised to it.</summary>
    const float MinMass = 0.0001f;
    const float ShapeDensity = 1f;

    readonly World world;
    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> colliders = new();
    /// <summary>
    /// The colliders whose fixture may not match the component: moved, changed, switched on or
    /// off, new, or without a fixture. The others (most of a level: walls and floors standing
    /// still) are not looked at in a step.
    /// </summary>
    readonly List<Collider2D> unsettled = new();
    readonly List<Body> bodiesToRemove = new();
    int nextColliderId = 1;
    bool syncing;
    bool needsCompaction;
    bool unloaded;
    /// <summary>Something asked for a change while the world was locked; catch up after the step.</summary>
    bool catchUp;
    float appliedStep = GameTime.FixedStep;

    public PhysicsWorld()
    {
        world = new World(new AVector2(0f, 0f));
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        world.ContactManager.ContactFilter = LayersTouch;
        world.ContactManager.PreSolve = KeepTriggersFromPushing;
        ReserveContacts();
        ReserveBroadPhase();
    }

    internal World library => world;
    internal IReadOnlyList<Collider2D> Colliders => colliders;
    internal IReadOnlyList<Rigidbody2D> Bodies => bodies;
    bool Locked => world.IsLocked;

    // ---- bodies ----
    internal void AddBody(Rigidbody2D rb)
    {
        // A kept copy coming back must not find its old entry still in the list.
        if (needsCompaction) Compact();
        rb.removed = false;
        bodies.Add(rb);
        rb.movedHandler ??= MovedHandler(rb);
        if (!rb.listening) { rb.transform.Moved += rb.movedHandler; rb.listening = true; }
        if (Locked) { catchUp = true; return; }
        CreateBody(rb);
    }

    void CreateBody(Rigidbody2D rb)
    {
        var t = rb.transform;
        var pos = t.position;
        float angle = PhysicsMath.AngleOf(t);
        var b = rb.parkedBody != null ? Unpark(rb, pos, angle) : world.CreateBody(pos.ToAether2(), angle, Map(rb.bodyType));
        b.Tag = rb;
        b.SleepingAllowed = false;
        b.IgnoreGravity = true;
        b.IgnoreCCD = true;
        b.FixedRotation = rb.freezeRotation;
        rb.body = b;
        rb.appliedType = rb.bodyType;
        rb.appliedFreeze = rb.freezeRotation;
        rb.appliedDrag = float.NaN;
        rb.massDirty = true;
        rb.lastWrittenPosition = new Vector2(pos.X, pos.Y);
        rb.lastWrittenAngle = angle;
        ApplySettings(rb, appliedStep);
        ApplyMass(rb);
        b.LinearVelocity = rb.TakePendingVelocity().ToAether();
        b.Enabled = rb.sceneObject.activeInHierarchy;
        // Colliders below that sat on their own static bodies (or another body) move onto this one.
        MarkCollidersBelow(rb.transform);
    }

    // Made apart from the callers, so that a caller whose handler exists allocates no closure.
    static Action<Transform> MovedHandler(Rigidbody2D rb) => _ => rb.world?.OnBodyMoved(rb);
    static Action<Transform> MovedHandler(Collider2D c) => _ => c.world?.OnColliderMoved(c);

    /// <summary>A kept copy's body goes back into the world where its object is now, still and as its settings say, shapes and all.</summary>
    Body Unpark(Rigidbody2D rb, Vector3 pos, float angle)
    {
        var b = rb.parkedBody!;
        rb.parkedBody = null;
        // Out of the world these only store the placement; adding the body puts its shapes there.
        b.Position = pos.ToAether2();
        b.Rotation = angle;
        b.BodyType = Map(rb.bodyType);
        b.LinearVelocity = AVector2.Zero;
        b.AngularVelocity = 0f;
        b.Awake = true;
        if (b.World == null) world.Add(b);
        return b;
    }

    /// <summary>The object is kept for its template's next copy: its body leaves the world but keeps its fixtures.</summary>
    internal void ParkBody(Rigidbody2D rb)
    {
        rb.removed = true;
        needsCompaction = true;
        var b = rb.body;
        rb.body = null;
        if (b == null) return;
        rb.parkedBody = b;
        if (unloaded) return;
        if (Locked) { bodiesToRemove.Add(b); catchUp = true; }
        else world.Remove(b);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        // The colliders below look for their body again (another one further up, or their own).
        MarkCollidersBelow(rb.transform);
        if (rb.listening) { rb.transform.Moved -= rb.movedHandler; rb.listening = false; }
        rb.parkedBody = null;
        rb.removed = true;
        needsCompaction = true;
        var b = rb.body;
        rb.body = null;
        if (b == null) return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.fixtureBody != b) continue;
            c.fixture = null;
            c.fixtureBody = null;
            c.owner = null;
            c.ownerMayChange = true;
            c.placementDirty = true;
        }
        if (unloaded) return;
        if (Locked) { bodiesToRemove.Add(b); catchUp = true; }
        else world.Remove(b);
    }

    internal void SyncEnabled(Rigidbody2D rb)
    {
        if (rb.body == null || rb.removed) return;
        if (Locked) { catchUp = true; return; }
        bool want = rb.sceneObject.activeInHierarchy;
        if (rb.body.Enabled == want) return;
        rb.body.Enabled = want;
        if (want) Teleport(rb);
    }

    internal void SyncType(Rigidbody2D rb)
    {
        if (Locked || rb.body == null) return;
        rb.body.BodyType = Map(rb.bodyType);
        rb.appliedType = rb.bodyType;
        ApplyMass(rb);
    }

    void OnBodyMoved(Rigidbody2D rb)
    {
        if (syncing || rb.body == null) return;
        if (Locked) { rb.teleportPending = true; catchUp = true; return; }
        Teleport(rb);
    }

    void Teleport(Rigidbody2D rb)
    {
        var t = rb.transform;
        var p = t.position;
        float angle = PhysicsMath.AngleOf(t);
        rb.teleportPending = false;
        rb.body!.SetTransform(p.ToAether2(), angle);
        rb.lastWrittenPosition = new Vector2(p.X, p.Y);
        rb.lastWrittenAngle = angle;
    }

    /// <summary>The colliders of a subtree may belong to another body now (one was made, or the subtree moved under another parent).</summary>
    internal static void MarkCollidersBelow(Transform t)
    {
        var comps = t.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c) { c.ownerMayChange = true; c.placementDirty = true; }
        for (int i = 0; i < t.childCount; i++) MarkCollidersBelow(t.GetChild(i));
    }

    static BodyType Map(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>Brings type, rotation lock and drag in line with the component's fields.</summary>
    void ApplySettings(Rigidbody2D rb, float step)
    {
        var b = rb.body!;
        bool want = rb.sceneObject.activeInHierarchy;
        if (b.Enabled != want) { b.Enabled = want; if (want) Teleport(rb); }
        if (rb.bodyType != rb.appliedType)
        {
            b.BodyType = Map(rb.bodyType);
            rb.appliedType = rb.bodyType;
            rb.massDirty = true;
        }
        if (rb.freezeRotation != rb.appliedFreeze)
        {
            b.FixedRotation = rb.freezeRotation;
            rb.appliedFreeze = rb.freezeRotation;
            rb.massDirty = true;
        }
        if (rb.mass != rb.appliedMass) rb.massDirty = true;
        if (rb.drag != rb.appliedDrag || step != appliedStep)
        {
            // The library multiplies velocity by (1 - step × damping); this damping makes it 1 / (1 + step × drag).
            float d = MathF.Max(0f, rb.drag);
            b.LinearDamping = d / (1f + step * d);
            rb.appliedDrag = rb.drag;
        }
    }

    /// <summary>The body's mass is the component's, whatever its shapes; turning inertia follows the shapes, scaled to that mass.</summary>
    static void ApplyMass(Rigidbody2D rb)
    {
        var b = rb.body!;
        rb.massDirty = false;
        rb.appliedMass = rb.mass;
        if (b.BodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        float m0 = b.Mass, i0 = b.Inertia;
        float m = MathF.Max(rb.mass, MinMass);
        b.Mass = m;
        if (!rb.freezeRotation && m0 > 0f && i0 > 0f) b.Inertia = i0 * m / m0;
    }

    // ---- colliders ----
    /// <summary>Puts the collider on the list of those looked at in the next step (once).</summary>
    internal void Unsettled(Collider2D c)
    {
        if (c.pendingIn == this || unloaded) return;
        c.pendingIn = this;
        unsettled.Add(c);
    }

    internal void AddCollider(Collider2D c)
    {
        if (needsCompaction) Compact();
        c.removed = false;
        c.id = nextColliderId++;
        c.ownerMayChange = true;
        colliders.Add(c);
        // Room for every collider at once (and removed ones not yet dropped): a step that finds more unsettled than ever allocates nothing.
        if (unsettled.Capacity < colliders.Count + 16) unsettled.Capacity = colliders.Count * 2 + 16;
        c.placementDirty = true;
        c.movedHandler ??= MovedHandler(c);
        if (!c.listening) { c.transform.Moved += c.movedHandler; c.listening = true; }
        // The fixture is built at the next step, once creation has set the fields.
    }

    /// <summary>The object is kept for its template's next copy: a fixture on its body's library body stays there, out of the world with it.</summary>
    internal void ParkCollider(Collider2D c)
    {
        if (c.fixture == null && c.ownBody == null && c.spareOwnBody == null && scene.makingKeptCopies && !ShapeKeptCopy(c))
            SpareOwnBody(c);
        // A collider on a static body of its own keeps both out of the world, the shape taken off
        // the body, so that coming back adds them as a new body and shape would be added.
        if (c.ownBody != null && !unloaded && !Locked)
        {
            RemoveFixture(c);
            world.Remove(c.ownBody);
            c.spareOwnBody = c.ownBody;
            c.ownBody = null;
        }
        if (c.ownBody == null && c.fixture == null && c.spareOwnBody != null && c.spareFixture != null)
        {
            c.removed = true;
            needsCompaction = true;
            return;
        }
        // The body was kept just before (it comes first on the object, and is destroyed by now: compare references).
        if (c.ownBody != null || c.fixture == null || c.owner is not { } rb || rb.parkedBody != c.fixtureBody)
        {
            RemoveCollider(c);
            c.fixture = null;
            c.fixtureBody = null;
            c.owner = null;
            return;
        }
        c.removed = true;
        needsCompaction = true;
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c.listening) { c.transform.Moved -= c.movedHandler; c.listening = false; }
        c.removed = true;
        needsCompaction = true;
        if (unloaded) { c.fixture = null; c.fixtureBody = null; c.ownBody = null; return; }
        if (Locked) { catchUp = true; return; }
        RemoveFixture(c);
        DropOwnBody(c);
    }

    /// <summary>The collider or its object was switched off: its shape leaves the world now, ending its contacts.</summary>
    internal void SwitchOff(Collider2D c)
    {
        if (c.removed || unloaded) return;
        if (Locked) { catchUp = true; return; }
        RemoveFixture(c);
    }

    void OnColliderMoved(Collider2D c)
    {
        if (syncing) return;
        if (Locked)
        {
            c.placementDirty = true;
            if (c.ownBody != null) catchUp = true;
            return;
        }
        if (c.ownBody != null)
        {
            var t = c.transform;
            c.ownBody.SetTransform(t.position.ToAether2(), PhysicsMath.AngleOf(t));
        }
        // Switched off (the laser's beam between bursts, moving with its turret): looked at when switched on.
        if (c.fixture == null && !(c.enabled && c.sceneObject.activeInHierarchy)) return;
        // A settled collider whose shape still fits its body after the move (a rotating door on
        // its own body, the tilting ship's box) stays settled: the next step has nothing to look
        // at. Looked at now, while its placement is at hand, rather than in the step.
        if (c.placementDirty || !FitsAfterMove(c)) c.placementDirty = true;
    }

    /// <summary>
    /// A settled collider that only moved keeps its fixture: as the step's reconcile would find,
    /// its shape is the same to the bit (<see cref="StillFits"/>) or, worked out again in its
    /// body's frame, the same within rounding. Anything the step would change (a body to move
    /// to, a fixture to rebuild) is left to the step.
    /// </summary>
    bool FitsAfterMove(Collider2D c)
    {
        if (c.fixture == null || !c.enabled || !c.sceneObject.activeInHierarchy || c.sceneObject.layer != c.builtLayer) return false;
        if (StillFits(c)) return true;
        if (c.ownerMayChange || FieldsDiffer(c)) return false;
        var rb = c.nearestBody;
        if (rb != null && (rb.removed || rb.body == null)) rb = null;
        Body target;
        Transform frame;
        if (rb != null)
        {
            if (c.ownBody != null) return false;
            target = rb.body!;
            frame = rb.transform;
        }
        else
        {
            if (c.ownBody == null) return false;
            target = c.ownBody;
            frame = c.transform;
        }
        if (c.fixtureBody != target || c.isTrigger != c.builtTrigger || !SameShape(ShapeIn(c, frame, target), c.built)) return false;
        c.shapeScale = c.transform.lossyScale;
        return true;
    }

    void RemoveFixture(Collider2D c)
    {
        if (c.fixture == null) return;
        var f = c.fixture;
        var b = c.fixtureBody!;
        c.fixture = null;
        c.fixtureBody = null;
        if (b.World == null) return; // out of the world with a kept copy's body
        b.Remove(f);
        c.spareFixture = f;
        c.spareKey = c.built;
        if (c.owner != null) c.owner.massDirty = true;
        Unsettled(c);
    }

    void DropOwnBody(Collider2D c)
    {
        if (c.ownBody == null) return;
        world.Remove(c.ownBody);
        c.ownBody = null;
    }

    /// <summary>Builds, rebuilds or removes the collider's fixture so that it matches the component now.</summary>
    void Reconcile(Collider2D c)
    {
        // A fixture stands only while its collider is wanted: switching it or its object off
        // removes the fixture at once (or when the step that was running ends).
        // A layer change marks the placement (see SceneObject.layer): the fields are all that is polled.
        if (c.fixture != null && !c.placementDirty && !FieldsDiffer(c)) return;
        bool want = c.enabled && c.sceneObject.activeInHierarchy;
        if (!want)
        {
            RemoveFixture(c);
            if (c.fixture == null && c.spareFixture == null && !c.spareReadied) ReadySpare(c);
            return;
        }
        // A layer change rebuilds the fixture so that its pairs are filtered afresh.
        bool sameLayer = c.sceneObject.layer == c.builtLayer;
        if (c.fixture != null && sameLayer && StillFits(c))
        {
            c.placementDirty = false;
            c.KeepFields();
            return;
        }

        // The nearest body up the hierarchy is looked for again only when it may have changed.
        var rb = c.ownerMayChange ? c.sceneObject.GetComponentInParent<Rigidbody2D>() : c.nearestBody;
        c.nearestBody = rb;
        if (rb != null && (rb.removed || rb.body == null)) rb = null;
        Body target;
        Transform frame;
        if (rb != null)
        {
            if (c.ownBody != null) { RemoveFixture(c); DropOwnBody(c); }
            target = rb.body!;
            frame = rb.transform;
        }
        else
        {
            var ct = c.transform;
            if (c.ownBody == null)
            {
                c.ownBody = c.spareOwnBody != null ? AddOwnBody(c, ct) : world.CreateBody(ct.position.ToAether2(), PhysicsMath.AngleOf(ct), BodyType.Static);
                c.ownBody.IgnoreCCD = true;
            }
            target = c.ownBody;
            frame = ct;
        }

        var key = ShapeIn(c, frame, target);
        c.placementDirty = false;
        c.shapeScale = c.transform.lossyScale;
        c.ownerMayChange = false;
        if (c.fixture != null && c.fixtureBody == target && SameShape(key, c.built) && c.isTrigger == c.builtTrigger && sameLayer)
        {
            c.KeepFields();
            return;
        }

        RemoveFixture(c);
        Fixture f;
        if (c.spareFixture != null && c.spareFixture.Body == null && c.spareKey.body == target && SameShape(key, c.spareKey))
        {
            // Switched on again with the shape it had: the fixture taken off goes back.
            f = c.spareFixture;
            key = c.spareKey;
            target.Add(f);
        }
        else f = target.CreateFixture(NewShape(c, key));
        c.spareFixture = null;
        Fit(c, f, target, rb, key);
        if (rb != null) rb.massDirty = true;
    }

    /// <summary>The collider's fixture is <paramref name="f"/> on <paramref name="body"/>, built for its fields as they are.</summary>
    static void Fit(Collider2D c, Fixture f, Body body, Rigidbody2D? rb, in ShapeKey key)
    {
        f.Tag = c;
        c.fixture = f;
        c.fixtureBody = body;
        c.owner = rb;
        c.built = key;
        c.builtLayer = c.sceneObject.layer;
        c.KeepFields();
    }

    /// <summary>
    /// A collider that starts switched off gets the fixture its first switch-on would build, kept
    /// aside (with its own static body out of the world when it has no body up the hierarchy), so
    /// that a trap appearing later allocates nothing. The library sees the same calls then.
    /// </summary>
    void ReadySpare(Collider2D c)
    {
        c.spareReadied = true;
        var rb = c.sceneObject.GetComponentInParent<Rigidbody2D>();
        if (rb == null) SpareOwnBody(c);
        else if (!rb.removed && rb.body != null) SpareShape(c, rb.transform, rb.body);
    }

    /// <summary>A static body of the collider's own, made as world.CreateBody makes it, and its shape beside it, both out of the world until it is wanted.</summary>
    void SpareOwnBody(Collider2D c)
    {
        var body = new Body { BodyType = BodyType.Static };
        RoomForFixtures(body, 1);
        c.spareOwnBody = body;
        SpareShape(c, c.transform, body);
    }

    /// <summary>The fixture the collider's switch-on would build on <paramref name="target"/>, kept aside.</summary>
    static void SpareShape(Collider2D c, Transform frame, Body target)
    {
        var key = ShapeIn(c, frame, target);
        c.spareFixture = new Fixture(NewShape(c, key));
        c.spareKey = key;
    }

    /// <summary>The collider's spare static body joins the world where its object is now, as world.CreateBody would add a new one.</summary>
    Body AddOwnBody(Collider2D c, Transform ct)
    {
        var b = c.spareOwnBody!;
        c.spareOwnBody = null;
        b.Position = ct.position.ToAether2();
        b.Rotation = PhysicsMath.AngleOf(ct);
        world.Add(b);
        return b;
    }

    static readonly FieldInfo? fixtureListItems = typeof(FixtureCollection).GetField("_list", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    /// <summary>A body's fixture list with room made ahead, so the first fixture added later does not grow it.</summary>
    static void RoomForFixtures(Body b, int n)
    {
        if (fixtureListItems?.GetValue(b.FixtureList) is List<Fixture> list && list.Capacity < n) list.Capacity = n;
    }

    /// <summary>A kept copy made ahead gets the shape its first use would build, on its body out of the world; false when it has no body.</summary>
    bool ShapeKeptCopy(Collider2D c)
    {
        // A kept copy is one object; its body is kept (and marked destroyed) by now.
        Rigidbody2D? rb = null;
        foreach (var other in c.sceneObject.components) if (other is Rigidbody2D r) rb = r;
        // The kept body is destroyed, so it compares equal to null: the reference is what counts.
        if (rb is null) return false;
        if (rb.parkedBody is not { } body || body.World != null || !c.enabled || !c.sceneObject.activeInHierarchy) return true;
        var key = ShapeIn(c, rb.transform, body);
        var f = new Fixture(NewShape(c, key));
        body.Add(f);
        Fit(c, f, body, rb, key);
        return true;
    }

    /// <summary>
    /// A collider centred on its object, whose fixture sits on a body at that object (its own
    /// static body, or a Rigidbody2D on the same object), that moved or turned since its shape was
    /// last worked out and nothing else: its shape in the body's frame is then what it was, bit for
    /// bit but the sign of a zero (a centre of 0, no turn, the same size at the same scale), so the
    /// fixture stands without working the shape out again. Anything else (an offset, a scale, a
    /// new body or parent, a placement that is not finite) goes the long way.
    /// </summary>
    static bool StillFits(Collider2D c)
    {
        if (c.ownerMayChange || c.offset != Vector2.Zero || FieldsDiffer(c)) return false;
        var ct = c.transform;
        if (c.ownBody != null)
        {
            if (c.fixtureBody != c.ownBody) return false;
        }
        else if (c.owner is not { removed: false, body: { } body } rb || rb.transform != ct || c.fixtureBody != body) return false;
        var s = ct.lossyScale;
        if (!Transform.Identical(s, c.shapeScale) || !float.IsFinite(s.X) || !float.IsFinite(s.Y) || !float.IsFinite(s.Z)) return false;
        var p = ct.position;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(PhysicsMath.AngleOf(ct));
    }

    /// <summary>The collider's fields differ from those its fixture was built with (boxes, by far the most, without a virtual call).</summary>
    static bool FieldsDiffer(Collider2D c) => c is BoxCollider2D box ? box.BoxFieldsDiffer() : c.FieldsDiffer();

    /// <summary>The library shape for the collider's shape in its body's frame. Triggers are ordinary fixtures whose contacts never reach the solver (see KeepTriggersFromPushing).</summary>
    static Shape NewShape(Collider2D c, in ShapeKey key)
    {
        var center = key.center.ToAether();
        if (c is CircleCollider2D)
            return new CircleShape(MathF.Max(key.extent.X, MinExtent), ShapeDensity) { Position = center };
        return new PolygonShape(PolygonTools.CreateRectangle(
            MathF.Max(key.extent.X * 0.5f, MinExtent), MathF.Max(key.extent.Y * 0.5f, MinExtent), center, key.angle), ShapeDensity);
    }

    /// <summary>
    /// Largest difference in a shape's placement or size (world units, radians) that still counts
    /// as the same shape. A body that turns and eases back moves its colliders' frames; their
    /// shapes in the body's frame then differ only by rounding, which must not rebuild the fixture.
    /// </summary>
    const float ShapeTolerance = 1e-5f;

    static bool SameShape(in ShapeKey a, in ShapeKey b) =>
        a.body == b.body
        && Near(a.center.X, b.center.X) && Near(a.center.Y, b.center.Y)
        && Near(a.angle, b.angle)
        && Near(a.extent.X, b.extent.X) && Near(a.extent.Y, b.extent.Y);

    static bool Near(float a, float b) => MathF.Abs(a - b) <= ShapeTolerance * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>The collider's shape in the frame of the body it sits on.</summary>
    static ShapeKey ShapeIn(Collider2D c, Transform frame, Body body)
    {
        var ct = c.transform;
        var fp = frame.position;
        float fa = PhysicsMath.AngleOf(frame);
        var wc = ct.TransformPoint(new Vector3(c.offset, 0f));
        var center = PhysicsMath.Rotate(new Vector2(wc.X - fp.X, wc.Y - fp.Y), -fa);
        float angle = frame == ct ? 0f : PhysicsMath.AngleOf(ct) - fa;
        var s = ct.lossyScale;
        Vector2 extent = c switch
        {
            BoxCollider2D box => new Vector2(MathF.Abs(box.size.X * s.X), MathF.Abs(box.size.Y * s.Y)),
            CircleCollider2D circle => new Vector2(MathF.Abs(circle.radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)), 0f),
            _ => Vector2.Zero,
        };
        return new ShapeKey(body, center, angle, extent);
    }

    // ---- the step ----
    /// <summary>Set by the benchmark: the fixed steps are timed into <see cref="stepTicks"/>. Off in play, where its clock reads would be wasted.</summary>
    internal bool timed;
    /// <summary>Stopwatch ticks spent in this world's timed fixed steps so far, and in the library's step within them.</summary>
    internal long stepTicks, libraryTicks;

    internal override void FixedStep(float step)
    {
        if (unloaded) return;
        if (!timed) { Step(step); return; }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            Prepare(step);
            long library = System.Diagnostics.Stopwatch.GetTimestamp();
            world.Step(step);
            libraryTicks += System.Diagnostics.Stopwatch.GetTimestamp() - library;
            Finish();
            DispatchContacts();
        }
        finally { stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start; }
    }

    void Step(float step)
    {
        Prepare(step);
        world.Step(step);
        Finish();
        DispatchContacts();
    }

    /// <summary>Before the library's step: the library brought in line with the components, moves and gravity applied.</summary>
    internal void Prepare(float step)
    {
        if (needsCompaction) Compact();
        SyncAll(step);

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (rb.removed || b == null || !b.Enabled) continue;
            if (rb.hasMoveTarget && b.BodyType != BodyType.Static)
            {
                rb.velocityBeforeMove = b.LinearVelocity.ToNumerics();
                b.LinearVelocity = ((rb.moveTarget - b.Position.ToNumerics()) / step).ToAether();
            }
            if (b.BodyType == BodyType.Dynamic && b.Awake)
                b.ApplyForce((Gravity * (b.Mass * rb.gravityScale)).ToAether());
        }
    }

    /// <summary>After the library's step: moves undone, what was asked for meanwhile applied, bodies written back to their objects.</summary>
    internal void Finish()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.hasMoveTarget) continue;
            rb.hasMoveTarget = false;
            if (rb.body != null) rb.body.LinearVelocity = rb.velocityBeforeMove.ToAether();
        }

        if (catchUp) { catchUp = false; CatchUp(); }
        WriteBack();
    }

    void SyncAll(float step)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.removed) continue;
            if (rb.body == null) CreateBody(rb);
            else ApplySettings(rb, step);
        }
        appliedStep = step;
        ReconcileUnsettled();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.removed && rb.body != null && rb.massDirty) ApplyMass(rb);
        }
    }

    /// <summary>
    /// Reconciles the unsettled colliders in the order of <see cref="colliders"/> (their ids
    /// grow with it), as fixtures made in another order would order the world's contacts
    /// otherwise; those that end with a fixture matching them, or switched off without one,
    /// leave the list.
    /// </summary>
    void ReconcileUnsettled()
    {
        // Stores into the list only where something moves: each store checks the element's type.
        for (int i = 1; i < unsettled.Count; i++)
        {
            var c = unsettled[i];
            if (unsettled[i - 1].id < c.id) continue;
            int j = i;
            while (j > 0 && unsettled[j - 1].id > c.id) { unsettled[j] = unsettled[j - 1]; j--; }
            unsettled[j] = c;
        }
        int kept = 0;
        for (int i = 0; i < unsettled.Count; i++)
        {
            var c = unsettled[i];
            if (c.removed) { c.pendingIn = null; continue; }
            Reconcile(c);
            // Settled: a fixture that matches, or none while switched off (switching on lists it again).
            if (c.fixture != null ? !c.placementDirty : !(c.enabled && c.sceneObject.activeInHierarchy)) { c.pendingIn = null; continue; }
            if (kept != i) unsettled[kept] = c;
            kept++;
        }
        if (kept < unsettled.Count) unsettled.RemoveRange(kept, unsettled.Count - kept);
    }

    /// <summary>Applies what was asked for while the world was locked.</summary>
    void CatchUp()
    {
        for (int i = 0; i < bodiesToRemove.Count; i++) world.Remove(bodiesToRemove[i]);
        bodiesToRemove.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.removed) { RemoveFixture(c); DropOwnBody(c); }
            else if (!c.enabled || !c.sceneObject.activeInHierarchy) RemoveFixture(c);
            else if (c.ownBody != null && c.placementDirty) c.ownBody.SetTransform(c.transform.position.ToAether2(), PhysicsMath.AngleOf(c.transform));
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.removed) continue;
            if (rb.body == null) { CreateBody(rb); continue; }
            SyncEnabled(rb);
            if (rb.teleportPending) Teleport(rb);
        }
    }

    /// <summary>Moving bodies put their objects where the step left them (without teleporting themselves back).</summary>
    void WriteBack()
    {
        syncing = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var b = rb.body;
                if (rb.removed || b == null || !b.Enabled || b.BodyType == BodyType.Static) continue;
                var p = b.Position.ToNumerics();
                var t = rb.transform;
                if (p != rb.lastWrittenPosition)
                {
                    t.position = new Vector3(p, t.position.Z);
                    rb.lastWrittenPosition = p;
                }
                if (!rb.freezeRotation && b.Rotation != rb.lastWrittenAngle)
                {
                    t.rotation = Rotations.AboutZ(b.Rotation * Rotations.Rad2Deg);
                    rb.lastWrittenAngle = b.Rotation;
                }
            }
        }
        finally { syncing = false; }
    }

    void Compact()
    {
        needsCompaction = false;
        int w = 0;
        for (int i = 0; i < bodies.Count; i++) if (!bodies[i].removed) bodies[w++] = bodies[i];
        bodies.RemoveRange(w, bodies.Count - w);
        w = 0;
        for (int i = 0; i < colliders.Count; i++) if (!colliders[i].removed) colliders[w++] = colliders[i];
        colliders.RemoveRange(w, colliders.Count - w);
    }

    internal override void Unload()
    {
        unloaded = true;
        bodies.Clear();
        colliders.Clear();
        for (int i = 0; i < unsettled.Count; i++) unsettled[i].pendingIn = null;
        unsettled.Clear();
        bodiesToRemove.Clear();
        ClearContacts();
    }
}
