using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Hazards;

/// <summary>"Prueba Misiles" played through simulate: launchers, a broken and restored cracked column, a knock-down.</summary>
public sealed class MissilePlayTests : IDisposable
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
}
