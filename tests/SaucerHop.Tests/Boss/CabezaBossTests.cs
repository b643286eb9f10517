/*
 * Hits the boss's head in a `BossRoom` and compares the animator's state and `vidas` after each
 * contact. The room's controller holds every state without moving on, so the state read is the one
 * the head last asked for. Playing "Inicio" first makes a hit that requests nothing visible, as
 * that state then stays.
 */
namespace SaucerHop.Tests.Boss;

/// <summary>The boss's head: the state each hit by a ship's missile plays, level by level, and its points.</summary>
public sealed class CabezaBossTests
{
    const string G1 = "Nivel 1 Golpeado", Final1 = "Nivel 1 Attack Pre Final", G3 = "Nivel 3 Golpeado", Attack3 = "Nivel 3 Attack 2";

    /// <summary>Four hits with no refill: the state playing after each.</summary>
    [Theory]
    [InlineData(1f, G1, G1, Final1, Final1)]
    [InlineData(3f, G3, G3, Attack3, Attack3)]
    [InlineData(2f, "Nivel 2 Golpeado", "Nivel 2 Golpeado", "Nivel 2 Golpeado", "Nivel 2 Golpeado")]
    [InlineData(5f, "Nivel 5 Golpeado", "Nivel 5 Golpeado", "Nivel 5 Golpeado", "Nivel 5 Golpeado")]
    [InlineData(10f, "Nivel 10 Golpeado", "Nivel 10 Golpeado", "Nivel 10 Golpeado", "Nivel 10 Golpeado")]
    [InlineData(0f, "Inicio", "Inicio", "Inicio", "Inicio")]       // not a level: points only
    [InlineData(2.5f, "Inicio", "Inicio", "Inicio", "Inicio")]
    [InlineData(11f, "Inicio", "Inicio", "Inicio", "Inicio")]
    public void Each_hit_plays_the_levels_state_and_costs_a_point(float nivel, string first, string second, string third, string fourth)
    {
        using var room = new BossRoom(nivel);
        room.animator.Play("Inicio");
        var expected = new[] { first, second, third, fourth };
        for (int hit = 0; hit < 4; hit++)
        {
            room.HitHead();
            // From 3 points the four hits leave 2, 1, 0 and -1: the count is not stopped at zero,
            // and in levels 1 and 3 the fourth hit plays the same state as the third.
            Assert.Equal((expected[hit], 2 - hit), (room.animator.currentState, room.head.vidas));
        }
    }

    [Theory]
    [InlineData("Misil")]
    [InlineData("Player")]
    [InlineData("Untagged")]
    public void Only_the_ships_missiles_count(string tag)
    {
        using var room = new BossRoom(1f);
        room.animator.Play("Inicio");
        room.HitHead(tag);
        Assert.Equal(("Inicio", 3), (room.animator.currentState, room.head.vidas));
    }

    [Fact]
    public void A_refill_starts_the_table_again()
    {
        using var room = new BossRoom(1f);
        for (int i = 0; i < 3; i++) room.HitHead();
        Assert.Equal(Final1, room.animator.currentState);

        room.hub.RegenerarVidaBoss();
        Assert.Equal(3, room.head.vidas);
        // After the refill a hit plays "Nivel 1 Golpeado" again, so the choice depends on the
        // points left and not on how many hits there have been.
        room.HitHead();
        Assert.Equal((G1, 2), (room.animator.currentState, room.head.vidas));
    }
}
