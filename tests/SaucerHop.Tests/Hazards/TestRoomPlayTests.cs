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
}
