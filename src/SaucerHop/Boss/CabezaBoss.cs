using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The robot boss's head: every hit by a ship's missile (tag "BullMisil") plays the level's
/// hit state and costs a point; in levels 1 and 3 running out of points plays an attack.
/// </summary>
public sealed class CabezaBoss : Component
{
    public Animator? animatorBoss;
    /// <summary>Hit points left; goes on below 0 until a refill.</summary>
    public int vidas = 3;

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.sceneObject.tag != "BullMisil") return;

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
        1f => "Nivel 1 Golpeado",
        2f => "Nivel 2 Golpeado",
        3f => vidasAntes <= 0 ? "Nivel 3 Attack 2" : "Nivel 3 Golpeado",
        4f => "Nivel 4 Golpeado",
        5f => "Nivel 5 Golpeado",
        6f => "Nivel 6 Golpeado",
        7f => "Nivel 7 Golpeado",
        8f => "Nivel 8 Golpeado",
        9f => "Nivel 9 Golpeado",
        10f => "Nivel 10 Golpeado",
        _ => null,
    };

    /// <summary>The state a level plays once the points run out, where it has one.</summary>
    static string? EstadoSinVidas(float nivel) => nivel switch
    {
        1f => "Nivel 1 Attack Pre Final",
        3f => "Nivel 3 Attack 2",
        _ => null,
    };
}
