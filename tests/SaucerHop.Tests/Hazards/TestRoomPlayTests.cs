using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Hazards;

/// <summary>The hazard test rooms ("Prueba ...") played through simulate on the shipped templates.</summary>
public sealed class TestRoomPlayTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    [Fact]
    public void Launchers_break_the_column_crash_the_ship_and_a_dive_knocks_a_missile_down()
    {
        var script = File.ReadAllText(ShippedGame.ScriptPath("prueba-misiles.txt"));
        var run = SimulatedRun.Of(game, "Prueba Misiles", script, 400, "Nave.deaths,Columna.active,Nave/Rigidbody2D.velocity,Nave.position");

        // The lower launcher's first missile breaks the column within its first second.
        int broken = run.First("Columna.active", v => !v.GetBoolean());
        Assert.InRange(broken, 20, 60);

        // The dive at frame 94 meets an upper missile: the ship bounces up at 4 and lives on.
        int bounce = run.First("Nave/Rigidbody2D.velocity", v => v[1].GetSingle() == 4f);
        Assert.InRange(bounce, 94, 110);
        Assert.Equal(0f, run.Number(bounce + 30, "Nave.deaths"));

        // The lower launcher's second missile (4 s later) flies through the gap into the ship;
        // the crash puts the column back.
        int crash = run.First("Nave.deaths", v => v.GetSingle() == 1f);
        Assert.InRange(crash, 300, 360);
        Assert.False(run.Flag(crash - 1, "Columna.active"));
        Assert.True(run.Flag(crash, "Columna.active"));
    }

    [Fact]
    public void The_turret_tracks_the_waiting_ship_and_its_red_beam_crashes_it()
    {
        var run = SimulatedRun.Of(game, "Prueba Lasers", "", 800, "Nave.deaths,Torreta.rotation,Torreta.sprite,Torreta/Rojo.active,Rayo.color");

        // Aimed at the ship on its pad: (-7, -3.2) seen from (0, 4.1), local up first.
        float aim = MathF.Atan2(-7.3f, -7f) * 180f / MathF.PI + 360f - 90f;
        Assert.Equal(aim, run.Number(300, "Torreta.rotation"), 0.1f);

        int orange = run.First("Torreta.sprite", v => v.GetString() == "laser_turret_orange");
        int red = run.First("Torreta/Rojo.active", v => v.GetBoolean());
        Assert.Equal((541, 601), (orange, red));
        Assert.Equal(0f, run.Number(red - 1, "Nave.deaths"));
        Assert.Equal(1f, run.Number(red + 2, "Nave.deaths"));
        Assert.Equal(1f, run.Number(780, "Nave.deaths")); // one crash per burn
        Assert.Contains(run.log, l => l.message == "Color cambiado a #DAD913.");
    }

    [Fact]
    public void The_ship_rides_the_winds_shrinks_and_passes_the_door_while_it_stands_open()
    {
        var script = File.ReadAllText(ShippedGame.ScriptPath("prueba-mecanismos.txt"));
        var run = SimulatedRun.Of(game, "Prueba Mecanismos", script, 1900,
            "Nave.position,Nave/Rigidbody2D.velocity,Nave.scale,Nave.deaths,Trolls/Troll1.active,MetaFalsa/Animator.currentState,Puerta/BoxCollider2D.enabled,Puerta.rotation,Perseguidor.position");
        float X(int f) => run.Vector(f, "Nave.position").x;
        float Y(int f) => run.Vector(f, "Nave.position").y;
        float Vx(int f) => run.Vector(f, "Nave/Rigidbody2D.velocity").x;
        int At(float x) => run.First("Nave.position", v => v[0].GetSingle() >= x);

        Assert.Equal(0f, run.Number(1900, "Nave.deaths"));

        // Right wind (x -2 to 2): faster than a hop's sideways speed of 2.
        Assert.True(Vx(At(1.5f)) > 2.2f);
        // Up wind under y 0 (x 5.5 to 8.5): lifted well above the hover height; down wind above
        // y 0 (x 11.5 to 14.5): pressed back under it.
        Assert.True(Y(At(8.5f)) - Y(At(5f)) > 1.5f);
        Assert.True(Y(At(14.5f)) < -0.5f);

        // The troll block in the way is gone before the ship reaches it; the fake goal hides.
        Assert.False(run.Flag(At(19.5f), "Trolls/Troll1.active"));
        Assert.True(run.Flag(At(17f), "Trolls/Troll1.active"));
        Assert.Equal("MetaEsconde", run[At(24f)].GetProperty("MetaFalsa/Animator.currentState").GetString());

        // Small in the shrink zone (x 30.5 to 35.5), its own size again after it.
        Assert.Equal(7f, run.Vector(At(33f), "Nave.scale").x);
        Assert.Equal(10f, run.Vector(At(37f), "Nave.scale").x);

        // Through the door's gap (x 43.5 to 44.5) while it stands open at a quarter turn.
        for (int f = At(43f); f <= At(45f); f++)
        {
            Assert.False(run.Flag(f, "Puerta/BoxCollider2D.enabled"));
            Assert.Equal(90f, run.Number(f, "Puerta.rotation"), 0.01f);
        }

        // The left wind past the pad (x 58 to 62) holds the ship back against its hops.
        Assert.True(X(1900) < 59f);
        Assert.Contains(Enumerable.Range(At(58f), 100), f => Vx(f) < -1f);

        // The chaser trails the ship all the way.
        var chaser = run.Vector(1900, "Perseguidor.position");
        Assert.InRange(X(1900) - chaser.x, 0f, 3f);
    }

    [Fact]
    public void The_ships_shots_break_blocks_that_its_next_crash_restores()
    {
        var script = File.ReadAllText(ShippedGame.ScriptPath("prueba-disparo.txt"));
        var run = SimulatedRun.Of(game, "Prueba Disparo", script, 1000,
            "Nave.deaths,Columna.active,Secreto.active,PickupMisil.active,PickupMisilDeUnaVez.active,Nave/Punto3/SpriteRenderer.enabled");
        bool Active(int f, string key) => run[f].TryGetProperty(key, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.True;

        // The missile pickup goes at the first hop and comes back 3 s later, as its shot leaves.
        int taken = run.First("PickupMisil.active", v => !v.GetBoolean());
        int back = Enumerable.Range(taken, 400).First(f => Active(f, "PickupMisil.active"));
        Assert.InRange(back - taken, 179, 181);
        Assert.True(Active(taken, "Nave/Punto3/SpriteRenderer.enabled"));
        Assert.False(Active(taken + 61, "Nave/Punto3/SpriteRenderer.enabled")); // the third dot goes out after 1 s

        // The straight shot breaks the cracked column, the helix shot the secret block.
        int column = run.First("Columna.active", v => !v.GetBoolean());
        int secret = run.First("Secreto.active", v => !v.GetBoolean());
        Assert.InRange(column, back, back + 90);
        Assert.True(secret > column);
        Assert.False(Active(600, "PickupMisilDeUnaVez.active")); // a one-off pickup is gone for good

        // The crash puts both blocks back.
        int crash = run.First("Nave.deaths", v => v.GetSingle() == 1f);
        Assert.False(Active(crash - 1, "Columna.active") || Active(crash - 1, "Secreto.active"));
        Assert.True(Active(crash, "Columna.active") && Active(crash, "Secreto.active"));
    }
}
