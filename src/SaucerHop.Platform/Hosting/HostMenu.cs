using System.Numerics;

namespace SaucerHop.Platform;

/// <summary>The pages of the host's menu.</summary>
public enum HostMenuPage { Pause, Settings, Controls }

/// <summary>
/// The host's own menu, drawn above the game: the pause page (resume, restart, options, main
/// menu, quit), the settings page and the controls page. While it is open the host runs no game
/// frame at all, so the game stands exactly where it was and goes on from there. It answers to
/// the mouse, the keys (arrows, Enter or Space, Escape) and the pad (d-pad or stick, A, B, Start).
/// </summary>
public sealed partial class HostMenu
{
    readonly GameHost host;
    readonly List<Row> rows = new();
    int focus;
    // The settings page was opened from the game's own menu: closing it resumes instead of going back.
    bool settingsOnly;
    // Waiting for a key or pad button to bind: the action and the column (0-1 keys, 2-3 pad).
    (InputAction action, int column)? capture;
    Vector2 lastMouse = new(float.NaN, float.NaN);

    internal HostMenu(GameHost host) { this.host = host; }

    /// <summary>Which scenes the player may pause in (the game's levels); none until the game says.</summary>
    public Func<Scene, bool> canPause = _ => false;
    /// <summary>The scene the pause page's menu button loads; none until the game says (the button then only resumes).</summary>
    public string? menuScene;
    /// <summary>Texts by key in the player's language; null or a missing key falls back to English.</summary>
    public Func<string, string?>? texts;
    /// <summary>Raised as the menu closes when the language was changed on its settings page, so the scene can relabel itself.</summary>
    public event Action? LanguageChanged;

    // The stored language when the menu opened.
    string languageAtOpen = "";

    public bool isOpen { get; private set; }
    public HostMenuPage page { get; private set; }
    /// <summary>The focused row's key (its text key), for tests and scripted play.</summary>
    public string focusedRow => rows.Count > 0 ? rows[Math.Clamp(focus, 0, rows.Count - 1)].key : "";

    /// <summary>Pauses the game and shows the pause page. Does nothing when already open.</summary>
    public void Pause() => Open(HostMenuPage.Pause, fromGameMenu: false);

    /// <summary>Closes the menu; the next frame of the game runs. Settings changed meanwhile are written.</summary>
    public void Resume()
    {
        if (!isOpen) return;
        isOpen = false;
        capture = null;
        host.prefs.Save();
        host.audio.SetPaused(false);
        host.log.Info("resumed");
        if (host.settings.language != languageAtOpen) LanguageChanged?.Invoke();
    }

    /// <summary>Opens the settings page over the game's own menu (the game stands still meanwhile).</summary>
    public void OpenSettings() => Open(HostMenuPage.Settings, fromGameMenu: true);

    void Open(HostMenuPage first, bool fromGameMenu)
    {
        if (isOpen) return;
        isOpen = true;
        settingsOnly = fromGameMenu;
        languageAtOpen = host.settings.language;
        Show(first);
        host.audio.SetPaused(true);
        host.log.Info("paused");
    }

    /// <summary>Opens the controls page over the game's own menu.</summary>
    public void OpenControls()
    {
        OpenSettings();
        Show(HostMenuPage.Controls);
    }

    /// <summary>The window lost the focus: a level pauses.</summary>
    public void FocusLost()
    {
        if (!isOpen && canPause(host.scene)) Pause();
    }

    /// <summary>
    /// Once per host frame, after the input snapshot: opens on the pause action in a level, or
    /// handles the menu's input. True when no game frame may run this time.
    /// </summary>
    internal bool Update()
    {
        var input = host.input;
        if (!isOpen)
        {
            if (!input.GetActionDown(InputAction.Pause) || !canPause(host.scene)) return false;
            Pause();
            return true;
        }
        if (capture != null) Capture(input);
        else HandleInput(input);
        // The frame that closes the menu is the menu's too: the game runs from the next one.
        return true;
    }

    void Show(HostMenuPage p)
    {
        page = p;
        focus = 0;
        capture = null;
        BuildRows();
    }

    void Back()
    {
        switch (page)
        {
            case HostMenuPage.Controls:
                host.prefs.Save();
                Show(HostMenuPage.Settings);
                focus = RowIndex("settings.controls");
                break;
            case HostMenuPage.Settings when !settingsOnly:
                host.prefs.Save();
                Show(HostMenuPage.Pause);
                focus = RowIndex("pause.options");
                break;
            default: Resume(); break;
        }
    }

    int RowIndex(string key)
    {
        for (int i = 0; i < rows.Count; i++) if (rows[i].key == key) return i;
        return 0;
    }

    // ---- input ----

    void HandleInput(InputSnapshot input)
    {
        // Start, and the pause keys on the pause page, close the menu; Escape and B go back one page.
        if (input.GetPadButtonDown(PadButton.Start) || (page == HostMenuPage.Pause && input.GetActionDown(InputAction.Pause)))
        {
            Resume();
            return;
        }
        switch (UINavigation.Read(input))
        {
            case NavigationMove.Cancel: Back(); break;
            case NavigationMove.Up:
            case NavigationMove.Previous: MoveFocus(-1); break;
            case NavigationMove.Down:
            case NavigationMove.Next: MoveFocus(1); break;
            case NavigationMove.Left: Adjust(-1); break;
            case NavigationMove.Right: Adjust(1); break;
            case NavigationMove.Submit: Activate(rows[focus], 1); break;
            default: HandlePointer(input); break;
        }
    }

    void HandlePointer(InputSnapshot input)
    {
        Vector2 pos;
        bool click;
        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            pos = t.position;
            click = t.phase == TouchPhase.Ended;
        }
        else
        {
            pos = input.mousePosition;
            click = input.mouseReleased;
        }
        var top = new Vector2(pos.X, host.screen.height - pos.Y);
        bool moved = top != lastMouse;
        lastMouse = top;
        Layout();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (!r.bounds.Contains(top)) continue;
            if (moved || click) focus = i;
            if (!click) return;
            if (r.kind == RowKind.Binding)
            {
                int column = ColumnAt(r, top.X);
                if (column >= 0) { rows[i].column = column; StartCapture(r.action, column); }
            }
            else Activate(r, top.X < r.bounds.center.X ? -1 : 1);
            return;
        }
    }

    void MoveFocus(int step)
    {
        if (rows.Count == 0) return;
        focus = (focus + step + rows.Count) % rows.Count;
    }

    void Adjust(int step)
    {
        var r = rows[focus];
        switch (r.kind)
        {
            case RowKind.Volume:
            case RowKind.Toggle:
            case RowKind.Choice:
                Activate(r, step);
                break;
            case RowKind.Binding:
                r.column = Math.Clamp(r.column + step, 0, 3);
                break;
        }
    }

    /// <summary>Does what a row does; <paramref name="step"/> is -1 or 1 for rows with a value.</summary>
    void Activate(Row r, int step)
    {
        var settings = host.settings;
        switch (r.key)
        {
            case "pause.resume": Resume(); break;
            case "pause.restart":
            {
                var name = host.scene.name;
                Resume();
                host.scenes.LoadNow(name);
                break;
            }
            case "pause.options": Show(HostMenuPage.Settings); break;
            case "pause.menu":
                Resume();
                if (menuScene != null) host.scenes.LoadNow(menuScene);
                else host.log.Once("pause.menu", LogLevel.Warning, "the pause page's menu button has no menu scene to go to");
                break;
            case "pause.quit":
                Resume();
                host.RequestQuit();
                break;
            case "settings.effects": settings.effectsVolume = Step(settings.effectsVolume, step); host.ApplyAudioSettings(); break;
            case "settings.master": settings.masterVolume = Step(settings.masterVolume, step); host.ApplyAudioSettings(); break;
            case "settings.fullscreen": settings.fullscreen = !settings.fullscreen; host.window?.SetFullscreen(settings.fullscreen); break;
            case "settings.shake": settings.screenShake = !settings.screenShake; break;
            case "settings.language": settings.NextLanguage(); break;
            case "settings.controls": Show(HostMenuPage.Controls); break;
            case "controls.reset":
                host.bindings.ResetToDefaults();
                host.bindings.Store(host.prefs);
                break;
            case "menu.back": Back(); break;
            default:
                if (r.kind == RowKind.Binding) StartCapture(r.action, r.column);
                break;
        }
    }

    /// <summary>Volumes move in tenths and stop at 0 and 1.</summary>
    static float Step(float volume, int step) => Math.Clamp(MathF.Round(volume * 10f + step) / 10f, 0f, 1f);

    void StartCapture(InputAction action, int column)
    {
        // The press that chose the cell is this frame's; the binding comes from the next frames.
        capture = (action, column);
    }

    void Capture(InputSnapshot input)
    {
        var (action, column) = capture!.Value;
        var key = input.FirstPhysicalKeyDown();
        var pad = input.FirstPadButtonDown();
        // Escape, or B while a key is awaited, leaves the binding as it was.
        if (key == KeyCode.Escape || (column < 2 && pad == PadButton.B)) { capture = null; return; }
        if (key is KeyCode.Backspace or KeyCode.Delete)
        {
            if (column < 2) host.bindings.SetKey(action, column, KeyCode.None);
            else host.bindings.SetPadButton(action, column - 2, PadButton.None);
            capture = null;
            host.bindings.Store(host.prefs);
            return;
        }
        if (column < 2 && key != KeyCode.None) host.bindings.SetKey(action, column, key);
        else if (column >= 2 && pad != PadButton.None) host.bindings.SetPadButton(action, column - 2, pad);
        else return;
        capture = null;
        host.bindings.Store(host.prefs);
    }
}
