using System.Diagnostics;
using nkast.Aether.Physics2D.Dynamics;
using SaucerHop.Platform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace SaucerHop.Bench;

/// <summary>
/// The yardstick for the game's frame: a bare physics world holding copies of a game world's
/// bodies and fixtures as they stand at one moment, set up as plain library code would do it:
/// the same body types, places, velocities, damping and sleeping, the world's own gravity
/// (bodies that float ignore it), the scene's layers as collision categories and triggers as
/// sensors. It is stepped a little before being timed, so that its contacts are the game's.
/// </summary>
static class BareWorld
{
    /// <summary>Steps run untimed after the copy, to find its contacts.</summary>
    const int Settle = 2;
    /// <summary>Steps timed on each copy, a few, so that it stays close to the game's state.</summary>
    public const int Timed = 3;

    public static World Copy(PhysicsWorld game, LayerMatrix layers, out int fixtures)
    {
        var bare = new World(new AVector2(0f, PhysicsWorld.Gravity.Y));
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
                    c.IsSensor = collider.builtTrigger;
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

    /// <summary>Copies the game's world as it stands and adds the times of <see cref="Timed"/> steps of the copy to <paramref name="into"/>.</summary>
    public static int Sample(PhysicsWorld game, LayerMatrix layers, List<long> into)
    {
        var bare = Copy(game, layers, out int fixtures);
        for (int i = 0; i < Settle; i++) bare.Step(GameTime.FixedStep);
        for (int i = 0; i < Timed; i++)
        {
            long start = Stopwatch.GetTimestamp();
            bare.Step(GameTime.FixedStep);
            into.Add(Stopwatch.GetTimestamp() - start);
        }
        return fixtures;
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
