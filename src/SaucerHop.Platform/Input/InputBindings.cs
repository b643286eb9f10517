namespace SaucerHop.Platform;

/// <summary>
/// Which physical keys and pad buttons stand for each action, two of each per action. Every key
/// slot stands for one key the game reads (its game key): the hop left action's first slot is
/// the Left Arrow, its second the A key, so a key bound to the first slot also ends a glide as the
/// Left Arrow does, and one bound to the second hops without ending it. Pad buttons stand for the
/// action's first game key. Bindings are kept in the preference store, one text value per slot.
/// </summary>
public sealed class InputBindings
{
    public const int ActionCount = (int)InputAction.Pause + 1;
    public const int Slots = 2;
    const string Prefix = "bindings.";

    // Per action, the keys the game reads for slot 0 and slot 1.
    static readonly KeyCode[,] GameKeys =
    {
        { KeyCode.LeftArrow, KeyCode.A },
        { KeyCode.RightArrow, KeyCode.D },
        { KeyCode.DownArrow, KeyCode.S },
        { KeyCode.Keypad4, KeyCode.Keypad4 },
        { KeyCode.Keypad6, KeyCode.Keypad6 },
        { KeyCode.Escape, KeyCode.P },
    };

    static readonly KeyCode[,] DefaultKeys =
    {
        { KeyCode.LeftArrow, KeyCode.A },
        { KeyCode.RightArrow, KeyCode.D },
        { KeyCode.DownArrow, KeyCode.S },
        { KeyCode.Keypad4, KeyCode.None },
        { KeyCode.Keypad6, KeyCode.None },
        { KeyCode.Escape, KeyCode.P },
    };

    static readonly PadButton[,] DefaultPad =
    {
        { PadButton.DpadLeft, PadButton.LeftStickLeft },
        { PadButton.DpadRight, PadButton.LeftStickRight },
        { PadButton.DpadDown, PadButton.LeftStickDown },
        { PadButton.LeftShoulder, PadButton.None },
        { PadButton.RightShoulder, PadButton.None },
        { PadButton.Start, PadButton.None },
    };

    readonly KeyCode[,] keys = (KeyCode[,])DefaultKeys.Clone();
    readonly PadButton[,] pad = (PadButton[,])DefaultPad.Clone();

    /// <summary>The key the game reads for an action's slot.</summary>
    public static KeyCode GameKey(InputAction action, int slot) => GameKeys[(int)action, slot];

    public KeyCode GetKey(InputAction action, int slot) => keys[(int)action, slot];
    public PadButton GetPadButton(InputAction action, int slot) => pad[(int)action, slot];

    /// <summary>Binds a key to a slot; the key leaves any other slot it had, so one key never does two things.</summary>
    public void SetKey(InputAction action, int slot, KeyCode key) => Bind(keys, action, slot, key, KeyCode.None);

    /// <summary>Binds a pad button to a slot; the button leaves any other slot it had.</summary>
    public void SetPadButton(InputAction action, int slot, PadButton button) => Bind(pad, action, slot, button, PadButton.None);

    /// <summary>Puts <paramref name="value"/> in one slot of a table after taking it out of every other (<paramref name="none"/> is never taken out).</summary>
    void Bind<T>(T[,] table, InputAction action, int slot, T value, T none) where T : struct, Enum
    {
        version++;
        var same = EqualityComparer<T>.Default;
        if (!same.Equals(value, none))
            for (int a = 0; a < ActionCount; a++)
                for (int s = 0; s < Slots; s++)
                    if (same.Equals(table[a, s], value)) table[a, s] = none;
        table[(int)action, slot] = value;
    }

    /// <summary>Changes with every change of a binding, so that readers can keep flat copies of the tables.</summary>
    internal int version;

    /// <summary>Flat copies, by action and slot (index action × Slots + slot): the game keys, the bound keys and the bound pad buttons.</summary>
    internal void CopyTables(int[] gameKeys, int[] boundKeys, int[] padButtons)
    {
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < Slots; s++)
            {
                gameKeys[a * Slots + s] = (int)GameKeys[a, s];
                boundKeys[a * Slots + s] = (int)keys[a, s];
                padButtons[a * Slots + s] = (int)pad[a, s];
            }
    }

    public void ResetToDefaults()
    {
        version++;
        Array.Copy(DefaultKeys, keys, DefaultKeys.Length);
        Array.Copy(DefaultPad, pad, DefaultPad.Length);
    }

    public bool IsDefault()
    {
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < Slots; s++)
                if (keys[a, s] != DefaultKeys[a, s] || pad[a, s] != DefaultPad[a, s]) return false;
        return true;
    }

    static string KeyPref(int action, int slot) => $"{Prefix}{(InputAction)action}.key{slot + 1}";
    static string PadPref(int action, int slot) => $"{Prefix}{(InputAction)action}.pad{slot + 1}";

    /// <summary>Reads the stored bindings; a slot without a stored value, or with a name no key has, keeps its default.</summary>
    public void Load(PreferenceStore prefs, Log log)
    {
        ResetToDefaults();
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < Slots; s++)
            {
                if (prefs.HasKey(KeyPref(a, s)))
                {
                    var name = prefs.GetString(KeyPref(a, s));
                    if (Enum.TryParse<KeyCode>(name, out var k) && Enum.IsDefined(k)) keys[a, s] = k;
                    else log.Warning($"preference {KeyPref(a, s)}: no key named '{name}'; using the default");
                }
                if (prefs.HasKey(PadPref(a, s)))
                {
                    var name = prefs.GetString(PadPref(a, s));
                    if (Enum.TryParse<PadButton>(name, out var b) && Enum.IsDefined(b)) pad[a, s] = b;
                    else log.Warning($"preference {PadPref(a, s)}: no pad button named '{name}'; using the default");
                }
            }
        version++;
    }

    /// <summary>Stores every slot that differs from its default and removes the others (a reset leaves no keys behind).</summary>
    public void Store(PreferenceStore prefs)
    {
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < Slots; s++)
            {
                if (keys[a, s] != DefaultKeys[a, s]) prefs.SetString(KeyPref(a, s), keys[a, s].ToString());
                else prefs.DeleteKey(KeyPref(a, s));
                if (pad[a, s] != DefaultPad[a, s]) prefs.SetString(PadPref(a, s), pad[a, s].ToString());
                else prefs.DeleteKey(PadPref(a, s));
            }
    }
}
