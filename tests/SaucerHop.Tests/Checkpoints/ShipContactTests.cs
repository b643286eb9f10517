/*
 * Flies a ship through trigger zones so that the physics step, not the test, reports the contacts.
 * Flight builds and loads a level with the zones a test asks for and then sets the ship moving;
 * the test runs frames and checks what the contacts changed.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Checkpoints;

/// <summary>The ship flying through zones with real physics contacts.</summary>
public class ShipContactTests
{
    /// <summary>
    /// The ship starts at x = -3 with a half-unit box. The caller owns the returned fixture and has
    /// to dispose it.
    /// </summary>
    static (LevelFixture f, Rigidbody2D body) Flight(Vector2 velocity, Action<Scene> zones)
    {
        var f = new LevelFixture();
        Rigidbody2D body = null!;
        f.Level("Fly", 2, s =>
        {
            var ship = s.FindWithTag("Player")!;
            ship.transform.position = new Vector3(-3, 0, 0);
            body = ship.GetComponent<Rigidbody2D>()!;
            body.gravityScale = 0;
            ship.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
            ship.AddComponent<CheckPoiint>();
            ship.GetComponent<Nave>()!.soundAceleradorPrefab = new CodeTemplate("sounds/Acelerador", sc => sc.CreateObject("Sound"));
            zones(s);
        });
        f.Load("Fly");
        // The velocity is set after loading, once the callback has supplied the body.
        body.velocity = velocity;
        return (f, body);
    }

    [Fact]
    public void Flying_through_a_checkpoint_and_a_golden_ship_takes_both_once()
    {
        BoxCollider2D point = null!;
        NaveBot bot = null!;
        var (f, body) = Flight(new Vector2(6, 0), s =>
        {
            point = LevelFixture.Trigger(s, "Point", "CheckPoint", 0, 0);
            point.sceneObject.AddComponent<SpriteRenderer>();
            var golden = LevelFixture.Trigger(s, "Golden", "Untagged", 3, 0);
            golden.sceneObject.AddComponent<SpriteRenderer>();
            bot = golden.sceneObject.AddComponent<NaveBot>();
        });
        using (f)
        {
            // Sixty frames are one second: at 6 units per second the ship goes from x = -3 through
            // the checkpoint at 0 to the golden ship at 3.
            f.Frames(60);
            var cp = f.Find<CheckPoiint>();
            Assert.Equal(point.sceneObject, cp.checkPoint1);
            Assert.False(point.enabled);
            Assert.Equal(Vector3.Zero, cp.posicionAIrse);
            Assert.True(f.Nave.recogioNave && bot.naveRecogida);

            // Flying back crosses the checkpoint again; its collider is off, so the second slot
            // must stay empty.
            body.velocity = new Vector2(-6, 0);
            f.Frames(60);
            Assert.Null(cp.checkPoint2);
            Assert.DoesNotContain(f.Logged(LogLevel.Error), m => m.Contains("hook failed"));
        }
    }

    [Fact]
    public void In_a_speed_lane_the_ship_takes_the_lane_speed()
    {
        var (f, body) = Flight(new Vector2(3, 0.5f), s =>
        {
            var lane = LevelFixture.Trigger(s, "Lane", "Velocidad", 2, 0);
            lane.size = new Vector2(6, 4);
            lane.sceneObject.AddComponent<Acelerador>().velocidadAcelerador = 9;
        });
        using (f)
        {
            // The lane spans x = -1 to 5. The ship's front, at -2.75, needs about 35 frames at 3
            // units per second to reach it, so 40 frames end inside the lane. The expected (9, 0)
            // shows that the vertical 0.5 is dropped too.
            f.Frames(40);
            Assert.Equal(new Vector2(9, 0), body.velocity);
        }
    }
}
