using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The progress store: loads the save record in its creation hook, publishes the current
/// level and writes the whole record back after every change. It never throws: a broken
/// file is set aside and the backup or a new record is used, and a failed write is logged
/// and tried again at the next save.
/// </summary>
public sealed class ControladorDatosJuego : Component
{
    public SceneObject? player;
    public string archivoDeGuardado = "";
    public Datos datos = new();
    /// <summary>The level number (1 to 10) that this scene is.</summary>
    public float nivelActualParaElBoss = 0f;

    /// <summary>The current level, one value for the whole program.</summary>
    public float nivelActual
    {
        get => ProgramState.Of(host).nivelActual;
        set => ProgramState.Of(host).nivelActual = value;
    }

    /// <summary>The file on disk is a good record, so it may become the backup of the next write.</summary>
    bool archivoEnDiscoValido;

    const string NombreArchivo = "datos.json";
    const int Niveles = 10;

    // The save file's members in order: five groups of ten per-level fields, then the total.
    static readonly string[] Grupos = { "deaths", "cronometro", "nivelCompletado", "naveRecogida", "nuevoSpawn" };
    const int GrupoDeaths = 0, GrupoCronometro = 1, GrupoCompletado = 2, GrupoNave = 3, GrupoSpawn = 4;
    static readonly FieldInfo[] Campos = BuildCampos();
    static readonly Dictionary<string, FieldInfo> CampoPorNombre = BuildCampoPorNombre();

    static FieldInfo[] BuildCampos()
    {
        var list = new List<FieldInfo>();
        foreach (var g in Grupos)
            for (int n = 1; n <= Niveles; n++)
                list.Add(typeof(Datos).GetField(g + n.ToString(CultureInfo.InvariantCulture))!);
        list.Add(typeof(Datos).GetField(nameof(Datos.navesRecolectadas))!);
        return list.ToArray();
    }

    static Dictionary<string, FieldInfo> BuildCampoPorNombre()
    {
        var porNombre = new Dictionary<string, FieldInfo>(Campos.Length);
        foreach (var campo in Campos) porNombre.Add(campo.Name, campo);
        return porNombre;
    }

    static FieldInfo Campo(int grupo, int slot) => Campos[grupo * Niveles + slot];

    protected override void Awake()
    {
        nivelActual = nivelActualParaElBoss;
        archivoDeGuardado = Path.Join(host.dataFolder, NombreArchivo);
        player = FindWithTag(Names.Tags.Player);
        CargarDatos();
    }

    /// <summary>
    /// The level slot of the current level: its whole part minus one, 0 to 9, or -1 for an
    /// invalid level (out of range, infinite or undefined).
    /// </summary>
    public static int SlotDeNivel(float nivel)
    {
        if (!float.IsFinite(nivel)) return -1;
        double slot = Math.Truncate((double)nivel) - 1;
        return slot >= 0 && slot < Niveles ? (int)slot : -1;
    }

    int SlotActual => SlotDeNivel(nivelActual);

    /// <summary>Whether the record holds the golden ship of level <paramref name="nivel"/> (1 to 10).</summary>
    public static bool NaveGuardada(Datos d, int nivel) =>
        nivel >= 1 && nivel <= Niveles && (bool)Campo(GrupoNave, nivel - 1).GetValue(d)!;

    Nave? NaveDelJugador => player != null ? player.GetComponent<Nave>() : null;

    public void CargarDatos()
    {
        if (File.Exists(archivoDeGuardado))
        {
            datos = LeerConRespaldo(out bool apartado);
            // The recovered record takes the bad file's place at once, so the next start reads it.
            if (apartado) Guardar();
        }
        else
        {
            Log.Info("No existe archivo, creando nuevo.");
            Guardar();
        }

        if (player == null)
        {
            Log.Warning("No se encontró el jugador en la escena.");
            return;
        }
        var nave = player.GetComponent<Nave>();
        if (nave == null) return;
        int slot = SlotActual;
        if (slot < 0)
        {
            Log.Warning("Nivel no válido");
            return;
        }
        nave.deaths = (float)Campo(GrupoDeaths, slot).GetValue(datos)!;
    }

    /// <summary>Reads the save file; a file that cannot be read is set aside and the backup, or a new record, takes its place.</summary>
    Datos LeerConRespaldo(out bool apartadoConExito)
    {
        apartadoConExito = false;
        if (TryLeer(archivoDeGuardado, out var leidos, out var motivo))
        {
            archivoEnDiscoValido = true;
            return leidos;
        }
        var apartado = AtomicFile.SetAside(archivoDeGuardado);
        apartadoConExito = apartado != null;
        // A bad file still in place must not replace the backup at the next write.
        archivoEnDiscoValido = false;
        var respaldo = archivoDeGuardado + ".bak";
        if (File.Exists(respaldo) && TryLeer(respaldo, out var deRespaldo, out _))
        {
            Log.Warning($"No se pudo leer {archivoDeGuardado} ({motivo}); apartado como {apartado ?? "(no se pudo mover)"}. Se usa la copia {respaldo}.");
            return deRespaldo;
        }
        Log.Warning($"No se pudo leer {archivoDeGuardado} ({motivo}); apartado como {apartado ?? "(no se pudo mover)"}. Se empieza con datos nuevos.");
        return new Datos();
    }

    bool TryLeer(string path, out Datos leidos, out string motivo)
    {
        leidos = new Datos();
        string texto;
        try { texto = File.ReadAllText(path); }
        catch (Exception e)
        {
            motivo = e.Message;
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(texto);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                motivo = "no es un objeto JSON";
                return false;
            }
            foreach (var miembro in doc.RootElement.EnumerateObject())
            {
                if (!CampoPorNombre.TryGetValue(miembro.Name, out var campo)) continue;
                if (TryValor(campo.FieldType, miembro.Value, out var valor))
                    campo.SetValue(leidos, valor);
                else
                {
                    campo.SetValue(leidos, campo.GetValue(new Datos()));
                    Log.Warning($"Valor no válido para \"{miembro.Name}\" en {path}; se usa el valor por defecto.");
                }
            }
            motivo = "";
            return true;
        }
        // A string escape that is no valid text (a lone surrogate) fails only when it is read.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            motivo = e.Message;
            return false;
        }
    }

    static bool TryValor(Type tipo, JsonElement e, out object? valor)
    {
        valor = null;
        if (tipo == typeof(float))
        {
            if (!TryFloat(e, out var f)) return false;
            valor = f;
        }
        else if (tipo == typeof(string))
        {
            if (e.ValueKind != JsonValueKind.String) return false;
            valor = e.GetString() ?? "";
        }
        else if (tipo == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            valor = e.GetBoolean();
        }
        else if (tipo == typeof(int))
        {
            if (e.ValueKind != JsonValueKind.Number) return false;
            if (e.TryGetInt32(out var i)) valor = i;
            else if (e.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) valor = (int)d;
            else return false;
        }
        else if (tipo == typeof(Vector2))
        {
            if (e.ValueKind != JsonValueKind.Object) return false;
            float x = 0, y = 0;
            if (e.TryGetProperty("x", out var ex) && !TryFloat(ex, out x)) return false;
            if (e.TryGetProperty("y", out var ey) && !TryFloat(ey, out y)) return false;
            valor = new Vector2(x, y);
        }
        else return false;
        return true;
    }

    static bool TryFloat(JsonElement e, out float f)
    {
        f = 0;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out f) && float.IsFinite(f);
        // Values that JSON numbers cannot hold are written as these names.
        if (e.ValueKind == JsonValueKind.String)
            switch (e.GetString())
            {
                case "NaN": f = float.NaN; return true;
                case "Infinity": f = float.PositiveInfinity; return true;
                case "-Infinity": f = float.NegativeInfinity; return true;
            }
        return false;
    }

    /// <summary>The record as the pretty-printed text of the save file.</summary>
    public static string ATexto(Datos d)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            foreach (var campo in Campos)
            {
                w.WritePropertyName(campo.Name);
                switch (campo.GetValue(d))
                {
                    case float f: EscribirFloat(w, f); break;
                    case string s: w.WriteStringValue(s); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    case int i: w.WriteNumberValue(i); break;
                    case Vector2 v:
                        w.WriteStartObject();
                        w.WritePropertyName("x"); EscribirFloat(w, v.X);
                        w.WritePropertyName("y"); EscribirFloat(w, v.Y);
                        w.WriteEndObject();
                        break;
                    default: w.WriteNullValue(); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void EscribirFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>Writes the whole record. A failed write is logged; the record in memory stays for the next save.</summary>
    public void Guardar()
    {
        try
        {
            var texto = ATexto(datos);
            AtomicFile.WriteAllText(archivoDeGuardado, texto, archivoEnDiscoValido ? archivoDeGuardado + ".bak" : null);
            archivoEnDiscoValido = true;
        }
        catch (Exception e)
        {
            Log.Error($"No se pudieron guardar los datos en: {archivoDeGuardado} ({e.Message})");
            return;
        }
        Log.Info("Datos guardados en: " + archivoDeGuardado);
    }

    public void GuardarDatosNivelesCompletados()
    {
        Log.Info("Guardando datos de niveles completados");
        int slot = SlotActual;
        if (slot < 0)
        {
            Log.Warning("Nivel no válido para guardar datos completados");
            return;
        }
        Campo(GrupoCompletado, slot).SetValue(datos, true);
        Guardar();
    }

    public void GuardarDatosDeaths()
    {
        var nave = NaveDelJugador;
        if (nave == null) return;
        int slot = SlotActual;
        if (slot >= 0) Campo(GrupoDeaths, slot).SetValue(datos, nave.deaths);
        Guardar();
    }

    public void GuardarDatosCronometros()
    {
        var nave = NaveDelJugador;
        if (nave == null) return;
        int slot = SlotActual;
        if (slot >= 0) Campo(GrupoCronometro, slot).SetValue(datos, nave.tiempo ?? "");
        Guardar();
    }

    /// <summary>
    /// Saves the current level's golden-ship flag and writes the file. Returns true only when
    /// the flag was not saved before, that is when this golden ship is new and should raise
    /// <see cref="Datos.navesRecolectadas"/>; the goal raises the count only then, so one golden
    /// ship counts once however often the ship reaches the goal with it. An invalid level
    /// writes the record unchanged and returns false.
    /// </summary>
    public bool GuardarDatosNaves()
    {
        int slot = SlotActual;
        bool nueva = false;
        if (slot >= 0)
        {
            var campo = Campo(GrupoNave, slot);
            nueva = !(bool)campo.GetValue(datos)!;
            campo.SetValue(datos, true);
        }
        Guardar();
        return nueva;
    }

    public void GuardarDatosNuevoSpawn()
    {
        if (player == null) return;
        var p = player.transform.position;
        int slot = SlotActual;
        if (slot >= 0) Campo(GrupoSpawn, slot).SetValue(datos, new Vector2(p.X, p.Y));
        Guardar();
    }

    public void BorrarDatos()
    {
        Log.Info("Borrando todos los datos...");
        for (int slot = 0; slot < Niveles; slot++)
        {
            Campo(GrupoDeaths, slot).SetValue(datos, 0f);
            Campo(GrupoCronometro, slot).SetValue(datos, "00:00");
            Campo(GrupoCompletado, slot).SetValue(datos, false);
            Campo(GrupoNave, slot).SetValue(datos, false);
        }
        datos.navesRecolectadas = 0;
        Guardar();
    }
}
