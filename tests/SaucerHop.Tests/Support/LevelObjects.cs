using SaucerHop.Platform;

namespace SaucerHop.Tests.Support;

/// <summary>Objects that level scenes built in code share.</summary>
public static class LevelObjects
{
    /// <summary>The progress store of level <paramref name="nivel"/>, on an object tagged "ControladorDatos".</summary>
    public static ControladorDatosJuego Store(Scene s, float nivel)
    {
        var o = s.CreateObject("Datos");
        o.tag = "ControladorDatos";
        var store = o.AddComponent<ControladorDatosJuego>();
        store.nivelActualParaElBoss = nivel;
        return store;
    }
}
