using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The progress store: loads the save record in its creation hook, publishes the current
/// level and writes the whole record back after every change.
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

    protected override void Awake() { }

    public void CargarDatos() { }
    public void Guardar() { }
    public void GuardarDatosNivelesCompletados() { }
    public void GuardarDatosDeaths() { }
    public void GuardarDatosCronometros() { }
    public void GuardarDatosNaves() { }
    public void GuardarDatosNuevoSpawn() { }
    public void BorrarDatos() { }
}
