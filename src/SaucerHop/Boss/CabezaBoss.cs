using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The robot boss's head: every hit by a ship's missile (tag "BullMisil") plays the level's
/// hit state and costs a point; in levels 1 and 3 running out of points plays an attack.
/// </summary>
[RequireComponent(typeof(Collider2D))]
public sealed class CabezaBoss : Component
{
    [Required]
    [States(Names.States.Nivel1Golpeado, Names.States.Nivel2Golpeado, Names.States.Nivel3Golpeado, Names.States.Nivel4Golpeado,
        Names.States.Nivel5Golpeado, Names.States.Nivel6Golpeado, Names.States.Nivel7Golpeado, Names.States.Nivel8Golpeado,
        Names.States.Nivel9Golpeado, Names.States.Nivel10Golpeado, Names.States.Nivel1AttackPreFinal, Names.States.Nivel3Attack2)]
    public Animator? animatorBoss;
    /// <summary>Hit points left; goes on below 0 until a refill.</summary>
    public int vidas = 3;

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.sceneObject.tag != Names.Tags.BullMisil) return;

        float nivel = ProgramState.Of(host).nivelActual;
        var golpe = EstadoGolpeado(nivel, vidas);
        if (golpe != null)
            animatorBoss!.Play(golpe);

        vidas -= 1;

        if (vidas <= 0 && EstadoSinVidas(nivel) is { } ataque)
            animatorBoss!.Play(ataque);
    }

    /// <summary>The hit state of a level, given the points before the hit; none outside levels 1 to 10.</summary>
    static string? EstadoGolpeado(float nivel, int vidasAntes) => nivel switch
    {
        1f => Names.States.Nivel1Golpeado,
        2f => Names.States.Nivel2Golpeado,
        3f => vidasAntes <= 0 ? Names.States.Nivel3Attack2 : Names.States.Nivel3Golpeado,
        4f => Names.States.Nivel4Golpeado,
        5f => Names.States.Nivel5Golpeado,
        6f => Names.States.Nivel6Golpeado,
        7f => Names.States.Nivel7Golpeado,
        8f => Names.States.Nivel8Golpeado,
        9f => Names.States.Nivel9Golpeado,
        10f => Names.States.Nivel10Golpeado,
        _ => null,
    };

    /// <summary>The state a level plays once the points run out, where it has one.</summary>
    static string? EstadoSinVidas(float nivel) => nivel switch
    {
        1f => Names.States.Nivel1AttackPreFinal,
        3f => Names.States.Nivel3Attack2,
        _ => null,
    };
}
