using System.Numerics;

namespace SaucerHop;

/// <summary>
/// The save record: per level the deaths, the clock of the last finished run, the completion
/// and golden-ship flags and one spawn point, plus the golden ships collected.
/// The field order is the member order of the save file.
/// </summary>
public sealed class Datos
{
    public float deaths1, deaths2, deaths3, deaths4, deaths5, deaths6, deaths7, deaths8, deaths9, deaths10;

    public string cronometro1 = "", cronometro2 = "", cronometro3 = "", cronometro4 = "", cronometro5 = "",
        cronometro6 = "", cronometro7 = "", cronometro8 = "", cronometro9 = "", cronometro10 = "";

    public bool nivelCompletado1, nivelCompletado2, nivelCompletado3, nivelCompletado4, nivelCompletado5,
        nivelCompletado6, nivelCompletado7, nivelCompletado8, nivelCompletado9, nivelCompletado10;

    public bool naveRecogida1, naveRecogida2, naveRecogida3, naveRecogida4, naveRecogida5,
        naveRecogida6, naveRecogida7, naveRecogida8, naveRecogida9, naveRecogida10;

    public Vector2 nuevoSpawn1, nuevoSpawn2, nuevoSpawn3, nuevoSpawn4, nuevoSpawn5,
        nuevoSpawn6, nuevoSpawn7, nuevoSpawn8, nuevoSpawn9, nuevoSpawn10;

    public int navesRecolectadas;
}
