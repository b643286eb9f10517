using System.Reflection;
using System.Text.Json;

namespace SaucerHop.Platform;

/// <summary>
/// The values named by <c>--watch</c>, parsed once and read every printed frame. Reflection is
/// resolved at parse time; objects are found by name each time, since scenes change.
/// </summary>
/// <remarks>
/// Forms: <c>scene</c>, <c>time</c>, <c>timeScale</c>; <c>Type.field</c> (first component of the type,
/// an active one if any); <c>Name/Type.field</c>; <c>Name.property</c> with property one of
/// <see cref="ObjectProperties"/>. Name may be an object path (<c>HUD/Canvas/Clock.text</c>,
/// <c>HUD/Clock/Label.text</c>): its first name is a root object, the rest children below it; a
/// single name is any object. After the last '.', a last path part that is a component type with
/// that member makes a component watch on the object before it. <c>Name.active</c> is the object's
/// own flag (activeSelf), so a watched child reads true while its parent is off. Where several
/// objects fit, an active one wins. Missing objects and components read null.
/// Rotations print to a ten-thousandth of a degree and <c>time</c> to the microsecond.
/// </remarks>
public sealed class Watch
{
    enum Kind { Scene, Time, TimeScale, Member, Active, Position, Rotation, Scale, Text, Interactable, Sprite, Color }

    sealed class Item
    {
        public required string key;
        public required JsonEncodedText encodedKey;
        public Kind kind;
        public string? objectName;
        /// <summary>The names of an object path of two or more parts; null for a single name.</summary>
        public string[]? path;
        public Type? type;
        public FieldInfo? field;
        public PropertyInfo? property;
        // What the last look-up found, and in which scene at which version of its make-up: the
        // search over the scene's objects is made again only when that has changed.
        public Scene? foundIn;
        public int foundAt;
        public SceneObject? foundObject;
        public Component? foundComponent;

        public bool Fresh(Scene scene) => ReferenceEquals(foundIn, scene) && foundAt == scene.structureVersion;

        public void Found(Scene scene)
        {
            foundIn = scene;
            foundAt = scene.structureVersion;
        }
    }

    /// <summary>The values an object name can be followed by.</summary>
    public static readonly IReadOnlyList<string> ObjectProperties =
        ["active", "position", "rotation", "scale", "text", "interactable", "sprite", "color"];

    readonly Item[] items;

    Watch(Item[] items) { this.items = items; }

    public static readonly Watch Empty = new([]);

    public int Count => items.Length;
    public string Key(int i) => items[i].key;

    /// <summary>Parses a comma-separated list; throws <see cref="UsageException"/> naming the bad entry.</summary>
    public static Watch Parse(string list, WatchTypes types)
    {
        var parts = list.Split(',');
        var result = new Item[parts.Length];
        for (int i = 0; i < parts.Length; i++) result[i] = ParseOne(parts[i].Trim(), types);
        return new Watch(result);
    }

    static Item ParseOne(string e, WatchTypes types)
    {
        if (e.Length == 0) throw new UsageException("--watch: empty entry in the list");
        var item = new Item { key = e, encodedKey = JsonEncodedText.Encode(e) };
        switch (e)
        {
            case "scene": item.kind = Kind.Scene; return item;
            case "time": item.kind = Kind.Time; return item;
            case "timeScale": item.kind = Kind.TimeScale; return item;
        }
        int dot = e.LastIndexOf('.');
        if (dot <= 0 || dot == e.Length - 1)
            throw new UsageException($"--watch: '{e}' is not Type.field, Name/Type.field, Name.property, scene, time or timeScale");
        var left = e[..dot];
        var member = e[(dot + 1)..];

        int slash = left.LastIndexOf('/');
        if (slash >= 0)
        {
            var before = left[..slash];
            var typeName = left[(slash + 1)..];
            var componentType = types.Find(typeName);
            bool hasMember = componentType != null
                && (WatchTypes.FindField(componentType, member) != null || WatchTypes.FindProperty(componentType, member) != null);
            var property = ObjectProperty(member);
            if (componentType != null && (hasMember || property == null))
            {
                // Name/Type.field (the path before the type names the object).
                if (before.Length == 0) throw new UsageException($"--watch: '{e}' has no object name before '/'");
                SetObject(item, before, e);
                ResolveMember(item, types, typeName, member, e);
                return item;
            }
            if (property == null)
                throw new UsageException($"--watch: '{e}': {types.Missing(typeName)}, and '{member}' is not one of {string.Join(", ", ObjectProperties)}");
            item.kind = property.Value;
            SetObject(item, left, e);
            return item;
        }

        var type = types.Find(left);
        if (type != null && (WatchTypes.FindField(type, member) != null || WatchTypes.FindProperty(type, member) != null))
        {
            ResolveMember(item, types, left, member, e);
            return item;
        }
        var prop = ObjectProperty(member);
        if (prop != null)
        {
            item.kind = prop.Value;
            item.objectName = left;
            return item;
        }
        if (type != null) throw new UsageException($"--watch: '{e}': {type.Name} has no field '{member}'");
        throw new UsageException($"--watch: '{e}': {types.Missing(left)}, and '{member}' is not one of {string.Join(", ", ObjectProperties)}");
    }

    /// <summary>The watched object: a single name, or a path split once here.</summary>
    static void SetObject(Item item, string path, string e)
    {
        item.objectName = path;
        if (path.IndexOf('/') < 0) return;
        var parts = path.Split('/');
        foreach (var part in parts)
            if (part.Length == 0) throw new UsageException($"--watch: '{e}' has an empty name in the path '{path}'");
        item.path = parts;
    }

    /// <summary>The object a watch names: by path from a root, or by a single name anywhere; an active one first.</summary>
    static SceneObject? FindObject(Scene scene, Item it) =>
        it.path == null ? WatchTypes.ObjectNamed(scene, it.objectName!) : WatchTypes.ObjectAtPath(scene, it.path);

    static void ResolveMember(Item item, WatchTypes types, string typeName, string member, string e)
    {
        var type = types.Find(typeName) ?? throw new UsageException($"--watch: '{e}': {types.Missing(typeName)}");
        item.kind = Kind.Member;
        item.type = type;
        item.field = WatchTypes.FindField(type, member);
        if (item.field == null) item.property = WatchTypes.FindProperty(type, member);
        if (item.field == null && item.property == null)
            throw new UsageException($"--watch: '{e}': {type.Name} has no field '{member}'");
    }

    static Kind? ObjectProperty(string member) => member switch
    {
        "active" => Kind.Active,
        "position" => Kind.Position,
        "rotation" => Kind.Rotation,
        "scale" => Kind.Scale,
        "text" => Kind.Text,
        "interactable" => Kind.Interactable,
        "sprite" => Kind.Sprite,
        "color" => Kind.Color,
        _ => null,
    };

    /// <summary>Writes every watched value as a property of the open JSON object, in list order.</summary>
    public void WriteValues(Utf8JsonWriter w, GameHost host)
    {
        for (int i = 0; i < items.Length; i++)
        {
            var it = items[i];
            w.WritePropertyName(it.encodedKey);
            WriteItem(w, it, host);
        }
    }

    static void WriteItem(Utf8JsonWriter w, Item it, GameHost host)
    {
        var scene = host.scene;
        switch (it.kind)
        {
            case Kind.Scene: w.WriteStringValue(scene.name); return;
            case Kind.Time: JsonLines.WriteTime(w, host.time.timeAsDouble); return;
            case Kind.TimeScale: JsonLines.WriteNumber(w, host.time.timeScale); return;
            case Kind.Member:
            {
                if (!it.Fresh(scene))
                {
                    it.foundComponent = it.objectName == null
                        ? WatchTypes.FirstInScene(scene, it.type!)
                        : FindObject(scene, it)?.GetComponent(it.type!);
                    it.Found(scene);
                }
                var c = it.foundComponent;
                if (c == null) { w.WriteNullValue(); return; }
                object? value;
                try { value = it.field != null ? it.field.GetValue(c) : it.property!.GetValue(c); }
                catch (TargetInvocationException) { w.WriteNullValue(); return; }
                JsonLines.WriteValue(w, value);
                return;
            }
        }

        if (!it.Fresh(scene))
        {
            it.foundObject = FindObject(scene, it);
            it.Found(scene);
        }
        var o = it.foundObject;
        if (o == null) { w.WriteNullValue(); return; }
        switch (it.kind)
        {
            case Kind.Active: w.WriteBooleanValue(o.activeSelf); break;
            case Kind.Position: JsonLines.WriteVector(w, o.transform.position); break;
            case Kind.Rotation: JsonLines.WriteAngle(w, o.transform.rotation); break;
            case Kind.Scale: JsonLines.WriteVector(w, o.transform.localScale); break;
            case Kind.Text:
            {
                var label = o.GetComponent<Label>();
                if (label == null) w.WriteNullValue(); else w.WriteStringValue(label.text);
                break;
            }
            case Kind.Interactable:
            {
                var button = o.GetComponent<Button>();
                if (button == null) w.WriteNullValue(); else w.WriteBooleanValue(button.interactable);
                break;
            }
            case Kind.Sprite:
            {
                var renderer = o.GetComponent<SpriteRenderer>();
                var sprite = renderer != null ? renderer.sprite : o.GetComponent<Image>()?.sprite;
                if (sprite == null) w.WriteNullValue(); else w.WriteStringValue(sprite.name);
                break;
            }
            case Kind.Color:
            {
                var renderer = o.GetComponent<SpriteRenderer>();
                if (renderer != null) { JsonLines.WriteColor(w, renderer.color); break; }
                var image = o.GetComponent<Image>();
                if (image != null) { JsonLines.WriteColor(w, image.color); break; }
                var label = o.GetComponent<Label>();
                if (label != null) { JsonLines.WriteColor(w, label.color); break; }
                w.WriteNullValue();
                break;
            }
        }
    }
}
