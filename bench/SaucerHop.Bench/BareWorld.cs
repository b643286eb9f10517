using System.Diagnostics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using SaucerHop.Platform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace SaucerHop.Bench;

/// <summary>
/// The yardstick for the game's frame: a bare physics world holding copies of a game world's
/// bodies and fixtures as they stand at one moment, set up as plain library code would do it:
/// the same body types, places, velocities, damping and sleeping, the world's own gravity
/// (bodies that float ignore it) and the scene's layers as collision categories. Triggers push
/// nothing, as in the game: their contacts are switched off before the solver (the library's
/// own sensors cost more, and would flatter the game). A copy is stepped a little before it is
/// timed, so that its contacts are the game's; then it is timed one step a frame, as the game's
/// world steps (the rest of the frame in between), and a few steps one after another.
/// </summary>
static class BareWorld
{
    /// <summary>Steps run untimed after the copy, to find its contacts.</summary>
    const int Settle = 2;
    /// <summary>Steps timed on each copy each way, a few, so that it stays close to the game's state.</summary>
    public const int Timed = 3;

    /// <summary>Tags the fixtures of triggers.</summary>
    static readonly object Trigger = new();

    public static World Copy(PhysicsWorld game, LayerMatrix layers, out int fixtures)
    {
        var bare = new World(new AVector2(0f, PhysicsWorld.Gravity.Y));
        bare.ContactManager.PreSolve = KeepTriggersFromPushing;
        fixtures = 0;
        foreach (var b in game.library.BodyList)
        {
            if (!b.Enabled) continue;
            var copy = bare.CreateBody(b.Position, b.Rotation, b.BodyType);
            copy.IgnoreCCD = b.IgnoreCCD;
            copy.FixedRotation = b.FixedRotation;
            copy.SleepingAllowed = b.SleepingAllowed;
            copy.LinearDamping = b.LinearDamping;
            copy.IgnoreGravity = b.Tag is Rigidbody2D { gravityScale: 0f };
            foreach (var f in b.FixtureList)
            {
                var c = copy.CreateFixture(f.Shape.Clone());
                if (f.Tag is Collider2D collider)
                {
                    if (collider.builtTrigger) c.Tag = Trigger;
                    int layer = collider.sceneObject.layer;
                    c.CollisionCategories = (Category)(1 << layer);
                    int mask = 0;
                    for (int other = 0; other < 32; other++)
                        if (layers.Touch(layer, other)) mask |= 1 << other;
                    c.CollidesWith = (Category)mask;
                }
                fixtures++;
            }
            copy.LinearVelocity = b.LinearVelocity;
            copy.AngularVelocity = b.AngularVelocity;
            if (b.BodyType == BodyType.Dynamic) copy.Mass = b.Mass;
        }
        return bare;
    }

    static void KeepTriggersFromPushing(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag == Trigger || contact.FixtureB.Tag == Trigger) contact.Enabled = false;
    }

    /// <summary>A copy of the game's world as it stands, stepped until its contacts are found, ready to be timed.</summary>
    public static World Prepared(PhysicsWorld game, LayerMatrix layers, out int fixtures)
    {
        var bare = Copy(game, layers, out fixtures);
        for (int i = 0; i < Settle; i++) bare.Step(GameTime.FixedStep);
        return bare;
    }

    /// <summary>
    /// One step untimed, as the game's world stepped one frame before its timed step: a copy kept
    /// since the throwaway pass is far out of the caches, the game's world only by a frame's work.
    /// </summary>
    public static void Warm(World bare) => bare.Step(GameTime.FixedStep);

    /// <summary>One step of a copy, timed: run a frame after its last step, with the frame's work in between, as the game's step runs.</summary>
    public static long TimeOne(World bare)
    {
        long start = Stopwatch.GetTimestamp();
        bare.Step(GameTime.FixedStep);
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Adds the times of <see cref="Timed"/> steps of a copy run one after another (its data and code in the caches) to <paramref name="into"/>.</summary>
    public static void TimeBackToBack(World bare, List<long> into)
    {
        for (int i = 0; i < Timed; i++)
        {
            long start = Stopwatch.GetTimestamp();
            bare.Step(GameTime.FixedStep);
            into.Add(Stopwatch.GetTimestamp() - start);
        }
    }

    /// <summary>Steps a throwaway copy for a while, so that the timed ones run optimised code.</summary>
    public static void WarmUp(PhysicsWorld game, LayerMatrix layers)
    {
        for (int k = 0; k < 3; k++)
        {
            var bare = Copy(game, layers, out _);
            for (int i = 0; i < 200; i++) bare.Step(GameTime.FixedStep);
        }
    }

    /// <summary>Contacts of a world: how many the broad phase keeps and how many touch.</summary>
    public static (int contacts, int touching) Contacts(World w)
    {
        int all = 0, touching = 0;
        foreach (var c in w.ContactList)
        {
            all++;
            if (c.IsTouching) touching++;
        }
        return (all, touching);
    }
}
