using System.Collections;
using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The connectivity gate of the loading screen: shows a connecting text, waits until the device
/// reports a connection, confirms it for 3 seconds and loads the menu. Without a status label
/// it only logs and never leaves the scene.
/// </summary>
public sealed class InternetChecker : Component
{
    public Label? statusText;
    /// <summary>The state seen at the last check.</summary>
    public bool isConnected;
    /// <summary>Seconds between two checks.</summary>
    public float checkInterval = 3f;
    /// <summary>Seconds since the last check.</summary>
    public float timer;
    public string connectingText = "";
    public string connectedText = "";

    static readonly WaitForSeconds Confirmacion = new(3f);

    protected override void Start()
    {
        // texts/connectivity.yaml, in the stored language (English unless Spanish, Italian or Portuguese).
        string idioma = Idioma.Leer(Prefs);
        connectingText = Idioma.Texto(this, "connectivity.conectando", idioma);
        connectedText = Idioma.Texto(this, "connectivity.conectado", idioma);

        isConnected = IsConnectedToInternet();
        if (isConnected) StartCoroutine(DelayedInternetConnected());
        else CheckInternetState();
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer >= checkInterval)
        {
            timer = 0f;
            CheckInternetState();
        }
    }

    /// <summary>True when the device reports any connection; nothing is sent anywhere.</summary>
    bool IsConnectedToInternet() => host.network.reachable;

    void CheckInternetState()
    {
        bool now = IsConnectedToInternet();
        if (now && !isConnected) StartCoroutine(DelayedInternetConnected());
        else if (!now && isConnected) OnInternetDisconnected();
        isConnected = now;
    }

    /// <summary>The confirmation: the connection is not checked again at the end of the wait.</summary>
    IEnumerator DelayedInternetConnected()
    {
        Log.Info("Esperando 3 segundos antes de confirmar la conexión...");
        if (statusText != null) statusText.text = connectingText;
        yield return Confirmacion;
        OnInternetConnected();
    }

    void OnInternetConnected()
    {
        Log.Info("¡Internet conectado!");
        if (statusText != null)
        {
            statusText.text = connectedText;
            SceneManager.LoadScene(Names.Scenes.Menu);
        }
    }

    void OnInternetDisconnected()
    {
        Log.Info("¡Internet desconectado!");
        if (statusText != null) statusText.text = connectingText;
    }
}
