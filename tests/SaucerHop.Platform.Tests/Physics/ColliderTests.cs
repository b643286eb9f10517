/*
 * Checks how colliders turn into fixtures in the physics world: where their edges lie, which body
 * carries them, when a fixture is kept or rebuilt, and what switching off and on does. Some tests
 * read the shape indirectly, from the height at which a body rests on the floor. Others hold a
 * reference to the fixture and compare it after a change. Changes to colliders are made between
 * calls to Frames, and the next step applies them. The allocation tests run the same work before
 * or in repeated rounds, so that one-time costs don't count.
 */
using SaucerHop.Testing;
using System.Numerics;
using static SaucerHop.Platform.Tests.Physics.PhysicsScene;

namespace SaucerHop.Platform.Tests.Physics;

public class ColliderTests
{
    /// <summary>Where a body comes to rest on the floor (top at y = 0), by its shape's lowest point.</summary>
    static float RestingHeight(Action<SceneObject> shape, Vector3 scale)
    {
        using var t = new TestHost();
        Floor(t.scene);
        var o = t.scene.CreateObject("Thing");
        o.transform.position = new Vector3(0f, 4f, 0f);
        o.transform.localScale = scale;
        o.AddComponent<Rigidbody2D>();
        // The shape is added after the object is placed and scaled, so a child made by the
        // callback takes the parent's scale from the start.
        shape(o);
        // Falling 3.5 units takes under a second, which leaves about two seconds to settle.
        t.Frames(180);
        return o.transform.position.Y;
    }

    /// <summary>
    /// Each row holds a label, a builder for the shape, the object's scale and the expected resting
    /// height. The height is half the shape plus its downward offset, both multiplied by the scale:
    /// offset 1 with scale 2 gives (0.5 + 1) × 2 = 3. A mirrored axis counts by its size without
    /// the sign, and a circle takes the larger axis, so radius 0.5 at 3x1 gives 1.5. The casts are
    /// needed because a lambda has no type of its own inside an object array.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { "box 1", (Action<SceneObject>)(o => o.AddComponent<BoxCollider2D>()), new Vector3(1f), 0.5f },
        new object[] { "box 1 scaled 2", (Action<SceneObject>)(o => o.AddComponent<BoxCollider2D>()), new Vector3(2f), 1f },
        new object[] { "box 1x3 flipped", (Action<SceneObject>)(o => o.AddComponent<BoxCollider2D>().size = new Vector2(1f, 3f)), new Vector3(-1f, 1f, 1f), 1.5f },
        new object[] { "box offset down 1", (Action<SceneObject>)(o => o.AddComponent<BoxCollider2D>().offset = new Vector2(0f, -1f)), new Vector3(1f), 1.5f },
        new object[] { "box offset down 1 scaled 2", (Action<SceneObject>)(o => o.AddComponent<BoxCollider2D>().offset = new Vector2(0f, -1f)), new Vector3(2f), 3f },
        new object[] { "circle 0.5 scaled 3x1", (Action<SceneObject>)(o => o.AddComponent<CircleCollider2D>()), new Vector3(3f, 1f, 1f), 1.5f },
        new object[] { "circle radius 2", (Action<SceneObject>)(o => o.AddComponent<CircleCollider2D>().radius = 2f), new Vector3(1f), 2f },
        new object[] { "child box 2 below", (Action<SceneObject>)(o =>
            {
                // The child has a collider but no body, so the parent's body must carry it. Its
                // local distance of 1 is doubled by the parent's scale, which gives 2 plus a half
                // height of 1.
                var foot = o.scene.CreateObject("Foot", o.transform);
                foot.transform.localPosition = new Vector3(0f, -1f, 0f);
                foot.AddComponent<BoxCollider2D>();
            }), new Vector3(2f), 3f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesFollowSizeOffsetScaleAndHierarchy(string what, Action<SceneObject> shape, Vector3 scale, float restsAt)
    {
        // The label is the failure message, as the bare comparison would not say which shape was
        // wrong.
        Assert.True(Math.Abs(RestingHeight(shape, scale) - restsAt) < 0.03f, what);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ColliderJoinsTheBodyWhateverTheOrderTheyWereAdded(bool bodyFirst)
    {
        using var t = new TestHost();
        Floor(t.scene);
        var o = t.scene.CreateObject("Crate");
        o.transform.position = new Vector3(0f, 3f, 0f);
        // When the collider comes first there is no body to join yet, so it has to find the one
        // added after it. Both orders must end with the same attachment and resting height.
        if (bodyFirst) o.AddComponent<Rigidbody2D>();
        var box = o.AddComponent<BoxCollider2D>();
        if (!bodyFirst) o.AddComponent<Rigidbody2D>();
        t.Frames(120);
        Assert.Equal(o.GetComponent<Rigidbody2D>(), box.attachedRigidbody);
        Assert.Equal(0.5f, o.transform.position.Y, 0.03f);
    }

    [Fact]
    public void ResizingAtRunTimeTakesEffectAtTheNextStep()
    {
        using var t = new TestHost();
        Floor(t.scene);
        var rb = Body(t.scene, "Crate", new Vector2(0f, 0.5f));
        t.Frames(30);
        Assert.Equal(0.5f, Y(rb), 0.03f);
        // The taller box reaches from 2 down to -1, so it starts inside the floor and has to be
        // pushed up to 1.5.
        rb.GetComponent<BoxCollider2D>()!.size = new Vector2(1f, 3f);
        t.Frames(60);
        Assert.Equal(1.5f, Y(rb), 0.03f);
        // Half of 3 × 0.5 is 0.75, so the crate must drop from 1.5. The body is not touched
        // directly; the scale change alone has to set it moving again.
        rb.transform.localScale = new Vector3(1f, 0.5f, 1f);
        t.Frames(60);
        Assert.Equal(0.75f, Y(rb), 0.03f);
    }

    [Fact]
    public void SwitchedOffCollidersAndBodiesLetThingsFallThrough()
    {
        using var t = new TestHost();
        var floor = Floor(t.scene);
        var crate = Body(t.scene, "Crate", new Vector2(0f, 0.5f));
        t.Frames(30);
        // The crate is already at rest, so losing its support must wake it. A second of free fall
        // covers about 5 units, well beyond the limit of -1.
        floor.enabled = false;
        t.Frames(60);
        Assert.True(Y(crate) < -1f, $"crate at {Y(crate)}");

        // A switched-off body stays put, and picks up where its object was placed when switched on.
        crate.sceneObject.SetActive(false);
        float y = Y(crate);
        t.Frames(10);
        Assert.Equal(y, Y(crate));
        Assert.True(y < -1f, $"crate at {y}");
        floor.enabled = true;
        crate.transform.position = new Vector3(0f, 0.5f, 0f);
        crate.sceneObject.SetActive(true);
        // Clears any speed left from the long fall, so the last check depends only on where the
        // crate was placed.
        crate.velocity = Vector2.Zero;
        t.Frames(30);
        Assert.True(Math.Abs(Y(crate) - 0.5f) < 0.03f, $"crate at {Y(crate)}");
    }

    /// <summary>Lifts whatever stays inside it a little.</summary>
    sealed class Updraft : Component
    {
        /// <summary>
        /// A collider without a body is skipped, as there is nothing to push.
        /// </summary>
        protected override void OnTriggerStay(Collider2D other) => other.attachedRigidbody?.AddForce(Vector2.UnitY);
    }

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        using var t = new TestHost();
        Floor(t.scene);
        Zone(t.scene, "Wind", new Vector2(0f, 1f), new Vector2(4f, 4f)).sceneObject.AddComponent<Updraft>();
        var crate = Body(t.scene, "Crate", new Vector2(0f, 0.5f));
        var ball = t.scene.CreateObject("Ball");
        ball.transform.position = new Vector3(3f, 0.5f, 0f);
        ball.AddComponent<Rigidbody2D>().drag = 1f;
        ball.AddComponent<CircleCollider2D>();
        // Lets the bodies settle and the contacts form first, so that only steady work is
        // measured.
        t.Frames(120);
        var physics = t.scene.GetSystem<PhysicsWorld>();
        // Steps the physics directly, which keeps the rest of the host's frame out of the
        // measurement. One call is made before measuring.
        physics.FixedStep(Step);
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 60; i++) physics.FixedStep(Step); }));
        // The crate still rests on the floor, so the zero was measured with contacts in play and
        // not in an empty world.
        Assert.Equal(0.5f, Y(crate), 0.05f);
    }
}

public class ColliderSwitchTests
{
    /// <summary>
    /// Counts enters and exits separately, so that a missed exit can't hide behind a correct number
    /// of enters.
    /// </summary>
    sealed class Entries : Component
    {
        public int enters, exits;
        protected override void OnTriggerEnter(Collider2D other) => enters++;
        protected override void OnTriggerExit(Collider2D other) => exits++;
    }

    [Fact]
    public void A_collider_switched_off_and_on_comes_back_with_its_shape_its_contacts_and_no_allocation()
    {
        using var t = new TestHost();
        Floor(t.scene);
        var crate = Body(t.scene, "Crate", new Vector2(0f, 0.5f));
        var zone = Zone(t.scene, "Zone", new Vector2(0f, 0.5f), new Vector2(2f, 2f));
        var seen = zone.sceneObject.AddComponent<Entries>();
        t.Frames(10);
        Assert.Equal(1, seen.enters);
        // One round adds one exit and one enter. Frames run in both states because a switch off
        // and on with no step between them would not be a new touch.
        void Toggle()
        {
            zone.enabled = false;
            t.Frames(3);
            zone.enabled = true;
            t.Frames(3);
        }
        // A first round outside the measurement takes the one-time costs.
        Toggle();
        Assert.Equal((2, 1), (seen.enters, seen.exits));
        var fixture = zone.fixture;
        // The counter covers this thread alone. Five rounds take the counts from (2, 1) to (7, 6),
        // and the fixture must still be the same object afterwards.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Toggle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((7, 6), (seen.enters, seen.exits));
        Assert.Same(fixture, zone.fixture);

        // A new size is a new shape.
        zone.enabled = false;
        t.Frames(1);
        // The size changes while the zone is off, so the change has to be remembered and applied
        // when it is switched on.
        zone.size = new Vector2(3f, 3f);
        zone.enabled = true;
        t.Frames(2);
        Assert.NotSame(fixture, zone.fixture);
        Assert.Equal(8, seen.enters);
        Assert.Equal(0.5f, Y(crate), 0.05f);
    }

    /// <summary>
    /// A trap that appears later: a trigger switched off from the start, by its object or its own
    /// switch, on its own static body or as the child of a body. Its first switch-on finds its
    /// shape made already, meets what is inside it, and allocates nothing.
    /// </summary>
    [Theory]
    [InlineData("object off", false)]
    [InlineData("collider off", false)]
    [InlineData("object off, child of a body", true)]
    public void A_collider_switched_off_from_the_start_appears_with_its_contacts_and_no_allocation(string how, bool onBody)
    {
        // Returns the bytes allocated by a first switch-on. It builds a new host each time,
        // because within one scene a second switch-on would no longer be the first.
        long SwitchOn()
        {
            using var t = new TestHost();
            Floor(t.scene);
            Body(t.scene, "Crate", new Vector2(0f, 0.5f));
            Transform? parent = null;
            if (onBody)
            {
                var holder = t.scene.CreateObject("Holder");
                holder.transform.position = new Vector3(-1f, 0.5f, 0f);
                // Kinematic, so that gravity doesn't carry the trap away from the crate.
                holder.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                parent = holder.transform;
            }
            var trap = t.scene.CreateObject("Trap", parent);
            // Set in world space, so the trap covers the crate whether or not it has a parent
            // standing at x = -1.
            trap.transform.position = new Vector3(0f, 0.5f, 0f);
            var zone = trap.AddComponent<BoxCollider2D>();
            zone.size = new Vector2(2f, 2f);
            zone.isTrigger = true;
            var seen = trap.AddComponent<Entries>();
            // Switched off before the first frame, so the trap has never been in the world when
            // the measurement starts.
            if (how == "collider off") zone.enabled = false; else trap.SetActive(false);
            t.Frames(10);
            Assert.Null(zone.fixture);
            // The measured part covers the switch itself, the step that attaches the fixture and
            // the enter hook.
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (how == "collider off") zone.enabled = true; else trap.SetActive(true);
            t.Frames(3);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(1, seen.enters);
            Assert.NotNull(zone.fixture);
            // Under a body the fixture belongs to that body; alone it belongs to the collider's
            // own body.
            Assert.Same(onBody ? t.scene.Find("Holder")!.GetComponent<Rigidbody2D>()!.body : zone.ownBody, zone.fixture!.Body);
            return bytes;
        }
        Assert.Equal(0, Allocations.Least(SwitchOn));
    }
}

public class RotationTests
{
    [Fact]
    public void FrozenBodiesKeepTheirTurn_FreeOnesTurnWithAngularVelocity()
    {
        using var t = new TestHost();
        var frozen = Body(t.scene, "Frozen", new Vector2(-3f, 0f), gravityScale: 0f);
        // The turn is given through the transform before the first step, so freezing must keep 30
        // degrees and not return to zero.
        frozen.transform.rotation = Rotations.AboutZ(30f);
        var free = Body(t.scene, "Free", new Vector2(3f, 0f), gravityScale: 0f);
        free.freezeRotation = false;
        t.Frames(1);
        frozen.angularVelocity = 90f;
        free.angularVelocity = 90f;
        t.Frames(60);
        Assert.Equal(30f, Rotations.ZAngle(frozen.transform.rotation), 0.01f);
        // Angles are in degrees: 90 per second for 60 steps is a quarter turn. The frozen body was
        // given the same angular velocity and must ignore it.
        Assert.Equal(90f, Rotations.ZAngle(free.transform.rotation), 0.5f);
        Assert.Equal(90f, free.rotation, 0.5f);
    }
}

/// <summary>
/// Tells a rebuild by reference: the same fixture object means it was kept, another one means it
/// was made again.
/// </summary>
public class FixtureRebuildTests
{
    /// <summary>
    /// A body that turns every frame and eases back (as the ship does after a hop) keeps its
    /// fixtures, its own and a child's; changing the size, the offset or the scale rebuilds them.
    /// </summary>
    [Theory]
    [InlineData("turning", false)]
    [InlineData("size", true)]
    [InlineData("offset", true)]
    [InlineData("scale", true)]
    public void FixturesAreRebuiltOnlyWhenTheShapeChanges(string change, bool rebuilt)
    {
        using var t = new TestHost();
        var o = t.scene.CreateObject("Ship");
        o.transform.position = new Vector3(0.3f, 2.7f, 0f);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        var own = o.AddComponent<BoxCollider2D>();
        own.size = new Vector2(0.8f, 0.45f);
        // Off centre and not round, so the turning brings in small rounding differences. Those
        // must not be taken for a change of shape.
        own.offset = new Vector2(0.07f, -0.03f);
        var child = t.scene.CreateObject("Dome", o.transform);
        child.transform.localPosition = new Vector3(0.1f, 0.31f, 0f);
        var dome = child.AddComponent<CircleCollider2D>();
        dome.radius = 0.2f;
        // The fixtures are made during these frames, so the references are taken afterwards.
        t.Frames(2);
        var (ownFixture, domeFixture) = (own.fixture, dome.fixture);
        Assert.NotNull(ownFixture);

        var angle = -30f;
        for (int i = 0; i < 60; i++)
        {
            // Tilted, then eased back a little each frame.
            o.transform.rotation = Rotations.AboutZ(angle);
            // Over the loop the angle shrinks from -30 to about -0.1 degrees, which covers both
            // large and tiny turns.
            angle *= 0.91f;
            t.Frames(1);
        }
        Assert.Same(ownFixture, own.fixture);
        Assert.Same(domeFixture, dome.fixture);

        // The turning row matches no case, so its last frame checks once more that nothing is
        // rebuilt.
        switch (change)
        {
            case "size": own.size = new Vector2(0.9f, 0.45f); break;
            case "offset": own.offset = new Vector2(0.2f, -0.03f); break;
            case "scale": o.transform.localScale = new Vector3(1.5f, 1.5f, 1f); break;
        }
        t.Frames(1);
        Assert.Equal(rebuilt, !ReferenceEquals(ownFixture, own.fixture));
    }
}

/// <summary>
/// Colliders centred on their object (a door on its own static body, a ship's box on its body)
/// that turn and move every frame keep their fixture; a new scale, a body made above them or a
/// new parent under a body still reach the fixture at the next step.
/// </summary>
public class CentredColliderTests
{
    /// <summary>
    /// Door rows have no body on the object, so the collider starts on its own static body; ship
    /// rows put it on the object's body. Each row first turns and moves without a rebuild, then
    /// makes its one change and checks both the fixture and the body that holds it.
    /// </summary>
    [Theory]
    [InlineData("turning door", false)]
    [InlineData("turning ship", false)]
    [InlineData("door scaled", true)]
    [InlineData("ship scaled", true)]
    [InlineData("door gets a body above", true)]
    [InlineData("door moved under a body", true)]
    public void TurningKeepsTheFixture_ChangesOfShapeOrBodyStillReachIt(string change, bool rebuilt)
    {
        using var t = new TestHost();
        bool ship = change.StartsWith("ship", StringComparison.Ordinal) || change == "turning ship";
        var holder = t.scene.CreateObject("Holder");
        var o = t.scene.CreateObject(ship ? "Ship" : "Door", holder.transform);
        o.transform.position = new Vector3(0.3f, 2.7f, 0f);
        if (ship) o.AddComponent<Rigidbody2D>().gravityScale = 0f;
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.8f, 0.45f);
        // Present from the start, so that in the row that uses it only the change of parent is
        // new.
        var carrier = t.scene.CreateObject("Carrier");
        carrier.AddComponent<Rigidbody2D>().gravityScale = 0f;
        t.Frames(2);
        var first = box.fixture;
        Assert.NotNull(first);

        for (int i = 0; i < 40; i++)
        {
            o.transform.rotation = Rotations.AboutZ(i * 7.3f);
            o.transform.position += new Vector3(0.01f, -0.02f, 0f);
            t.Frames(1);
        }
        Assert.Same(first, box.fixture);

        switch (change)
        {
            case "door scaled" or "ship scaled": o.transform.localScale = new Vector3(1.5f, 1.5f, 1f); break;
            case "door gets a body above": holder.AddComponent<Rigidbody2D>().gravityScale = 0f; break;
            case "door moved under a body": o.transform.SetParent(carrier.transform); break;
        }
        // The object also turns in the frame of the change. The path that keeps a fixture through
        // turning must not hide the new scale or body.
        o.transform.rotation = Rotations.AboutZ(3f);
        t.Frames(1);
        Assert.Equal(rebuilt, !ReferenceEquals(first, box.fixture));
        // Null means that no body is above the collider, in which case its own body must hold the
        // fixture.
        var expected = change switch
        {
            "door gets a body above" => holder.GetComponent<Rigidbody2D>(),
            "door moved under a body" => carrier.GetComponent<Rigidbody2D>(),
            _ => ship ? o.GetComponent<Rigidbody2D>() : null,
        };
        Assert.Same(expected, box.attachedRigidbody);
        if (expected != null) Assert.Same(expected.body, box.fixtureBody);
        else Assert.Same(box.ownBody, box.fixtureBody);
    }

    [Fact]
    public void ABodyTakenAwayHandsItsCollidersToTheNextBodyUpThenToTheirOwn()
    {
        using var t = new TestHost();
        var outer = t.scene.CreateObject("Outer");
        var outerBody = outer.AddComponent<Rigidbody2D>();
        outerBody.gravityScale = 0f;
        var inner = t.scene.CreateObject("Inner", outer.transform);
        var innerBody = inner.AddComponent<Rigidbody2D>();
        innerBody.gravityScale = 0f;
        var door = t.scene.CreateObject("Door", inner.transform);
        var box = door.AddComponent<BoxCollider2D>();
        t.Frames(2);
        // With two bodies above the door, the nearest one takes the collider.
        Assert.Same(innerBody.body, box.fixtureBody);
        door.transform.rotation = Rotations.AboutZ(20f);
        t.Frames(1);
        // Switched off meanwhile: its fixture is on no body when the body goes.
        box.enabled = false;
        t.Frames(1);
        // Two frames follow because destruction takes effect at the end of a frame and the
        // collider is sorted out in a later step.
        t.scene.Destroy(innerBody);
        t.Frames(2);
        box.enabled = true;
        t.Frames(1);
        Assert.Same(outerBody.body, box.fixtureBody);
        door.transform.rotation = Rotations.AboutZ(40f);
        t.Frames(1);
        // This time the fixture is attached when its body goes. No body is left above it, so the
        // collider must fall back to its own.
        t.scene.Destroy(outerBody);
        t.Frames(2);
        Assert.NotNull(box.ownBody);
        Assert.Same(box.ownBody, box.fixtureBody);
    }
}
