/*
 * Turns a text script into an array of events and plays it into the host's input snapshot one
 * frame at a time. Parse checks and expands the lines, sorts the result by frame and hands it to
 * the private constructor. Fill then walks the array with a cursor that moves forward, so it has
 * to be called with frame numbers that do not go back. Touch, mouse, key and pad state lives in
 * fields between calls, because an event marks a change while the snapshot is told what is held in
 * each frame. Clicks, calls, network, ad and pause events act on the host directly instead of on
 * the snapshot.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>
/// Scripted input for headless runs and screenshots: one event per line, <c>FRAME EVENT ARGS</c>,
/// <c>#</c> starting a comment. The events of a frame are applied at the start of that frame,
/// before its hooks; frames are numbered from 1. Coordinates are fractions of the screen
/// (0 to 1, origin at the bottom left) and become pixels of <c>host.screen</c>.
/// </summary>
public sealed class InputScript : IInputSource
{
    /// <summary>
    /// The shorthand events tap, key, hold, "pad BUTTON" and "pad hold" have no kind here: parsing
    /// splits each into a begin or down event and a later end or up event, so Fill handles plain
    /// state changes.
    /// </summary>
    enum Kind { TouchBegin, TouchMove, TouchEnd, MouseDown, MouseMove, MouseUp, KeyDown, KeyUp, Click, Call, Net, AdClose, Ads, Pause, Resume, PadDown, PadUp, PadStick, PadConnect }

    /// <summary>
    /// One parsed step of the script. Which of the optional properties are set depends on the kind;
    /// the rest keep their defaults and are not read for that kind.
    /// </summary>
    readonly struct Event(int frame, int order, Kind kind)
    {
        public readonly int frame = frame;
        /// <summary>Follow-up events (a tap's end, a hold's release) come before the lines of their frame.</summary>
        public readonly int order = order;
        public readonly Kind kind = kind;
        /// <summary>
        /// Fractions of the screen for touch and mouse events, scaled to pixels in Fill; for
        /// PadStick the two axes from -1 to 1, passed on unscaled.
        /// </summary>
        public Vector2 point { get; init; }
        public KeyCode key { get; init; }
        public PadButton button { get; init; }
        /// <summary>
        /// For Click, the button's object name or path. For Call, the object path before
        /// Type.Method, or null when the script gave none, which makes the call go to the first
        /// component of the type in the scene.
        /// </summary>
        public string? name { get; init; }
        public Type? type { get; init; }
        /// <summary>
        /// Resolved while parsing, together with the converted argument, so a misspelled call stops
        /// the script before its first frame and not halfway through a run.
        /// </summary>
        public MethodInfo? method { get; init; }
        public object?[]? args { get; init; }
        /// <summary>
        /// Reachable or not for Net, plugged in or not for PadConnect.
        /// </summary>
        public bool on { get; init; }
        public AdsMode mode { get; init; }
    }

    // Every key by its name in KeyCode, plus the short names scripts use for the arrows and Enter.
    static readonly Dictionary<string, KeyCode> KeyNames = BuildKeyNames();

    static Dictionary<string, KeyCode> BuildKeyNames()
    {
        // Names match in either case, so "left" and "Left" are the same key. The short names go in
        // first because KeyName returns the first match it meets, and a dictionary that has only
        // been added to is in practice walked in insertion order: LeftArrow comes out as Left.
        var names = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase)
        {
            ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow, ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow,
            ["Enter"] = KeyCode.Return,
        };
        // TryAdd skips a name that is already there, where Add would throw; that covers enum
        // members that share a value, which GetValues lists more than once. None stays out, so a
        // script cannot press it and KeyName gives null for it.
        foreach (var k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None) names.TryAdd(k.ToString(), k);
        return names;
    }

    /// <summary>
    /// Sorted by frame, then order, then place in the script; the cursor in Fill relies on this.
    /// </summary>
    readonly Event[] events;
    /// <summary>
    /// Index of the first event not yet applied. It only grows, so an instance plays its script
    /// once.
    /// </summary>
    int next;

    // Touch, mouse and key state carried from frame to frame.
    bool touchDown, touchEndPending;
    Vector2 touchPoint;
    bool mouseDown;
    Vector2 mousePoint;
    /// <summary>
    /// Counts the downs not yet matched by an up, per key, so overlapping holds work. With "5 hold
    /// Left 10" and "8 key Left" the count goes to 1 at frame 5, 2 at frame 8, 1 at frame 9 and 0
    /// at frame 15, where the release is reported.
    /// </summary>
    readonly int[] keyHolds = new int[InputSnapshot.KeyCount];
    /// <summary>
    /// The same count per pad button; unplugging the pad clears it.
    /// </summary>
    readonly int[] padHolds = new int[InputSnapshot.PadButtonCount];
    // How many keys and pad buttons the script holds down now, so that a frame without any skips the tables.
    int keysHeld, padsHeld;
    /// <summary>
    /// The script's own record of the connection, so that a pad press or stick event announces the
    /// pad just when it is not plugged in yet.
    /// </summary>
    bool padPlugged;

    InputScript(Event[] events) { this.events = events; }

    /// <summary>Number of events after expansion (a tap is two, a hold is two).</summary>
    public int EventCount => events.Length;

    /// <summary>Parses a script; a malformed line throws <see cref="UsageException"/> as "source:line: what is wrong".</summary>
    public static InputScript Parse(string text, string sourceName, WatchTypes types)
    {
        var list = new List<Event>();
        // A carriage return left at the end of a line by this split is removed by the Trim below.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // The comment is cut before the line is parsed, so an object name or a text argument
            // cannot contain '#'.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            try { ParseLine(line, list.Count, list, types); }
            catch (FormatException e) { throw new UsageException($"{sourceName}:{i + 1}: {e.Message}", showUsage: false); }
        }
        // Stable order: by frame, then follow-ups before lines, then line order.
        var indexed = new List<(Event e, int seq)>(list.Count);
        // List.Sort does not keep equal elements in order, so each event carries its index as the
        // last tie-breaker.
        for (int i = 0; i < list.Count; i++) indexed.Add((list[i], i));
        // Follow-ups must come first within a frame. With "4 key Left" and "5 key Left", frame 5
        // holds the first key's release and the second key's press: released first, the count
        // drops to 0 and the press counts as new; the other way round it would go 2, then 1, and
        // no second press would be reported.
        indexed.Sort((a, b) =>
            a.e.frame != b.e.frame ? a.e.frame.CompareTo(b.e.frame)
            : a.e.order != b.e.order ? a.e.order.CompareTo(b.e.order)
            : a.seq.CompareTo(b.seq));
        var sorted = new Event[indexed.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = indexed[i].e;
        return new InputScript(sorted);
    }

    static void ParseLine(string line, int seq, List<Event> into, WatchTypes types)
    {
        var (frameText, rest) = SplitFirst(line);
        // NumberStyles.None takes bare digits, so a sign or a decimal point fails, as does a
        // number too large for an int.
        if (!int.TryParse(frameText, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw new FormatException($"'{frameText}' is not a frame number (1 or more)");
        var (ev, args) = SplitFirst(rest);
        if (ev.Length == 0) throw new FormatException("missing event after the frame number");
        const int Line = 1, FollowUp = 0;
        // Event names are matched exactly, in lower case, unlike key and button names.
        switch (ev)
        {
            case "touch-begin": into.Add(new Event(frame, Line, Kind.TouchBegin) { point = Point(args, ev) }); break;
            case "touch-move": into.Add(new Event(frame, Line, Kind.TouchMove) { point = Point(args, ev) }); break;
            case "touch-end": NoArgs(args, ev); into.Add(new Event(frame, Line, Kind.TouchEnd)); break;
            case "tap":
            {
                var p = Point(args, ev);
                into.Add(new Event(frame, Line, Kind.TouchBegin) { point = p });
                // The end falls in the next frame, so "10 tap 0.5 0.5" is seen as Began in frame
                // 10 and Ended in frame 11.
                into.Add(new Event(frame + 1, FollowUp, Kind.TouchEnd));
                break;
            }
            case "mouse-down": into.Add(new Event(frame, Line, Kind.MouseDown) { point = Point(args, ev) }); break;
            case "mouse-move": into.Add(new Event(frame, Line, Kind.MouseMove) { point = Point(args, ev) }); break;
            case "mouse-up": NoArgs(args, ev); into.Add(new Event(frame, Line, Kind.MouseUp)); break;
            case "key":
            {
                var k = Key(args);
                into.Add(new Event(frame, Line, Kind.KeyDown) { key = k });
                into.Add(new Event(frame + 1, FollowUp, Kind.KeyUp) { key = k });
                break;
            }
            case "key-down": into.Add(new Event(frame, Line, Kind.KeyDown) { key = Key(args) }); break;
            case "key-up": into.Add(new Event(frame, Line, Kind.KeyUp) { key = Key(args) }); break;
            case "hold":
            {
                var (name, countText) = SplitFirst(args);
                var k = Key(name);
                if (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    throw new FormatException($"hold: '{countText}' is not a number of frames (1 or more)");
                into.Add(new Event(frame, Line, Kind.KeyDown) { key = k });
                // Held for n frames, counting the one of the press: "20 hold Left 3" is down in
                // frames 20, 21 and 22 and released in frame 23.
                into.Add(new Event(frame + n, FollowUp, Kind.KeyUp) { key = k });
                break;
            }
            case "click":
                if (args.Length == 0) throw new FormatException("click: missing the button's object name");
                // The whole remainder is the name, so object names with spaces need no quotes.
                into.Add(new Event(frame, Line, Kind.Click) { name = args });
                break;
            case "call": into.Add(ParseCall(frame, Line, args, types)); break;
            case "net":
                if (args != "on" && args != "off") throw new FormatException($"net: expected on or off, not '{args}'");
                into.Add(new Event(frame, Line, Kind.Net) { on = args == "on" });
                break;
            case "ad":
                if (args != "close") throw new FormatException($"ad: expected close, not '{args}'");
                into.Add(new Event(frame, Line, Kind.AdClose));
                break;
            case "ads":
                if (!AdsSimulation.TryParseMode(args, out var mode)) throw new FormatException($"ads: expected ok, fail-load or fail-show, not '{args}'");
                into.Add(new Event(frame, Line, Kind.Ads) { mode = mode });
                break;
            case "pause": NoArgs(args, ev); into.Add(new Event(frame, Line, Kind.Pause)); break;
            case "resume": NoArgs(args, ev); into.Add(new Event(frame, Line, Kind.Resume)); break;
            case "pad": ParsePad(frame, args, into); break;
            default: throw new FormatException($"unknown event '{ev}'");
        }
    }

    /// <summary><c>pad BUTTON</c>, <c>pad hold BUTTON N</c>, <c>pad down BUTTON</c>, <c>pad up BUTTON</c>, <c>pad stick X Y</c>, <c>pad connect</c>, <c>pad disconnect</c>.</summary>
    static void ParsePad(int frame, string args, List<Event> into)
    {
        const int Line = 1, FollowUp = 0;
        var (first, rest) = SplitFirst(args);
        switch (first)
        {
            case "":
                throw new FormatException("pad: expected a button, hold BUTTON N, down BUTTON, up BUTTON, stick X Y, connect or disconnect");
            case "connect" or "disconnect":
                NoArgs(rest, $"pad {first}");
                into.Add(new Event(frame, Line, Kind.PadConnect) { on = first == "connect" });
                break;
            case "stick":
            {
                var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2) throw new FormatException($"pad stick: expected X Y (each -1 to 1), got '{rest}'");
                into.Add(new Event(frame, Line, Kind.PadStick) { point = new Vector2(Axis(parts[0]), Axis(parts[1])) });
                break;
            }
            case "down" or "up":
            {
                var b = Button(rest);
                into.Add(new Event(frame, Line, first == "down" ? Kind.PadDown : Kind.PadUp) { button = b });
                break;
            }
            case "hold":
            {
                var (name, countText) = SplitFirst(rest);
                var b = Button(name);
                if (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    throw new FormatException($"pad hold: '{countText}' is not a number of frames (1 or more)");
                into.Add(new Event(frame, Line, Kind.PadDown) { button = b });
                into.Add(new Event(frame + n, FollowUp, Kind.PadUp) { button = b });
                break;
            }
            default:
            {
                // Here the first word is the button itself, pressed for one frame; text after it
                // is refused, since a length needs the "hold" form.
                NoArgs(rest, $"pad {first}");
                var b = Button(first);
                into.Add(new Event(frame, Line, Kind.PadDown) { button = b });
                into.Add(new Event(frame + 1, FollowUp, Kind.PadUp) { button = b });
                break;
            }
        }
    }

    /// <summary>
    /// Enum.TryParse also reads numbers, so a name starting with a digit is refused. An empty name
    /// already fails TryParse, so name[0] is not reached without a character.
    /// </summary>
    static PadButton Button(string name)
    {
        // The stick's directions are moved with "pad stick", not pressed.
        if (Enum.TryParse<PadButton>(name, ignoreCase: true, out var b) && Enum.IsDefined(b) && b != PadButton.None
            && !name.StartsWith("LeftStick", StringComparison.OrdinalIgnoreCase) && !char.IsDigit(name[0]))
            return b;
        throw new FormatException($"pad: unknown button '{name}' (A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Back, Start, LeftThumb, RightThumb, DpadUp, DpadDown, DpadLeft, DpadRight)");
    }

    static float Axis(string s)
    {
        // The range test is written as a negated "inside" so that NaN, which the parse accepts, is
        // rejected too: comparisons with NaN are false.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= -1f && v <= 1f))
            throw new FormatException($"pad stick: '{s}' is not a number from -1 to 1");
        return v;
    }

    static Event ParseCall(int frame, int order, string args, WatchTypes types)
    {
        if (args.Length == 0) throw new FormatException("call: missing Type.Method");
        // [PATH/]Type.Method [ARG]: object names may hold spaces, type and method names hold neither
        // spaces nor slashes, so Type.Method is the first word after a slash (or at the start) with a dot in it.
        int slash = -1;
        // Tries the first word after the start, then after each slash in turn. In "Main Menu/Panel
        // 2/Door.Open 3" the words are "Main", "Panel" and "Door.Open"; the last has a dot, so the
        // object is "Main Menu/Panel 2". Stopping at the first match leaves slashes in the
        // argument alone.
        while (true)
        {
            var word = SplitFirst(args[(slash + 1)..]).first;
            if (word.IndexOf('/') < 0 && word.IndexOf('.') >= 0) break;
            slash = args.IndexOf('/', slash + 1);
            if (slash < 0) break;   // no Type.Method word: the checks below say so
        }
        string? objectName = null;
        string target = args;
        if (slash >= 0)
        {
            objectName = args[..slash].Trim();
            // Each step of the path must have a name, so "/Door.Open" and "A//Door.Open" are
            // refused.
            foreach (var part in objectName.Split('/'))
                if (part.Trim().Length == 0) throw new FormatException("call: missing the object name before '/'");
            target = args[(slash + 1)..];
        }
        var (typeAndMethod, argText) = SplitFirst(target);
        // Splits at the last dot, so a type name may itself hold dots: "A.B.Open" gives type "A.B"
        // and method "Open". The test below also catches a missing dot and one at either end.
        int dot = typeAndMethod.LastIndexOf('.');
        if (dot <= 0 || dot == typeAndMethod.Length - 1) throw new FormatException($"call: '{typeAndMethod}' is not Type.Method");
        var typeName = typeAndMethod[..dot];
        var methodName = typeAndMethod[(dot + 1)..];
        var type = types.Find(typeName) ?? throw new FormatException($"call: {types.Missing(typeName)}");
        // Without argument text just the parameterless method fits, and with it just the
        // one-parameter ones, so a call cannot pass an empty text.
        bool hasArg = argText.Length > 0;
        var methods = MethodBinding.For(type, methodName, includeStatic: true);
        if (!hasArg && methods.bare != null)
            return new Event(frame, order, Kind.Call) { name = objectName, type = type, method = methods.bare, args = [] };
        // The first overload whose parameter accepts the text wins, in the order of withOne. The
        // converted value is stored in the event, ready for Invoke.
        if (hasArg)
            foreach (var m in methods.withOne)
                if (MethodBinding.TryConvert(argText, m.parameter!, out var value))
                    return new Event(frame, order, Kind.Call) { name = objectName, type = type, method = m.method, args = [value] };
        throw new FormatException(hasArg
            ? $"call: {type.Name} has no public method {methodName} taking '{argText}' (text, whole number, number or true/false)"
            : $"call: {type.Name} has no public method {methodName} without arguments");
    }

    /// <summary>
    /// Gives the first word and the trimmed remainder, with spaces inside the remainder kept: "hold
    /// Left 3" gives "hold" and "Left 3". Missing parts come back as empty strings, not null, which
    /// callers test by length.
    /// </summary>
    static (string first, string rest) SplitFirst(string s)
    {
        s = s.Trim();
        int sp = s.IndexOfAny([' ', '\t']);
        return sp < 0 ? (s, "") : (s[..sp], s[(sp + 1)..].Trim());
    }

    static void NoArgs(string args, string ev)
    {
        if (args.Length > 0) throw new FormatException($"{ev} takes no arguments, got '{args}'");
    }

    /// <summary>
    /// The result stays in fractions because the screen size is not known while parsing; Fill
    /// scales it.
    /// </summary>
    static Vector2 Point(string args, string ev)
    {
        var parts = args.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2) throw new FormatException($"{ev}: expected X Y (fractions of the screen), got '{args}'");
        return new Vector2(Fraction(parts[0], ev), Fraction(parts[1], ev));
    }

    static float Fraction(string s, string ev)
    {
        // Written as a negated range test so that NaN fails, as in Axis.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= 0f && v <= 1f))
            throw new FormatException($"{ev}: '{s}' is not a fraction of the screen from 0 to 1");
        return v;
    }

    /// <summary>The script's name of a key (Left, Enter, ...); null for keys a script cannot name.</summary>
    public static string? KeyName(KeyCode key)
    {
        // Walks the table on each call, so a caller that needs names every frame should keep them.
        foreach (var (name, code) in KeyNames)
            if (code == key) return name;
        return null;
    }

    static KeyCode Key(string name)
    {
        if (name.Length == 0) throw new FormatException("missing key name");
        if (!KeyNames.TryGetValue(name, out var k))
            throw new FormatException($"unknown key '{name}' (Left, Right, Up, Down, a letter, Alpha0-9, Keypad0-9, Space, Enter, Escape, Tab, F1-F12, ...)");
        return k;
    }

    /// <summary>Applies the events of the frame that is starting (the host's frame number).</summary>
    public void Fill(InputSnapshot input, GameHost host)
    {
        // Events of frames that were passed over without a Fill are dropped by the loop below, not
        // applied late.
        int frame = host.stepCount;
        while (next < events.Length && events[next].frame < frame) next++;

        // The touch events of the frame are gathered in these flags and reported once after the
        // loop, as the snapshot gets at most one scripted touch per frame.
        bool began = false, moved = false, ended = false;
        bool mousePressed = false, mouseReleased = false;
        // Finishes a touch that began and ended within the previous frame. This runs before the
        // frame's own events, so a new touch-begin can still follow.
        if (touchEndPending) { touchEndPending = false; ended = touchDown; touchDown = false; }
        // What is still held from earlier frames is reported first, without a new press; the
        // events below then overwrite it for a key that goes up in this frame.
        if (keysHeld > 0)
            for (int i = 0; i < InputSnapshot.KeyCount; i++)
                if (keyHolds[i] > 0) input.SetKey((KeyCode)i, held: true, pressed: false, released: false);
        if (padsHeld > 0)
            for (int i = 1; i < InputSnapshot.PadButtonCount; i++)
                if (padHolds[i] > 0) input.SetPadButton((PadButton)i, held: true, pressed: false, released: false);

        // Read anew in each call, so a changed screen size applies to the events that follow.
        var size = new Vector2(host.screen.width, host.screen.height);
        for (; next < events.Length && events[next].frame == frame; next++)
        {
            var e = events[next];
            switch (e.kind)
            {
                case Kind.TouchBegin:
                    touchPoint = e.point * size;
                    began = true; touchDown = true;
                    break;
                case Kind.TouchMove:
                    touchPoint = e.point * size;
                    // A move without a touch down stores the point but reports nothing.
                    moved = touchDown;
                    break;
                case Kind.TouchEnd:
                    // A touch that began this frame reports Began now and ends next frame.
                    if (began) touchEndPending = true;
                    else if (touchDown) { ended = true; touchDown = false; }
                    break;
                case Kind.MouseDown:
                    mousePoint = e.point * size;
                    // A second mouse-down without a mouse-up moves the pointer but is not a new
                    // press.
                    if (!mouseDown) mousePressed = true;
                    mouseDown = true;
                    break;
                case Kind.MouseMove: mousePoint = e.point * size; break;
                case Kind.MouseUp:
                    // Down and up in one frame leave both the pressed and the released flag set,
                    // with the button no longer held, so a short click is not lost.
                    if (mouseDown) mouseReleased = true;
                    mouseDown = false;
                    break;
                case Kind.KeyDown:
                {
                    int k = (int)e.key;
                    // The press is new only if nothing held the key before, so the count has to be
                    // read here, before the next line raises it.
                    input.SetKey(e.key, held: true, pressed: keyHolds[k] == 0, released: false);
                    if (keyHolds[k]++ == 0) keysHeld++;
                    break;
                }
                case Kind.KeyUp:
                {
                    int k = (int)e.key;
                    // An up without a matching down is ignored, and while another hold remains the
                    // key stays down.
                    if (keyHolds[k] > 0 && --keyHolds[k] == 0)
                    {
                        keysHeld--;
                        input.SetKey(e.key, held: false, pressed: false, released: true);
                    }
                    break;
                }
                case Kind.Click:
                {
                    // Looks the button up in the scene as it is at this moment and clicks it
                    // directly, without going through touch or mouse.
                    var button = WatchTypes.ObjectAt(host.scene, e.name!)?.GetComponent<Button>();
                    // A click that reaches nothing says so: a script that misses its button would
                    // otherwise play on as if it had pressed it.
                    if (button != null) button.Click();
                    else host.log.Warning($"scripted click: no button '{e.name}' in scene '{host.scene.name}'");
                    break;
                }
                case Kind.Call: Call(e, host); break;
                case Kind.Net: host.network.reachable = e.on; break;
                case Kind.AdClose: host.Shared<AdsSimulation>().RequestClose(); break;
                case Kind.Ads: host.Shared<AdsSimulation>().mode = e.mode; break;
                case Kind.Pause: host.menu.Pause(); break;
                case Kind.Resume: host.menu.Resume(); break;
                case Kind.PadConnect:
                    padPlugged = e.on;
                    // Drops the holds along with the pad, so later frames do not report its
                    // buttons as held and an up event still to come from a "pad hold" finds a
                    // count of 0 and does nothing.
                    if (!e.on) { Array.Clear(padHolds); padsHeld = 0; }
                    input.SetPadConnected(e.on);
                    break;
                case Kind.PadDown:
                {
                    // A press plugs the pad in, so scripts need no "pad connect" first.
                    if (!padPlugged) { padPlugged = true; input.SetPadConnected(true); }
                    int b = (int)e.button;
                    input.SetPadButton(e.button, held: true, pressed: padHolds[b] == 0, released: false);
                    if (padHolds[b]++ == 0) padsHeld++;
                    break;
                }
                case Kind.PadUp:
                {
                    int b = (int)e.button;
                    // Same rule as for keys: just the up that brings the count to 0 reports a
                    // release.
                    if (padHolds[b] > 0 && --padHolds[b] == 0)
                    {
                        padsHeld--;
                        input.SetPadButton(e.button, held: false, pressed: false, released: true);
                    }
                    break;
                }
                case Kind.PadStick:
                    if (!padPlugged) { padPlugged = true; input.SetPadConnected(true); }
                    // Sent in the frame of the event; unlike held buttons, the stick is not
                    // repeated by later calls.
                    input.SetPadStick(e.point);
                    break;
            }
        }

        // Began goes before Ended, and Ended before Moved or Stationary. A move in the same frame
        // as the begin has already changed touchPoint, so Began is then reported at the moved
        // position.
        if (began) input.AddTouch(TouchPhase.Began, touchPoint);
        else if (ended) input.AddTouch(TouchPhase.Ended, touchPoint);
        else if (touchDown) input.AddTouch(moved ? TouchPhase.Moved : TouchPhase.Stationary, touchPoint);
        // Sent in each frame, also without a mouse event, from the carried position and button;
        // until the first one the pointer is at (0, 0) with the button up.
        input.SetMouse(mousePoint, mouseDown, mousePressed, mouseReleased);
    }

    static void Call(in Event e, GameHost host)
    {
        object? target = null;
        // A static method runs without a target; an instance method needs its component in the
        // current scene, and when that is missing the call is logged and skipped so the script
        // plays on.
        if (!e.method!.IsStatic)
        {
            var c = e.name == null ? WatchTypes.FirstInScene(host.scene, e.type!) : WatchTypes.OnObject(host.scene, e.name, e.type!);
            if (c == null)
            {
                var on = e.name == null ? "" : $" on '{e.name}'";
                host.log.Warning($"scripted call {e.type!.Name}.{e.method.Name}: no {e.type.Name}{on} in scene '{host.scene.name}'");
                return;
            }
            target = c;
        }
        // Invoke wraps what the called method throws, so the inner exception is the one worth
        // logging. It is not thrown on, which lets the run continue, and a return value is
        // ignored.
        try { e.method.Invoke(target, e.args); }
        catch (TargetInvocationException ex)
        {
            var inner = ex.InnerException ?? ex;
            host.log.Error($"call {e.type!.Name}.{e.method.Name} failed: {inner.GetType().Name}: {inner.Message}");
        }
    }
}
