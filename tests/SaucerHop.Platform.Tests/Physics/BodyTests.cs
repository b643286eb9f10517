/*
 * Moves bodies through whole frames of a test host and checks them against numbers worked out by
 * hand: gravity, drag, set velocities, forces, teleports, body types and a scene load. A typical
 * test builds its own TestHost, sets fields on a body, calls Frames and then reads velocity or
 * transform back. Expected values count one physics step of length Step per frame. The order of
 * setting and stepping matters, because a test often reads a value before the next step to show
 * what takes effect at once.
 */
using System.Numerics;
using static SaucerHop.Platform.Tests.Physics.PhysicsScene;

namespace SaucerHop.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The result is signed, so a fall is negative and a rise positive. There is no floor to stop
    /// the ball, and a host of its own for each call keeps two runs comparable.
    /// </summary>
    static float DropAfter(float gravityScale, int frames)
    {
        using var t = new TestHost();
        var rb = Body(t.scene, "Ball", new Vector2(0f, 100f), gravityScale);
        t.Frames(frames);
        return Y(rb) - 100f;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void GravityScaleMultipliesTheFall(float scale)
    {
        // With 60 steps of 1/60 second the fall is 9.81 × 61 / 120, about 4.987. The exact
        // parabola gives 4.905, so the tolerance also proves that velocity is updated before
        // position.
        float one = DropAfter(1f, 60);
        // One second of semi-implicit Euler falls g × h² × n(n+1)/2.
        Assert.Equal(-9.81f * Step * Step * 60 * 61 / 2, one, 1e-3f);
        Assert.Equal(scale * one, DropAfter(scale, 60), 1e-3f);
    }

    [Fact]
    public void GravityFollowsTheScaleSetAtRunTimeAndIgnoresMass()
    {
        using var t = new TestHost();
        var light = Body(t.scene, "Light", new Vector2(-5f, 0f));
        var heavy = Body(t.scene, "Heavy", new Vector2(5f, 0f));
        heavy.mass = 50f;
        t.Frames(10);
        Assert.Equal(light.velocity.Y, heavy.velocity.Y, 4);
        light.gravityScale = 0f;
        // The speed gathered so far must stay. With the scale at 0 gravity adds nothing, so the
        // comparison can be exact.
        var v = light.velocity;
        t.Frames(10);
        Assert.Equal(v, light.velocity);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(10f)]
    public void DragShrinksVelocityByTheExactFactorEachStep(float drag)
    {
        using var t = new TestHost();
        var rb = Body(t.scene, "Glider", Vector2.Zero, gravityScale: 0f);
        rb.drag = drag;
        rb.velocity = new Vector2(6f, 0f);
        t.Frames(1);
        // Drag divides instead of subtracting, so it can't reverse the motion. Drag 2 gives 1 / (1
        // + 2/60) = 0.968, taking 6 to 5.806 and then 5.619; drag 0 leaves 6.
        float factor = 1f / (1f + Step * drag);
        Assert.Equal(6f * factor, rb.velocity.X, 5);
        t.Frames(1);
        Assert.Equal(6f * factor * factor, rb.velocity.X, 5);
    }

    [Fact]
    public void VelocitySetOutrightSurvivesTheStepAndMovesTheObject()
    {
        using var t = new TestHost();
        var rb = Body(t.scene, "Ship", new Vector2(1f, 2f), gravityScale: 0f);
        // A step at zero velocity leaves the ship at (1, 2), so the positions below measure a
        // single step of movement.
        t.Frames(1);
        rb.velocity = new Vector2(-2f, 5f);
        t.Frames(1);
        Assert.Equal(new Vector2(-2f, 5f), rb.velocity);
        Assert.Equal(1f - 2f * Step, rb.transform.position.X, 5);
        Assert.Equal(2f + 5f * Step, rb.transform.position.Y, 5);

        // With gravity the set velocity is the start of the step, not replaced by it.
        rb.gravityScale = 1f;
        rb.velocity = new Vector2(0f, 5f);
        t.Frames(1);
        Assert.Equal(5f - 9.81f * Step, rb.velocity.Y, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void ForceActsOverTheStepAndImpulseAtOnce_BothScaledByMass(float mass)
    {
        using var t = new TestHost();
        var rb = Body(t.scene, "Box", Vector2.Zero, gravityScale: 0f);
        rb.mass = mass;

        rb.AddForce(new Vector2(12f, 0f));
        // The force is only stored until the step. Mass 4 then gives 12 / 4 / 60 = 0.05.
        Assert.Equal(0f, rb.velocity.X);
        t.Frames(1);
        Assert.Equal(12f / mass * Step, rb.velocity.X, 5);
        t.Frames(1);
        Assert.Equal(12f / mass * Step, rb.velocity.X, 5); // a force lasts one step only

        rb.velocity = Vector2.Zero;
        rb.AddForce(new Vector2(0f, 8f), ForceMode2D.Impulse);
        // No frame runs in between, so the impulse must show at once: 8 / 4 = 2 for mass 4.
        Assert.Equal(8f / mass, rb.velocity.Y, 5);
    }

    /// <summary>Creates a body mid-frame and gives it a velocity before the copy's set-up hook.</summary>
    sealed class Launcher : Component
    {
        public Template? shot;
        public Rigidbody2D? launched;
        protected override void Update()
        {
            if (Time.frameCount != 2) return;
            launched = Instantiate(shot!, new Vector3(3f, 0f, 0f)).GetComponent<Rigidbody2D>();
            launched!.velocity = new Vector2(10f, 0f);
        }
    }

    [Fact]
    public void BodyCreatedMidFrameTakesItsVelocityBeforeSetUp()
    {
        using var t = new TestHost();
        var shot = new CodeTemplate("Shot", s =>
        {
            var rb = Body(s, "Shot", Vector2.Zero, gravityScale: 0f);
            return rb.sceneObject;
        });
        var launcher = t.scene.CreateObject("Launcher").AddComponent<Launcher>();
        launcher.shot = shot;
        t.Frames(2);
        Assert.Equal(new Vector2(10f, 0f), launcher.launched!.velocity);
        // The shot hasn't moved yet in the frame that made it. Six more frames take it from 3 to
        // 4.
        Assert.Equal(3f, launcher.launched.transform.position.X, 5);
        t.Frames(6);
        Assert.Equal(3f + 6 * 10f * Step, launcher.launched.transform.position.X, 4);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBodyAndWriteBackDoesNotFightIt()
    {
        using var t = new TestHost();
        var rb = Body(t.scene, "Ship", new Vector2(0f, 10f), gravityScale: 0f);
        rb.velocity = new Vector2(1f, 0f);
        t.Frames(3);
        rb.transform.position = new Vector3(-4f, 2f, 7f);
        // Read before a step, so the body's position must follow the transform at once.
        Assert.Equal(new Vector2(-4f, 2f), rb.position);
        t.Frames(1);
        // Physics writes back X and Y only, so the depth of 7 has to survive.
        Assert.Equal(new Vector3(-4f + Step, 2f, 7f), rb.transform.position);
        Assert.Equal(new Vector2(1f, 0f), rb.velocity);
    }

    [Fact]
    public void StaticAndKinematicBodiesIgnoreGravity_KinematicKeepsItsVelocity()
    {
        using var t = new TestHost();
        var wall = Body(t.scene, "Wall", new Vector2(0f, 5f));
        wall.bodyType = RigidbodyType2D.Static;
        var lift = Body(t.scene, "Lift", new Vector2(10f, 5f));
        lift.bodyType = RigidbodyType2D.Kinematic;
        lift.velocity = new Vector2(0f, 1f);
        t.Frames(60);
        Assert.Equal(5f, Y(wall));
        Assert.Equal(6f, Y(lift), 3);
    }
}

public class SceneChangeTests
{
    [Fact]
    public void BodyKeptAcrossASceneLoadKeepsItsVelocityAndMeetsTheNewScene()
    {
        Rigidbody2D? ship = null;
        var scenes = new CodeScenes()
            .Add("First", s =>
            {
                ship = Body(s, "Ship", new Vector2(0f, 3f), gravityScale: 0f);
                ship.sceneObject.AddComponent<ContactLog>();
                // Placed above the ship, out of its downward path, so the journal can only name
                // the new floor.
                Floor(s, "Old floor").transform.position = new Vector3(0f, 10f, 0f);
            })
            .Add("Second", s => Floor(s, "New floor"));
        using var t = new TestHost(scenes);
        t.host.scenes.LoadNow("First");
        // Must come before the second load, so that the ship outlives the scene it was made in.
        ship!.KeepAcrossSceneLoads(ship.sceneObject);
        ship.velocity = new Vector2(1f, -2f);
        t.Frames(2);
        t.host.scenes.LoadNow("Second");
        Assert.Equal(new Vector2(1f, -2f), ship.velocity);
        // Sinking from 3 to 0.5 at 2 units per second takes 75 steps, so the ship has landed by
        // now.
        t.Frames(90);
        var log = ship.GetComponent<ContactLog>()!;
        Assert.Equal(new[] { "Ship collision:New floor own:Ship" }, log.journal);
        Assert.Equal(0.5f, Y(ship), 0.05f);
    }
}
