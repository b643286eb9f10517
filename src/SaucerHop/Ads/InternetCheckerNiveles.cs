using SaucerHop.Platform;

namespace SaucerHop;

/// <summary>
/// The connectivity gate of a level: every few seconds it asks the device again and, as soon
/// as no connection is reported, sends the player to the loading screen (the run is lost;
/// deaths already counted stay saved).
/// </summary>
public sealed class InternetCheckerNiveles : Component
{
    /// <summary>The state seen at set-up; nothing reads it afterwards.</summary>
    public bool isConnected;
    /// <summary>Seconds between two checks.</summary>
    public float checkInterval = 3f;
    /// <summary>Seconds since the last check.</summary>
    public float timer;

    protected override void Start()
    {
        isConnected = IsConnectedToInternet();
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

    bool IsConnectedToInternet() => host.network.reachable;

    void CheckInternetState()
    {
        if (!IsConnectedToInternet()) SceneManager.LoadScene(Names.Scenes.PantallaDeCarga);
    }
}
