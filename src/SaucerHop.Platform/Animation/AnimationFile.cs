/*
 * Turns the YAML text of one animation controller into an AnimatorController, checking it on the
 * way. Parse collects the state names, then hands each state to ParseState, which calls ParseTrack
 * and ParseEvent; ParseTrack turns each key into numbers or a sprite through ParseValue. They
 * share one YamlChecks, which gathers mistakes while parsing goes on, so a helper may return null
 * or a half-right result after reporting. Parse looks at that list once, at the end, and builds
 * the controller only if it is empty.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace SaucerHop.Platform;

/// <summary>Reads animation controller files (Content/animations/*.yaml).</summary>
public static class AnimationFile
{
    /// <summary>
    /// Parses one controller file; sprite keys are resolved through <paramref name="sprites"/>
    /// (null for an unknown name). Throws <see cref="ContentException"/> with every mistake found.
    /// </summary>
    /// <param name="spriteNames">The sprites there are, for a "did you mean" on an unknown one.</param>
    public static AnimatorController Parse(string text, string name, string file, Func<string, Sprite?> sprites, IEnumerable<string>? spriteNames = null)
    {
        var y = new YamlChecks(file) { names = spriteNames };
        var root = y.Load(text);
        var states = new Dictionary<string, AnimationState>();
        string? defaultState = null;
        if (root != null && y.Mapping(root, "an animation file") is { } map)
        {
            y.OnlyKeys(map, "an animation file", "default", "states");
            var statesNode = YamlChecks.Get(map, "states");
            YamlMappingNode? stateMap = null;
            if (statesNode == null) y.Error(map, "missing 'states'");
            else stateMap = y.Mapping(statesNode, "'states'");

            // Names are gathered before any state is parsed, so 'default' and a state's 'end' can
            // refer to a state written further down the file.
            var names = new HashSet<string>();
            if (stateMap != null)
                foreach (var entry in stateMap.Children)
                    if (YamlChecks.Scalar(entry.Key) is { Length: > 0 } n) names.Add(n);
                    else y.Error(entry.Key, "a state needs a name");

            // The default is optional: when it is missing or null, defaultState stays null and the
            // controller is built without one.
            if (YamlChecks.Get(map, "default") is { } def && !YamlChecks.IsNull(def))
            {
                defaultState = y.Text(def, "'default'");
                if (defaultState != null && !names.Contains(defaultState))
                    y.Error(def, $"default state '{defaultState}' is not one of the states{Suggest.DidYouMean(defaultState, names)}");
            }

            if (stateMap != null)
                foreach (var entry in stateMap.Children)
                {
                    // Nameless entries were already reported while the names were gathered, so
                    // they are skipped here without a second error.
                    if (YamlChecks.Scalar(entry.Key) is not { Length: > 0 } stateName) continue;
                    var state = ParseState(y, stateName, entry.Value, names, sprites);
                    if (state != null) states[stateName] = state;
                }
        }
        // The only exit for collected mistakes. Helpers rely on it: results they return after
        // reporting an error are thrown away here, so a new check only has to report its error and
        // keep going.
        if (y.errors.Count > 0) throw new ContentException(y.errors);
        return new AnimatorController(name, states, defaultState);
    }

    /// <summary>
    /// Returns null only when the node is not a mapping. Other mistakes are reported and replaced
    /// by a usable value, so the rest of the state is still checked. The names set holds the file's
    /// states, for an 'end' that leads to another one.
    /// </summary>
    static AnimationState? ParseState(YamlChecks y, string stateName, YamlNode node, HashSet<string> names, Func<string, Sprite?> sprites)
    {
        string what = $"state '{stateName}'";
        if (y.Mapping(node, what) is not { } map) return null;
        y.OnlyKeys(map, what, "length", "end", "tracks", "events");

        float length = 0;
        if (YamlChecks.Get(map, "length") is { } lengthNode)
        {
            length = y.Float(lengthNode, $"the length of {what}");
            // Set to 0 after the report, so the range checks on keys and events below have a
            // sensible upper bound.
            if (length < 0) { y.Error(lengthNode, $"the length of {what} cannot be negative"); length = 0; }
        }
        else y.Error(map, $"{what} has no 'length'");

        // A state without 'end' holds its last frame.
        var end = AnimationEnd.Hold;
        string? next = null;
        if (YamlChecks.Get(map, "end") is { } endNode)
        {
            var e = y.Text(endNode, $"the end of {what}");
            // The two keywords are tested before the state names, so a state that is itself called
            // loop or hold cannot be reached through 'end'.
            if (e == "loop") end = AnimationEnd.Loop;
            else if (e == "hold") end = AnimationEnd.Hold;
            else if (e != null)
            {
                if (names.Contains(e)) { end = AnimationEnd.Next; next = e; }
                else y.Error(endNode, $"the end of {what} must be loop, hold or a state of this file, not '{e}'{Suggest.DidYouMean(e, names)}");
            }
            // A loop needs a positive length, as a state of length 0 has no time to run through
            // before starting over. A missing length also counts as 0 here and so gives both
            // errors.
            if (end == AnimationEnd.Loop && length <= 0) y.Error(endNode, $"{what} loops but has no length");
        }

        var tracks = new List<AnimationTrack>();
        if (YamlChecks.Get(map, "tracks") is { } tracksNode && !YamlChecks.IsNull(tracksNode) && y.Sequence(tracksNode, $"the tracks of {what}") is { } seq)
            foreach (var t in seq.Children)
                if (ParseTrack(y, what, length, t, sprites) is { } track) tracks.Add(track);

        var events = new List<AnimationEvent>();
        if (YamlChecks.Get(map, "events") is { } eventsNode && !YamlChecks.IsNull(eventsNode) && y.Sequence(eventsNode, $"the events of {what}") is { } evs)
            foreach (var e in evs.Children)
                if (ParseEvent(y, what, length, e) is { } ev) events.Add(ev);
        // Stable by time, so events at the same time fire in file order.
        var sorted = events.OrderBy(e => e.time).ToArray();

        return new AnimationState(stateName, length, end, next, tracks.ToArray(), sorted);
    }

    /// <summary>
    /// Matching is case-sensitive, and null stands for both an unknown word and a node that is not
    /// a scalar. A new property needs a case here and in ParseValue, and its name in the error text
    /// of ParseTrack.
    /// </summary>
    static AnimatedProperty? PropertyOf(string? s) => s switch
    {
        "position" or "localPosition" => AnimatedProperty.LocalPosition,
        "rotation" => AnimatedProperty.Rotation,
        "scale" => AnimatedProperty.Scale,
        "sprite" => AnimatedProperty.Sprite,
        "color" => AnimatedProperty.Color,
        "active" => AnimatedProperty.Active,
        "anchoredPosition" => AnimatedProperty.AnchoredPosition,
        _ => null,
    };

    /// <summary>
    /// Reads one track into parallel arrays of times and values, in file order. Returns null when
    /// the track has no usable property or keys, or when any key could not be read.
    /// </summary>
    static AnimationTrack? ParseTrack(YamlChecks y, string what, float length, YamlNode node, Func<string, Sprite?> sprites)
    {
        if (y.Mapping(node, $"a track of {what}") is not { } map) return null;
        y.OnlyKeys(map, $"a track of {what}", "path", "property", "keys");
        string path = "";
        if (YamlChecks.Get(map, "path") is { } pathNode && !YamlChecks.IsNull(pathNode))
        {
            path = YamlChecks.Scalar(pathNode) ?? "";
            if (pathNode is not YamlScalarNode) y.Error(pathNode, "a track's path must be a text");
            // A missing path, a null one and "." all end up as the empty path.
            if (path == ".") path = "";
        }

        AnimatedProperty? property = null;
        if (YamlChecks.Get(map, "property") is { } propNode)
        {
            property = PropertyOf(YamlChecks.Scalar(propNode));
            if (property == null)
                y.Error(propNode, $"unknown property '{YamlChecks.Describe(propNode)}' (known: position, localPosition, rotation, scale, sprite, color, active, anchoredPosition)");
        }
        else y.Error(map, $"a track of {what} has no 'property'");

        var keysNode = YamlChecks.Get(map, "keys");
        if (keysNode == null) { y.Error(map, $"a track of {what} has no 'keys'"); return null; }
        if (y.Sequence(keysNode, "a track's keys") is not { } keys) return null;
        if (keys.Children.Count == 0) { y.Error(keysNode, "a track needs at least one key"); return null; }
        // Checked only after the shape of 'keys', so a track with both a bad property and bad keys
        // reports both. The key values themselves cannot be read without knowing the property.
        if (property == null) return null;

        var p = property.Value;
        var times = new List<float>();
        var values = new List<Vector4>();
        // Filled only for sprite tracks, one entry for each entry in times; the other properties
        // keep their whole value in the Vector4.
        var spriteValues = p == AnimatedProperty.Sprite ? new List<Sprite?>() : null;
        // The number of components the keys give, or -1 until one has been read.
        int dims = -1;
        bool ok = true;
        float previous = float.NegativeInfinity;
        foreach (var k in keys.Children)
        {
            if (k is not YamlSequenceNode pair || pair.Children.Count != 2)
            {
                y.Error(k, "a key must be [time, value]");
                ok = false;
                continue;
            }
            var timeNode = pair.Children[0];
            float time = y.Float(timeNode, "a key's time");
            // A bad time is reported but does not clear ok, since the error alone makes Parse
            // throw. Equal times are allowed. The 1e-4 slack lets a key at 1.00005 pass in a state
            // of length 1, and the time is stored as written.
            if (time < 0) y.Error(timeNode, "a key's time cannot be negative");
            else if (time < previous) y.Error(timeNode, $"key times must not go down ({time} comes after {previous})");
            else if (time > length + 1e-4f) y.Error(timeNode, $"key time {time} is past the length of {what} ({length})");
            // Keeps the highest time so far, not the last one: with times 0, 0.5, 0.3, 0.4 both
            // 0.3 and 0.4 are reported against 0.5.
            previous = Math.Max(previous, time);

            var v = ParseValue(y, p, pair.Children[1], sprites, out var sprite, out int n);
            if (v == null) { ok = false; continue; }
            // The pattern covers position and scale, the properties whose count can vary. A scale
            // key of 2 has one component and [1, 2] has two, so a track mixing them is refused.
            if (dims >= 0 && n != dims && p is AnimatedProperty.LocalPosition or AnimatedProperty.Scale)
                y.Error(pair.Children[1], "every key of a track must give the same number of values");
            dims = Math.Max(dims, n);
            times.Add(time);
            values.Add(v.Value);
            spriteValues?.Add(sprite);
        }
        if (!ok) return null;
        return new AnimationTrack(path, p, times.ToArray(), values.ToArray(), spriteValues?.ToArray(), dims);
    }

    /// <summary>
    /// Packs one key's value into a Vector4 whatever the property; null means the key could not be
    /// read. Sprites travel through the out parameter instead, and dims is the count of components
    /// for positions and scales, staying 1 for rotation, colour, active and sprite.
    /// </summary>
    static Vector4? ParseValue(YamlChecks y, AnimatedProperty p, YamlNode node, Func<string, Sprite?> sprites, out Sprite? sprite, out int dims)
    {
        sprite = null;
        dims = 1;
        switch (p)
        {
            case AnimatedProperty.LocalPosition:
            {
                var n = y.Numbers(node, "a position", 2, 3);
                if (n == null) return null;
                dims = n.Length;
                // A two-number position stores z as 0, and only dims of 2 tells it apart from a
                // written [x, y, 0].
                return new Vector4(n[0], n[1], n.Length > 2 ? n[2] : 0, 0);
            }
            case AnimatedProperty.AnchoredPosition:
            {
                var n = y.Numbers(node, "an anchoredPosition", 2, 2);
                if (n == null) return null;
                dims = 2;
                return new Vector4(n[0], n[1], 0, 0);
            }
            case AnimatedProperty.Rotation:
                if (YamlChecks.TryFloat(node, out var deg)) return new Vector4(deg, 0, 0, 0);
                y.Error(node, $"a rotation must be a number of degrees, not '{YamlChecks.Describe(node)}'");
                return null;
            case AnimatedProperty.Scale:
            {
                // A single number is spread over the three axes and leaves dims at 1, so 2 becomes
                // (2, 2, 2), while [2, 3] becomes (2, 3, 1) with dims 2.
                if (YamlChecks.TryFloat(node, out var s)) return new Vector4(s, s, s, 0);
                var n = y.Numbers(node, "a scale (or one number)", 2, 3);
                if (n == null) return null;
                dims = n.Length;
                return new Vector4(n[0], n[1], n.Length > 2 ? n[2] : 1, 0);
            }
            case AnimatedProperty.Active:
                if (YamlChecks.TryBool(node, out var b)) return new Vector4(b ? 1 : 0, 0, 0, 0);
                y.Error(node, $"an active key must be true or false, not '{YamlChecks.Describe(node)}'");
                return null;
            case AnimatedProperty.Color:
            {
                if (node is YamlScalarNode { Value: { } hex })
                {
                    // The leading # is required before the parser is tried, so other text is
                    // refused even if TryParseHtml would take it.
                    if (hex.StartsWith('#') && Color.TryParseHtml(hex, out var c)) return new Vector4(c.r, c.g, c.b, c.a);
                    y.Error(node, $"a colour must be \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)], not '{hex}'");
                    return null;
                }
                var n = y.Numbers(node, "a colour", 3, 4);
                if (n == null) return null;
                // Alpha defaults to 1, so [1, 0, 0] is opaque red. dims stays 1, which lets a
                // track mix three-number and four-number colours.
                return new Vector4(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1);
            }
            case AnimatedProperty.Sprite:
            {
                // A null key is valid and means no sprite. It returns a zero vector because a null
                // result would mark the key as failed.
                if (YamlChecks.IsNull(node)) return Vector4.Zero;
                var spriteName = y.Text(node, "a sprite key");
                if (spriteName == null) return null;
                // The resolver can throw for a sprite whose own content has mistakes; those are
                // merged into this file's list so that parsing continues.
                try { sprite = sprites(spriteName); }
                catch (ContentException e) { y.errors.AddRange(e.errors); return null; }
                if (sprite == null) { y.Error(node, $"unknown sprite '{spriteName}'{(y.names != null ? Suggest.DidYouMean(spriteName, y.names) : "")}"); return null; }
                return Vector4.Zero;
            }
        }
        // Reached by none of the properties that PropertyOf returns, as each has its case above.
        return null;
    }

    /// <summary>
    /// Returns null when the time, method or arg cannot be used, having gone through all three
    /// first so that one pass reports each mistake.
    /// </summary>
    static AnimationEvent? ParseEvent(YamlChecks y, string what, float length, YamlNode node)
    {
        if (y.Mapping(node, $"an event of {what}") is not { } map) return null;
        y.OnlyKeys(map, $"an event of {what}", "time", "method", "arg");
        float time = 0;
        bool ok = true;
        if (YamlChecks.Get(map, "time") is { } timeNode)
        {
            time = y.Float(timeNode, "an event's time");
            if (time < 0 || time > length + 1e-4f)
            {
                y.Error(timeNode, $"event time {time} is outside {what} (0 to {length})");
                ok = false;
            }
        }
        else { y.Error(map, $"an event of {what} has no 'time'"); ok = false; }

        string? method = null;
        if (YamlChecks.Get(map, "method") is { } methodNode)
        {
            method = y.Text(methodNode, "an event's method");
            // Set to null after the report so the event is dropped below.
            if (method != null && !IsIdentifier(method)) { y.Error(methodNode, $"'{method}' is not a method name"); method = null; }
        }
        else y.Error(map, $"an event of {what} has no 'method'");

        string? arg = null;
        if (YamlChecks.Get(map, "arg") is { } argNode && !YamlChecks.IsNull(argNode))
        {
            // Kept as text, since the parameter type of the method is not known here;
            // AnimationEvent prepares the converted forms.
            if (argNode is YamlScalarNode s) arg = s.Value;
            else { y.Error(argNode, "an event's arg must be one text, number or boolean"); ok = false; }
        }
        // A time let through by the 1e-4 slack is pulled back to the length, so 1.00005 in a state
        // of length 1 becomes 1 and the event does not lie past the end.
        return ok && method != null ? new AnimationEvent(Math.Min(time, length), method, arg) : null;
    }

    /// <summary>
    /// A letter or underscore, then letters, digits or underscores: on_hit2 passes, while 2nd, a.b
    /// and an empty name do not.
    /// </summary>
    static bool IsIdentifier(string s)
    {
        if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_')) return false;
        foreach (var c in s) if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}
