/*
 * Gives the progress store access to the numbered fields of a record through a slot index, where
 * slot n stands for the field ending in n + 1. Each accessor returns a reference into the record
 * passed in, so one method serves for reading and for assigning. ControladorDatosJuego turns the
 * current level into a slot with SlotDeNivel, changes the record through these accessors, and then
 * calls Copiar to fill the copy that its writer serialises. Nothing is kept here between calls. A
 * new per-level field needs an accessor and a line in Copiar, and also a place in the store's
 * Grupos and Escribir, whose orders must agree.
 */
using System.Numerics;

namespace SaucerHop;

/// <summary>
/// The per-level fields of <see cref="Datos"/> by level slot (0 to 9), as references, so the
/// store reads and writes them without reflection or boxing.
/// </summary>
static class CamposDatos
{
    /// <summary>Copies every member of <paramref name="de"/> into <paramref name="a"/> (text by reference: it never changes), field by field, as a save does on every crash.</summary>
    public static void Copiar(Datos de, Datos a)
    {
        // Guardar runs these assignments before handing the copy to the writer, so later changes
        // to the live record cannot reach the text being written. Copies are reused between saves:
        // a field left out here would be saved with whatever value the copy already held.
        a.deaths1 = de.deaths1; a.deaths2 = de.deaths2; a.deaths3 = de.deaths3; a.deaths4 = de.deaths4; a.deaths5 = de.deaths5;
        a.deaths6 = de.deaths6; a.deaths7 = de.deaths7; a.deaths8 = de.deaths8; a.deaths9 = de.deaths9; a.deaths10 = de.deaths10;
        a.cronometro1 = de.cronometro1; a.cronometro2 = de.cronometro2; a.cronometro3 = de.cronometro3; a.cronometro4 = de.cronometro4; a.cronometro5 = de.cronometro5;
        a.cronometro6 = de.cronometro6; a.cronometro7 = de.cronometro7; a.cronometro8 = de.cronometro8; a.cronometro9 = de.cronometro9; a.cronometro10 = de.cronometro10;
        a.nivelCompletado1 = de.nivelCompletado1; a.nivelCompletado2 = de.nivelCompletado2; a.nivelCompletado3 = de.nivelCompletado3; a.nivelCompletado4 = de.nivelCompletado4; a.nivelCompletado5 = de.nivelCompletado5;
        a.nivelCompletado6 = de.nivelCompletado6; a.nivelCompletado7 = de.nivelCompletado7; a.nivelCompletado8 = de.nivelCompletado8; a.nivelCompletado9 = de.nivelCompletado9; a.nivelCompletado10 = de.nivelCompletado10;
        a.naveRecogida1 = de.naveRecogida1; a.naveRecogida2 = de.naveRecogida2; a.naveRecogida3 = de.naveRecogida3; a.naveRecogida4 = de.naveRecogida4; a.naveRecogida5 = de.naveRecogida5;
        a.naveRecogida6 = de.naveRecogida6; a.naveRecogida7 = de.naveRecogida7; a.naveRecogida8 = de.naveRecogida8; a.naveRecogida9 = de.naveRecogida9; a.naveRecogida10 = de.naveRecogida10;
        // Vector2 is a struct, so each assignment copies X and Y and the two records share
        // nothing.
        a.nuevoSpawn1 = de.nuevoSpawn1; a.nuevoSpawn2 = de.nuevoSpawn2; a.nuevoSpawn3 = de.nuevoSpawn3; a.nuevoSpawn4 = de.nuevoSpawn4; a.nuevoSpawn5 = de.nuevoSpawn5;
        a.nuevoSpawn6 = de.nuevoSpawn6; a.nuevoSpawn7 = de.nuevoSpawn7; a.nuevoSpawn8 = de.nuevoSpawn8; a.nuevoSpawn9 = de.nuevoSpawn9; a.nuevoSpawn10 = de.nuevoSpawn10;
        // The one member that is not per level, so it has no slot accessor and callers use the
        // field directly. With it the copy covers 5 × 10 + 1 = 51 members.
        a.navesRecolectadas = de.navesRecolectadas;
    }

    /// <summary>
    /// Assigning to the call writes the record: Deaths(datos, 2) = 4 sets deaths3. Reading it into
    /// an ordinary variable or field, as CargarDatos does for the ship, takes a copy that no longer
    /// follows the record.
    /// </summary>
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
            // SlotDeNivel returns -1 for an invalid level, which would end here, so callers test
            // the slot before they call.
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }

    /// <summary>
    /// The reference is to the string field itself, so assigning replaces the text in this record
    /// only; a copy made earlier keeps the old string. The store puts "" in place of a null time
    /// when saving it, and again when writing the file.
    /// </summary>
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

    /// <summary>
    /// Set to true when a level is completed and back to false by BorrarDatos; the change reaches
    /// the disk only with the Guardar that follows.
    /// </summary>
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

    /// <summary>
    /// GuardarDatosNaves keeps this result in a ref local, reads the old flag to learn whether the
    /// ship is new, then sets it through the same reference. Without ref on both sides, the local
    /// would be a copy and the flag would stay unset. NaveGuardada takes a level instead and
    /// subtracts one, so level 10 reads slot 9.
    /// </summary>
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

    /// <summary>
    /// The store assigns a whole new vector made from the player's X and Y, while Escribir reads
    /// the result into a local copy before writing its two members.
    /// </summary>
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
