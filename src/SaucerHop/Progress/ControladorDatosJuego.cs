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
/// level and writes the whole record back after every change. A save copies the record's values
/// into a copy the writer hands back, and the host's background writer turns it into the file's
/// text and writes it, so a save costs the frame no disk access, no serialisation and no allocation. It never throws: a broken file is set aside and
/// the backup or a new record is used; a file with bad members is repaired with one warning;
/// a failed write is logged once, the newest record stays in memory and is written when the
/// disk allows.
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
        get => Estado.nivelActual;
        set => Estado.nivelActual = value;
    }

    /// <summary>The program's state, found once: a save reads the level without a look-up.</summary>
    ProgramState? estado;
    ProgramState Estado => estado ??= ProgramState.Of(host);

    /// <summary>The file on disk is a good record, so it may become the backup of the next write.</summary>
    bool archivoEnDiscoValido;

    const string NombreArchivo = "datos.json";
    const int Niveles = 10;
    /// <summary>The record is about 1.5 KB; a larger file is not read.</summary>
    public const int MaxBytesArchivo = 1 << 20;

    FileWriter.Target? destino;
    string mensajeGuardado = "", rutaDestino = "";
    /// <summary>The copy the next save fills, handed back by the writer at the last one.</summary>
    Copia? siguiente;
    /// <summary>The player's ship, found once (again only if it goes).</summary>
    Nave? naveEncontrada;

    // The save file's members in order: five groups of ten per-level fields, then the total.
    static readonly string[] Grupos = { "deaths", "cronometro", "nivelCompletado", "naveRecogida", "nuevoSpawn" };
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

    static readonly JsonEncodedText[] NombresJson = Array.ConvertAll(Campos, c => JsonEncodedText.Encode(c.Name));
    static readonly JsonEncodedText X = JsonEncodedText.Encode("x"), Y = JsonEncodedText.Encode("y");

    protected override void Awake()
    {
        nivelActual = nivelActualParaElBoss;
        archivoDeGuardado = Path.Join(host.dataFolder, NombreArchivo);
        player = FindWithTag(Names.Tags.Player);
        CargarDatos();
    }

    /// <summary>The writer's target for the save file, and the message of a save, made once per path.</summary>
    FileWriter.Target Destino()
    {
        if (destino == null || !string.Equals(rutaDestino, archivoDeGuardado, StringComparison.Ordinal))
        {
            rutaDestino = archivoDeGuardado;
            mensajeGuardado = "Datos guardados en: " + archivoDeGuardado;
            destino = host.writer.For(archivoDeGuardado, "No se pudieron guardar los datos en: " + archivoDeGuardado, mensajeGuardado);
            // A copy being written, one waiting and one being filled at most: a save while the writer
            // still holds the last ones finds one ready.
            destino.Reserve<Copia>(3);
        }
        return destino;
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
        nivel >= 1 && nivel <= Niveles && CamposDatos.NaveRecogida(d, nivel - 1);

    Nave? NaveDelJugador
    {
        get
        {
            if (player == null) return null;
            if (naveEncontrada == null || naveEncontrada.sceneObject != player) naveEncontrada = player.GetComponent<Nave>();
            return naveEncontrada;
        }
    }

    public void CargarDatos()
    {
        // While the disk refuses writes, the newest record is the one still waiting to be written.
        if (Destino().Unwritten() is { } pendiente && TryLeer(pendiente, archivoDeGuardado, out var enEspera, out _))
        {
            datos = enEspera;
            archivoEnDiscoValido = true;
        }
        else if (RegularFile.Kind(archivoDeGuardado) != PathKind.Missing)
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
        nave.deaths = CamposDatos.Deaths(datos, slot);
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
        if (RegularFile.Kind(respaldo) == PathKind.Regular && TryLeer(respaldo, out var deRespaldo, out _))
        {
            Log.Warning($"No se pudo leer {archivoDeGuardado} ({motivo}); apartado como {apartado ?? "(no se pudo mover)"}. Se usa la copia {respaldo}.");
            return deRespaldo;
        }
        Log.Warning($"No se pudo leer {archivoDeGuardado} ({motivo}); apartado como {apartado ?? "(no se pudo mover)"}. Se empieza con datos nuevos.");
        return new Datos();
    }

    /// <summary>Reads a save file: only a regular file of at most <see cref="MaxBytesArchivo"/> bytes.</summary>
    bool TryLeer(string path, out Datos leidos, out string motivo)
    {
        leidos = new Datos();
        var bytes = RegularFile.TryRead(path, MaxBytesArchivo, out motivo);
        return bytes != null && TryLeer(bytes, path, out leidos, out motivo);
    }

    /// <summary>
    /// Parses a record. Members missing, of the wrong type, repeated or with bad text take the
    /// new-record value, and one warning lists them; text that is not valid UTF-8 is read with
    /// replacement characters and said in the same warning. False only when it is no JSON object.
    /// </summary>
    bool TryLeer(byte[] bytes, string path, out Datos leidos, out string motivo)
    {
        leidos = new Datos();
        motivo = "";
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        bool utf8Valido = System.Text.Unicode.Utf8.IsValid(span);
        var reparados = new List<string>();
        try
        {
            using var doc = utf8Valido ? JsonDocument.Parse(bytes.AsMemory(bytes.Length - span.Length)) : JsonDocument.Parse(Encoding.UTF8.GetString(span));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                motivo = "no es un objeto JSON";
                return false;
            }
            var vistos = new HashSet<string>(StringComparer.Ordinal);
            var desconocidos = new List<string>();
            var repetidos = new List<string>();
            int clavesRotas = 0;
            foreach (var miembro in doc.RootElement.EnumerateObject())
            {
                string nombre;
                try { nombre = miembro.Name; }
                catch (InvalidOperationException) { clavesRotas++; continue; }
                if (!CampoPorNombre.TryGetValue(nombre, out var campo))
                {
                    desconocidos.Add(nombre);
                    continue;
                }
                if (!vistos.Add(nombre)) repetidos.Add(nombre);
                if (TryValorLegible(campo.FieldType, miembro.Value, out var valor))
                    campo.SetValue(leidos, valor);
                else
                {
                    campo.SetValue(leidos, campo.GetValue(new Datos()));
                    reparados.Add(nombre);
                }
            }
            var faltan = new List<string>();
            foreach (var campo in Campos) if (!vistos.Contains(campo.Name)) faltan.Add(campo.Name);
            var partes = new List<string>();
            if (!utf8Valido) partes.Add("texto UTF-8 no válido");
            if (reparados.Count > 0) partes.Add("valores no válidos " + Lista(reparados));
            if (repetidos.Count > 0) partes.Add("repetidos " + Lista(repetidos));
            if (faltan.Count > 0) partes.Add("faltan " + Lista(faltan));
            if (desconocidos.Count > 0) partes.Add("desconocidos " + Lista(desconocidos));
            if (clavesRotas > 0) partes.Add($"{clavesRotas} nombres no válidos");
            if (partes.Count > 0)
                Log.Warning($"Datos reparados al leer {path}: {string.Join("; ", partes)}; se usan los valores por defecto.");
            return true;
        }
        catch (JsonException e)
        {
            motivo = e.Message;
            return false;
        }
    }

    static string Lista(List<string> nombres) => string.Join(", ", nombres.Select(n => $"\"{n}\""));

    /// <summary>As <see cref="TryValor"/>; a string escape that is no valid text (a lone surrogate) fails only when it is read, and is a bad value.</summary>
    static bool TryValorLegible(Type tipo, JsonElement e, out object? valor)
    {
        try { return TryValor(tipo, e, out valor); }
        catch (InvalidOperationException)
        {
            valor = null;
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
            // Exactly "x" and "y", once each: anything else is a damaged vector.
            if (e.ValueKind != JsonValueKind.Object) return false;
            float x = 0, y = 0;
            bool hayX = false, hayY = false;
            foreach (var m in e.EnumerateObject())
            {
                if (m.NameEquals("x") && !hayX && TryFloat(m.Value, out x)) hayX = true;
                else if (m.NameEquals("y") && !hayY && TryFloat(m.Value, out y)) hayY = true;
                else return false;
            }
            if (!(hayX && hayY)) return false;
            valor = new Vector2(x, y);
        }
        else return false;
        return true;
    }

    static bool TryFloat(JsonElement e, out float f)
    {
        f = 0;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out f) && float.IsFinite(f);
        // Values that JSON numbers cannot hold are written as their names.
        return JsonFloat.TryName(e, out f);
    }

    /// <summary>The record as the pretty-printed text of the save file.</summary>
    public static string ATexto(Datos d)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, Formato)) Escribir(w, d);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static readonly JsonWriterOptions Formato = new() { Indented = true, NewLine = "\n" };

    /// <summary>Writes the 51 members in the order of the file, without allocating.</summary>
    static void Escribir(Utf8JsonWriter w, Datos d)
    {
        w.WriteStartObject();
        int i = 0;
        for (int slot = 0; slot < Niveles; slot++) { w.WritePropertyName(NombresJson[i++]); JsonFloat.Write(w, CamposDatos.Deaths(d, slot)); }
        for (int slot = 0; slot < Niveles; slot++) { w.WritePropertyName(NombresJson[i++]); w.WriteStringValue(CamposDatos.Cronometro(d, slot) ?? ""); }
        for (int slot = 0; slot < Niveles; slot++) { w.WritePropertyName(NombresJson[i++]); w.WriteBooleanValue(CamposDatos.NivelCompletado(d, slot)); }
        for (int slot = 0; slot < Niveles; slot++) { w.WritePropertyName(NombresJson[i++]); w.WriteBooleanValue(CamposDatos.NaveRecogida(d, slot)); }
        for (int slot = 0; slot < Niveles; slot++)
        {
            var v = CamposDatos.NuevoSpawn(d, slot);
            w.WritePropertyName(NombresJson[i++]);
            w.WriteStartObject();
            w.WritePropertyName(X); JsonFloat.Write(w, v.X);
            w.WritePropertyName(Y); JsonFloat.Write(w, v.Y);
            w.WriteEndObject();
        }
        w.WritePropertyName(NombresJson[i]);
        w.WriteNumberValue(d.navesRecolectadas);
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>
    /// Writes the whole record: its values copied here, serialised and written to disk by the
    /// host's writer. While the disk refuses writes the failure is logged once and this save is
    /// not reported as done; the record is written, and "Datos guardados en: ..." logged, when
    /// the disk allows.
    /// </summary>
    public void Guardar()
    {
        var destino = Destino();
        var copia = siguiente ?? destino.Spare<Copia>();
        CamposDatos.Copiar(datos, copia.datos);
        siguiente = destino.Write(copia, keepBackup: archivoEnDiscoValido);
        archivoEnDiscoValido = true;
        if (!destino.failing) Log.Info(mensajeGuardado);
    }

    /// <summary>The record as it was at a save, turned into the file's text on the writer thread.</summary>
    sealed class Copia : FileWriter.Snapshot
    {
        public readonly Datos datos = new();
        Utf8JsonWriter? escritor;

        public override void WriteTo(IBufferWriter<byte> bytes)
        {
            if (escritor == null) escritor = new Utf8JsonWriter(bytes, Formato);
            else escritor.Reset(bytes);
            Escribir(escritor, datos);
        }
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
        CamposDatos.NivelCompletado(datos, slot) = true;
        Guardar();
    }

    public void GuardarDatosDeaths()
    {
        var nave = NaveDelJugador;
        if (nave == null) return;
        int slot = SlotActual;
        if (slot >= 0) CamposDatos.Deaths(datos, slot) = nave.deaths;
        Guardar();
    }

    public void GuardarDatosCronometros()
    {
        var nave = NaveDelJugador;
        if (nave == null) return;
        int slot = SlotActual;
        if (slot >= 0) CamposDatos.Cronometro(datos, slot) = nave.tiempo ?? "";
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
            ref bool campo = ref CamposDatos.NaveRecogida(datos, slot);
            nueva = !campo;
            campo = true;
        }
        Guardar();
        return nueva;
    }

    public void GuardarDatosNuevoSpawn()
    {
        if (player == null) return;
        var p = player.transform.position;
        int slot = SlotActual;
        if (slot >= 0) CamposDatos.NuevoSpawn(datos, slot) = new Vector2(p.X, p.Y);
        Guardar();
    }

    public void BorrarDatos()
    {
        Log.Info("Borrando todos los datos...");
        for (int slot = 0; slot < Niveles; slot++)
        {
            CamposDatos.Deaths(datos, slot) = 0f;
            CamposDatos.Cronometro(datos, slot) = "00:00";
            CamposDatos.NivelCompletado(datos, slot) = false;
            CamposDatos.NaveRecogida(datos, slot) = false;
        }
        datos.navesRecolectadas = 0;
        Guardar();
    }
}
