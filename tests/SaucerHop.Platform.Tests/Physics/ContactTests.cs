/*
 * Checks which contact hooks run, in what order and how often, and that the physics world copes
 * with changes made from inside them. ContactLog components write each event as text into a
 * journal, and the tests compare that journal after a number of frames. Other small components act
 * inside a hook: they push, switch off, destroy, create or throw. Two logs that share one journal
 * show the order of events across both objects. The last tests replace a callback of the physics
 * library to make changes in the middle of a step, and measure the memory used by new contacts.
 */
using SaucerHop.Testing;
using System.Numerics;
using static SaucerHop.Platform.Tests.Physics.PhysicsScene;

namespace SaucerHop.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// A hook that throws is logged and doesn't stop the test, so the log has to be searched to
    /// notice it.
    /// </summary>
    static List<LogEntry> Errors(TestHost t) => t.host.log.Entries.Where(e => e.level == LogLevel.Error).ToList();

    [Fact]
    public void FallingBodyHitsTheFloorOnce_BothSidesSeeTheOther_AndItRestsThere()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var ball = Body(t.scene, "Ball", new Vector2(0f, 2f));
        ball.sceneObject.AddComponent<ContactLog>().journal = journal;
        var floor = Floor(t.scene);
        floor.sceneObject.AddComponent<ContactLog>().journal = journal;
        t.Frames(120);
        // The exact list shows one event per side, even though the ball then lies on the floor for
        // many steps.
        Assert.Equal(new[] { "Ball collision:Floor own:Ball", "Floor collision:Ball own:Floor" }, journal);
        Assert.Equal(0.5f, Y(ball), 0.02f);
    }

    [Fact]
    public void CollisionReportsTheImpactVelocityFromEachSide()
    {
        using var t = new TestHost();
        // The lower edge starts 0.1 above the floor, and without gravity the ball arrives at
        // exactly the speed it was given.
        var ball = Body(t.scene, "Ball", new Vector2(0f, 0.6f), gravityScale: 0f);
        ball.velocity = new Vector2(0f, -3f);
        var seen = ball.sceneObject.AddComponent<Impacts>();
        var floorSeen = Floor(t.scene).sceneObject.AddComponent<Impacts>();
        t.Frames(10);
        // The value is the other side's velocity minus one's own: 0 - (-3) = 3 for the ball and -3
        // - 0 = -3 for the floor. It is the speed before the collision stops the ball.
        Assert.Equal(new Vector2(0f, 3f), Assert.Single(seen.velocities));
        Assert.Equal(new Vector2(0f, -3f), Assert.Single(floorSeen.velocities));
    }

    sealed class Impacts : Component
    {
        public List<Vector2> velocities = new();
        protected override void OnCollisionEnter(Collision2D collision) => velocities.Add(collision.relativeVelocity);
    }

    [Fact]
    public void BodyPassingThroughATriggerEntersOnceStaysEveryStepAndExitsOnce_WithoutBeingPushed()
    {
        using var t = new TestHost();
        var ship = Body(t.scene, "Ship", new Vector2(-3f, 0f), gravityScale: 0f);
        // At 6 units per second the ship goes from -3 to 6 in 90 frames, so it leaves the zone
        // well before the end.
        ship.velocity = new Vector2(6f, 0f);
        var log = ship.sceneObject.AddComponent<ContactLog>();
        var zone = Zone(t.scene, "Zone", Vector2.Zero, new Vector2(2f, 2f));
        var zoneLog = zone.sceneObject.AddComponent<ContactLog>();
        zoneLog.journal = log.journal;
        t.Frames(90);
        // Exact equality, because even a slight push from the trigger would change the velocity.
        Assert.Equal(new Vector2(6f, 0f), ship.velocity);
        Assert.Equal(1, log.Count("Ship enter:Zone"));
        Assert.Equal(1, log.Count("Zone enter:Ship"));
        Assert.Equal(1, log.Count("Ship exit:Zone"));
        Assert.Equal(1, log.Count("Zone exit:Ship"));
        // Overlap lasts (2 + 1) units at 6 units per second: about 30 steps.
        Assert.InRange(log.Count("Ship stay:Zone"), 28, 32);
        Assert.Equal(log.Count("Ship stay:Zone"), log.Count("Zone stay:Ship"));
        Assert.True(log.journal.IndexOf("Ship enter:Zone") < log.journal.IndexOf("Ship stay:Zone"));
        Assert.True(log.journal.LastIndexOf("Ship stay:Zone") < log.journal.IndexOf("Ship exit:Zone"));
    }

    /// <summary>Pushes whatever stays inside it upwards.</summary>
    sealed class Wind : Component
    {
        public Vector2 force = new(0f, 30f);
        protected override void OnTriggerStay(Collider2D other)
        {
            // Read once and checked, as a collider standing on its own has no body to push.
            var rb = other.attachedRigidbody;
            if (rb != null) rb.AddForce(force);
        }
    }

    [Fact]
    public void WindZoneAddingForceOnEveryStayLiftsTheBody()
    {
        using var t = new TestHost();
        var leaf = Body(t.scene, "Leaf", new Vector2(0f, 0f));
        // Stands outside the zone as a comparison. Its fall shows that gravity is at work and that
        // the wind lifts the leaf alone.
        var stone = Body(t.scene, "Stone", new Vector2(50f, 0f));
        // Reaches 20 units above its centre, which leaves the leaf room to rise past 5 while still
        // being pushed.
        Zone(t.scene, "Wind", new Vector2(0f, 0f), new Vector2(4f, 40f)).sceneObject.AddComponent<Wind>();
        t.Frames(60);
        Assert.True(Y(leaf) > 5f, $"leaf at {Y(leaf)}");
        Assert.True(Y(stone) < -4f, $"stone at {Y(stone)}");
        Assert.True(leaf.velocity.Y > 0f);
    }

    /// <summary>
    /// Each value is one way for a trigger to stop being a trigger while its own enter event is
    /// being handled.
    /// </summary>
    public enum Removal { ColliderOff, ObjectOff, Destroyed, BecomesSolid }

    /// <summary>Removes the trigger it touches on entering, in one of several ways.</summary>
    sealed class Breaker : Component
    {
        public Removal how;
        protected override void OnTriggerEnter(Collider2D other)
        {
            // Runs inside the enter hook, while the physics is still reporting contacts, so the
            // world must accept these changes there.
            switch (how)
            {
                case Removal.ColliderOff: other.enabled = false; break;
                case Removal.ObjectOff: other.sceneObject.SetActive(false); break;
                case Removal.Destroyed: Destroy(other.sceneObject); break;
                case Removal.BecomesSolid: other.isTrigger = false; break;
            }
        }
    }

    /// <summary>
    /// A row gives the whole expected journal, with its entries joined by a bar. Switching off the
    /// collider or its object works at once, so no stay follows the enter. The other two ways take
    /// effect later and still report one stay.
    /// </summary>
    [Theory]
    [InlineData(Removal.ColliderOff, "Ship enter:Block|Ship exit:Block")]
    [InlineData(Removal.ObjectOff, "Ship enter:Block|Ship exit:Block")]
    // Destruction takes effect at the end of the frame; the exit comes with the next step.
    [InlineData(Removal.Destroyed, "Ship enter:Block|Ship stay:Block|Ship exit:(gone)")]
    // A trigger turned solid is rebuilt at the next step: its overlap ends, the solid contact begins.
    [InlineData(Removal.BecomesSolid, "Ship enter:Block|Ship stay:Block|Ship exit:Block|Ship collision:Block own:Ship")]
    public void TriggerRemovedInsideAHookEndsWithAnExitAndNoError(Removal how, string expected)
    {
        using var t = new TestHost();
        var ship = Body(t.scene, "Ship", Vector2.Zero, gravityScale: 0f);
        var log = ship.sceneObject.AddComponent<ContactLog>();
        ship.sceneObject.AddComponent<Breaker>().how = how;
        Zone(t.scene, "Block", Vector2.Zero, new Vector2(2f, 2f));
        t.Frames(5);
        Assert.Empty(Errors(t));
        Assert.Equal(expected.Split('|'), log.journal);
    }

    [Fact]
    public void TriggerThatBecomesSolidExitsThenPushes_AndBackAgainEnters()
    {
        using var t = new TestHost();
        // Starts 0.1 deep in the floor, so the overlap exists from the first step and the later
        // push has something to correct.
        var ship = Body(t.scene, "Ship", new Vector2(0f, 0.4f));
        var log = ship.sceneObject.AddComponent<ContactLog>();
        var floor = Floor(t.scene, trigger: true);
        t.Frames(3);
        Assert.Equal(new[] { "Ship enter:Floor", "Ship stay:Floor" }, log.journal.Take(2));
        Assert.Equal(0.4f, Y(ship), 0.1f); // not pushed yet, only falling
        log.journal.Clear();

        floor.isTrigger = false;
        t.Frames(60);
        // The exit must come before the collision, as the trigger contact ends before the solid
        // one begins.
        Assert.Equal(new[] { "Ship exit:Floor", "Ship collision:Floor own:Ship" }, log.journal);
        Assert.Equal(0.5f, Y(ship), 0.05f); // pushed out and resting on top
        log.journal.Clear();

        floor.isTrigger = true;
        t.Frames(2);
        Assert.Equal("Ship enter:Floor", log.journal[0]);
    }

    [Fact]
    public void EnterIsReportedOncePerTouch_NotEveryStep()
    {
        using var t = new TestHost();
        var ship = Body(t.scene, "Ship", Vector2.Zero, gravityScale: 0f);
        var log = ship.sceneObject.AddComponent<ContactLog>();
        var zone = Zone(t.scene, "Zone", Vector2.Zero, new Vector2(3f, 3f));
        t.Frames(20);
        Assert.Equal(1, log.Count("Ship enter:Zone"));
        // The step that reports the enter also reports a stay, so 20 frames give 20 stays and not
        // 19.
        Assert.Equal(20, log.Count("Ship stay:Zone"));

        // Off and on again within one frame is no new touch; off across a step is.
        zone.enabled = false;
        zone.enabled = true;
        t.Frames(5);
        Assert.Equal(1, log.Count("Ship enter:Zone"));
        zone.enabled = false;
        // Here steps do run while the zone is off, which gives the exit and makes the next touch a
        // new one.
        t.Frames(2);
        zone.enabled = true;
        t.Frames(2);
        Assert.Equal(2, log.Count("Ship enter:Zone"));
        Assert.Equal(1, log.Count("Ship exit:Zone"));
    }

    [Fact]
    public void SwitchedOffComponentsStillGetContactHooks_SwitchedOffObjectsDoNot()
    {
        using var t = new TestHost();
        var ship = Body(t.scene, "Ship", Vector2.Zero, gravityScale: 0f);
        var log = ship.sceneObject.AddComponent<ContactLog>();
        // Only the component is switched off. Its object stays active, and the hooks must still
        // reach it.
        log.enabled = false;
        var zone = Zone(t.scene, "Zone", Vector2.Zero, new Vector2(3f, 3f));
        t.Frames(2);
        Assert.Contains("Ship enter:Zone", log.journal);
        log.journal.Clear();
        // Switching off the object ends the overlap, and the ship still has to hear of it through
        // its disabled log.
        zone.sceneObject.SetActive(false);
        t.Frames(2);
        Assert.Equal(new[] { "Ship exit:Zone" }, log.journal);
    }

    [Fact]
    public void LayersThatDoNotTouchNeitherCollideNorTrigger()
    {
        using var t = new TestHost();
        // Turns contact off for this pair of layers only; layer 0 still meets both.
        t.scene.layers.IgnoreLayerCollision(3, 5);
        var ghost = Body(t.scene, "Ghost", new Vector2(0f, 1f), layer: 3);
        var ghostLog = ghost.sceneObject.AddComponent<ContactLog>();
        Floor(t.scene, layer: 5);
        Zone(t.scene, "Zone", new Vector2(0f, -3f), new Vector2(2f, 2f)).sceneObject.layer = 5;
        // Lands on the same floor from the same height, which proves that the floor is solid for
        // other layers.
        var solid = Body(t.scene, "Solid", new Vector2(5f, 1f), layer: 0);
        t.Frames(90);
        Assert.Empty(ghostLog.journal);
        // By now the ghost has passed the zone at -3 as well as the floor, so its empty journal
        // covers both triggers and collisions.
        Assert.True(Y(ghost) < -5f);
        Assert.Equal(0.5f, Y(solid), 0.05f);
    }

    [Fact]
    public void ALayerChangedInPlayRefiltersTheObjectsShapesAtTheNextStep()
    {
        using var t = new TestHost();
        t.scene.layers.IgnoreLayerCollision(3, 5);
        var box = Body(t.scene, "Box", new Vector2(0f, 1f), layer: 3);
        var floor = Floor(t.scene);
        t.Frames(60);
        Assert.Equal(0.5f, Y(box), 0.05f);
        // The box is resting on the floor when the layer changes, so the existing contact must be
        // dropped, not just new ones prevented. In 30 steps it falls about 1.27 units, to roughly
        // -0.77.
        floor.sceneObject.layer = 5;
        t.Frames(30);
        Assert.True(Y(box) < 0f);
        floor.sceneObject.layer = 0;
        box.sceneObject.transform.position = new Vector3(0f, 1f, 0f);
        // The box was falling, and that speed would spoil a clean landing after the teleport.
        box.velocity = Vector2.Zero;
        t.Frames(60);
        Assert.Equal(0.5f, Y(box), 0.05f);
    }

    [Fact]
    public void KinematicAndStaticBodiesNeverTouch()
    {
        using var t = new TestHost();
        var lift = Body(t.scene, "Lift", new Vector2(0f, 2f));
        lift.bodyType = RigidbodyType2D.Kinematic;
        // In two seconds the lift goes from 2 to -2, straight through the floor and into the zone,
        // without a single event.
        lift.velocity = new Vector2(0f, -2f);
        var log = lift.sceneObject.AddComponent<ContactLog>();
        Floor(t.scene);
        Zone(t.scene, "Zone", new Vector2(0f, -2f), new Vector2(2f, 2f));
        t.Frames(120);
        Assert.Empty(log.journal);
        Assert.Equal(-2f, Y(lift), 0.05f);
    }

    /// <summary>Explodes on contact: makes a spark and removes itself.</summary>
    sealed class Missile : Component
    {
        public Template? spark;
        public int hits;
        protected override void OnCollisionEnter(Collision2D collision)
        {
            hits++;
            // The spark is made before the missile is removed and takes the missile's place just
            // above the floor.
            Instantiate(spark!, transform.position);
            Destroy(sceneObject);
        }
    }

    [Fact]
    public void ObjectsCreatedAndDestroyedInHooksLeaveTheWorldClean()
    {
        using var t = new TestHost();
        var spark = new CodeTemplate("Spark", s =>
        {
            var rb = Body(s, "Spark", Vector2.Zero, gravityScale: 0f, size: 0.2f);
            rb.velocity = new Vector2(0f, 4f);
            return rb.sceneObject;
        });
        // This body keeps its gravity, unlike the spark, and reaches the floor after about 43
        // frames.
        var missile = Body(t.scene, "Missile", new Vector2(0f, 3f));
        var m = missile.sceneObject.AddComponent<Missile>();
        m.spark = spark;
        var floorLog = Floor(t.scene).sceneObject.AddComponent<ContactLog>();
        t.Frames(90);
        Assert.Empty(Errors(t));
        Assert.Equal(1, m.hits);
        // The spark appears close to the floor during the hook, yet it must not show up in the
        // floor's journal.
        Assert.Equal(new[] { "Floor collision:Missile own:Floor" }, floorLog.journal);
        Assert.True(missile.IsDestroyed);
        var sparkObject = t.scene.Find("Spark");
        Assert.NotNull(sparkObject);
        // The spark starts near 0.5 and climbs 4 units per second. The remaining 47 frames or so
        // add about 3.1, which takes it past 3.
        Assert.True(sparkObject!.transform.position.Y > 3f);
        // The missile was destroyed in its own contact, and that pair must be given back when it
        // goes.
        Assert.Equal(0, t.scene.GetSystem<PhysicsWorld>().livePairCount);
    }

    /// <summary>Throws from every contact hook.</summary>
    sealed class Faulty : Component
    {
        public int calls;
        /// <summary>
        /// Counts before throwing, so the test can tell that the hook ran and that it ran once.
        /// </summary>
        protected override void OnTriggerEnter(Collider2D other) { calls++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void FailingHookIsLoggedAndTheOthersStillRun()
    {
        using var t = new TestHost();
        var ship = Body(t.scene, "Ship", Vector2.Zero, gravityScale: 0f);
        // Sits on the same object as the log, which must still get its enter event although this
        // component fails.
        var faulty = ship.sceneObject.AddComponent<Faulty>();
        var log = ship.sceneObject.AddComponent<ContactLog>();
        Zone(t.scene, "Zone", Vector2.Zero, new Vector2(2f, 2f));
        t.Frames(2);
        Assert.Equal(1, faulty.calls);
        Assert.Contains("Ship enter:Zone", log.journal);
        Assert.Contains(Errors(t), e => e.message.Contains("trigger-enter hook failed") && e.message.Contains("boom"));
    }
}

/// <summary>
/// Makes changes from a callback that runs while the physics library has its world locked, when
/// bodies and fixtures can't be changed directly.
/// </summary>
public class LockedWorldTests
{
    [Fact]
    public void ChangesAskedForInsideTheLibraryStepWaitUntilItEnds()
    {
        using var t = new TestHost();
        var ship = Body(t.scene, "Ship", new Vector2(-1.5f, 0f), gravityScale: 0f);
        ship.velocity = new Vector2(3f, 0f);
        var log = ship.sceneObject.AddComponent<ContactLog>();
        var zone = Zone(t.scene, "Zone", Vector2.Zero, new Vector2(1f, 1f));
        // One step puts the bodies into the library's world before its callback is replaced.
        t.Frames(1);

        var physics = t.scene.GetSystem<PhysicsWorld>();
        var contacts = physics.library.ContactManager;
        // Kept so that the replacement can pass the contact on and put the handler back.
        var record = contacts.BeginContact;
        Rigidbody2D? made = null;
        int frameOfChange = 0;
        contacts.BeginContact = contact =>
        {
            // Proves that the code really runs inside a locked step; otherwise the test would show
            // nothing about waiting.
            Assert.True(physics.library.IsLocked);
            // The expected positions below count the steps from this frame on.
            frameOfChange = t.host.time.frameCount;
            zone.enabled = false;
            ship.transform.position = new Vector3(5f, 5f, 0f);
            // Far from the other bodies, so that nothing disturbs its path.
            made = Body(t.scene, "Made", new Vector2(-20f, 0f), gravityScale: 0f);
            made.velocity = new Vector2(0f, 2f);
            // Put back before the call below, so the changes are made once even if more contacts
            // begin in the same step.
            contacts.BeginContact = record;
            return record!(contact);
        };
        t.Frames(30);

        Assert.NotNull(made);
        Assert.DoesNotContain(t.host.log.Entries, e => e.level == LogLevel.Error);
        Assert.Empty(log.journal); // the zone left before its touch was ever reported
        // The teleport wins over the step it was asked for in; the ship moves on from there.
        Assert.Equal(5f + (t.host.time.frameCount - frameOfChange) * 3f * Step, ship.transform.position.X, 0.001f);
        Assert.Equal(5f, Y(ship), 0.001f);
        Assert.Equal(new Vector2(0f, 2f), made!.velocity);
        // The same count holds for the new body: it starts to move in the first step after the one
        // that made it.
        Assert.Equal((t.host.time.frameCount - frameOfChange) * 2f * Step, Y(made), 0.001f);
    }
}

/// <summary>
/// Measures the memory used when contacts begin, both for one pair touching again and again and for
/// many pairs at once.
/// </summary>
public class ContactAllocationTests
{
    /// <summary>Counts its collisions and keeps what the last one said while its hook ran.</summary>
    sealed class Bumps : Component
    {
        public int count;
        public string? lastOther;
        protected override void OnCollisionEnter(Collision2D collision) { count++; lastOther = collision.sceneObject.name; }
    }

    [Fact]
    public void Collisions_that_begin_again_and_again_allocate_nothing_and_each_names_its_own_collider()
    {
        using var t = new TestHost();
        PhysicsScene.Floor(t.scene);
        var ball = PhysicsScene.Body(t.scene, "Ball", new Vector2(0f, 1.5f));
        var wall = PhysicsScene.Body(t.scene, "Wall", new Vector2(6f, 1.5f), gravityScale: 0f);
        var bumps = ball.sceneObject.AddComponent<Bumps>();
        // Lifting the ball ends the old contact, so each round brings a new collision. The drop of
        // 1 unit takes about 27 steps, and 40 leave time to land.
        void Drop(int times)
        {
            for (int i = 0; i < times; i++)
            {
                ball.transform.position = new Vector3(0f, 1.5f, 0f);
                ball.velocity = Vector2.Zero;
                t.Frames(40);
            }
        }
        // Three unmeasured rounds take the one-time costs and confirm that a drop gives exactly
        // one collision.
        Drop(3);
        Assert.Equal(3, bumps.count);
        Assert.Equal("Floor", bumps.lastOther);
        Assert.Equal(0, Allocations.Least(() => Drop(5)));
        // Five more bumps for every round measured (one to three rounds).
        Assert.Contains(bumps.count, new[] { 8, 13, 18 });

        // The collision a hook gets names the collider it met, whichever came before.
        ball.transform.position = new Vector3(4.5f, 1.5f, 0f);
        // Without gravity the ball stays clear of the floor, and the wall is the only thing it can
        // meet. The gap of 0.5 closes in about 10 steps.
        ball.gravityScale = 0f;
        ball.velocity = new Vector2(3f, 0f);
        t.Frames(40);
        Assert.Equal("Wall", bumps.lastOther);
        Assert.NotNull(wall);
    }

    /// <summary>Thirty boxes side by side land on the floor at once, a first in the scene's life.</summary>
    static long FirstCrowdedLanding()
    {
        // A new host for each call, since the test is about a scene that has never held this many
        // contacts.
        using var t = new TestHost();
        PhysicsScene.Floor(t.scene);
        var boxes = new List<Rigidbody2D>();
        // The boxes are 0.4 wide and 0.65 apart, so they touch the floor but not one another. That
        // is why exactly 30 pairs are expected.
        for (int i = 0; i < 30; i++)
            boxes.Add(PhysicsScene.Body(t.scene, "Box" + i, new Vector2(-9.75f + i * 0.65f, 3f), gravityScale: 0f, size: 0.4f));
        // The bodies join the world before the measurement, which then covers only their contacts.
        t.Frames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Half a box is 0.2, so a centre at 0.19 puts all of them 0.01 into the floor in the same
        // step.
        foreach (var b in boxes) b.transform.position = new Vector3(b.transform.position.X, 0.19f, 0f);
        t.Frames(5);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(30, t.scene.GetSystem<PhysicsWorld>().livePairCount);
        return bytes;
    }

    [Fact]
    public void More_contacts_at_once_than_ever_before_allocate_nothing()
    {
        FirstCrowdedLanding(); // the code's first run, in a scene of its own
        Assert.Equal(0, Allocations.Least(FirstCrowdedLanding));
    }
}
