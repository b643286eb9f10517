using System.Numerics;

namespace SaucerHop;

/// <summary>
/// The per-level fields of <see cref="Datos"/> by level slot (0 to 9), as references, so the
/// store reads and writes them without reflection or boxing.
/// </summary>
static class CamposDatos
{
    public static ref float Deaths(Datos d, int slot)
    {
        switch (slot)
        {
            case 0: return ref d.deaths1;
            case 1: return ref d.deaths2;
            case 2: return ref d.deaths3;
            case 3: return ref d.deaths4;
            case 4: return ref d.deaths5;
            case 5: return ref d.deaths6;
            case 6: return ref d.deaths7;
            case 7: return ref d.deaths8;
            case 8: return ref d.deaths9;
            case 9: return ref d.deaths10;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }

    public static ref string Cronometro(Datos d, int slot)
    {
        switch (slot)
        {
            case 0: return ref d.cronometro1;
            case 1: return ref d.cronometro2;
            case 2: return ref d.cronometro3;
            case 3: return ref d.cronometro4;
            case 4: return ref d.cronometro5;
            case 5: return ref d.cronometro6;
            case 6: return ref d.cronometro7;
            case 7: return ref d.cronometro8;
            case 8: return ref d.cronometro9;
            case 9: return ref d.cronometro10;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }

    public static ref bool NivelCompletado(Datos d, int slot)
    {
        switch (slot)
        {
            case 0: return ref d.nivelCompletado1;
            case 1: return ref d.nivelCompletado2;
            case 2: return ref d.nivelCompletado3;
            case 3: return ref d.nivelCompletado4;
            case 4: return ref d.nivelCompletado5;
            case 5: return ref d.nivelCompletado6;
            case 6: return ref d.nivelCompletado7;
            case 7: return ref d.nivelCompletado8;
            case 8: return ref d.nivelCompletado9;
            case 9: return ref d.nivelCompletado10;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }

    public static ref bool NaveRecogida(Datos d, int slot)
    {
        switch (slot)
        {
            case 0: return ref d.naveRecogida1;
            case 1: return ref d.naveRecogida2;
            case 2: return ref d.naveRecogida3;
            case 3: return ref d.naveRecogida4;
            case 4: return ref d.naveRecogida5;
            case 5: return ref d.naveRecogida6;
            case 6: return ref d.naveRecogida7;
            case 7: return ref d.naveRecogida8;
            case 8: return ref d.naveRecogida9;
            case 9: return ref d.naveRecogida10;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }

    public static ref Vector2 NuevoSpawn(Datos d, int slot)
    {
        switch (slot)
        {
            case 0: return ref d.nuevoSpawn1;
            case 1: return ref d.nuevoSpawn2;
            case 2: return ref d.nuevoSpawn3;
            case 3: return ref d.nuevoSpawn4;
            case 4: return ref d.nuevoSpawn5;
            case 5: return ref d.nuevoSpawn6;
            case 6: return ref d.nuevoSpawn7;
            case 7: return ref d.nuevoSpawn8;
            case 8: return ref d.nuevoSpawn9;
            case 9: return ref d.nuevoSpawn10;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }
}
