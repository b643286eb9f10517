/*
 * Converts YAML nodes into ValueDecl objects, with the field's type deciding which shape of node
 * is accepted. Read is the entry point and calls itself for list items; the other methods each
 * handle one kind of value. Plain values, templates and assets become a ConstDecl at once, while
 * references to scene objects stay as paths in a RefValueDecl. A returned null means failure, with
 * the problem put in the ReadContext; a null written in the file is a success and comes back as a
 * ConstDecl holding null.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace SaucerHop.Platform;

/// <summary>Turns a YAML value into a field value of a given type (see the field table of the content formats).</summary>
internal static class ValueReader
{
    /// <summary>The value for a field of <paramref name="type"/>, or null after reporting why it does not fit.</summary>
    public static ValueDecl? Read(YamlNode node, Type type, ReadContext ctx, string what)
    {
        // Nullable types are unwrapped first because the tests below compare exact types, and int?
        // is not int. Other value types get no null case, so an empty value for an int ends in the
        // whole-number error.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (Yaml.IsNull(node)) return new ConstDecl(null);
            type = underlying;
        }
        else if (!type.IsValueType && Yaml.IsNull(node)) return new ConstDecl(null);

        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte))
        {
            // Whole numbers are judged by value, not spelling: 3.0 and 1e3 pass, 3.5 does not.
            if (Yaml.TryNumber(node, out var d) && d == Math.Floor(d))
            {
                // The checked cast throws when d does not fit a long, and ChangeType when the long
                // does not fit the field, such as 300 for a byte. Both drop to the same error as a
                // fraction.
                try { return new ConstDecl(Convert.ChangeType(checked((long)d), type)); }
                catch (OverflowException) { }
            }
            return Fail(node, ctx, what, "expected a whole number");
        }
        if (type == typeof(float) || type == typeof(double))
            return Yaml.TryNumber(node, out var d)
                ? new ConstDecl(type == typeof(float) ? (object)(float)d : d)
                : Fail(node, ctx, what, "expected a number");
        if (type == typeof(bool))
            return Yaml.TryBool(node, out var b) ? new ConstDecl(b) : Fail(node, ctx, what, "expected true or false");
        // An unquoted ~ or null has already returned above, while a quoted "" arrives here and
        // gives empty text. An unquoted 12 is kept as the text 12.
        if (type == typeof(string))
            return node is YamlScalarNode s ? new ConstDecl(s.Value ?? "") : Fail(node, ctx, what, "expected text");
        if (type.IsEnum)
        {
            var text = Yaml.Text(node);
            // Enum.TryParse also accepts numbers, so a leading digit or minus is turned away
            // first. IsDefined then refuses a list such as "A, B" when the combined value has no
            // name of its own. Case must match.
            if (text is { Length: > 0 } && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse(type, text, false, out var e) && Enum.IsDefined(type, e!))
                return new ConstDecl(e);
            return Fail(node, ctx, what, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2))
            return Yaml.Numbers(node, 2, 2) is { } v ? new ConstDecl(new Vector2(v[0], v[1])) : Fail(node, ctx, what, "expected [x, y]");
        if (type == typeof(Vector3))
            return ReadVector3(node) is { } v3 ? new ConstDecl(v3) : Fail(node, ctx, what, "expected [x, y] or [x, y, z]");
        if (type == typeof(Quaternion))
            return ReadRotation(node) is { } q ? new ConstDecl(q) : Fail(node, ctx, what, "expected an angle or [x, y, z]");
        if (type == typeof(Color))
            return ReadColor(node) is { } c ? new ConstDecl(c) : Fail(node, ctx, what, "expected a colour such as \"#RRGGBB\" or [r, g, b, a]");
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return ReadReference(node, type, ctx, what);
        if (type == typeof(Template))
        {
            var name = AssetName(node, ctx, what, "template");
            if (name == null) return null;
            var t = ctx.library.FindTemplate(name);
            if (t == null) ctx.Error(node, $"{what}: {ctx.library.MissingTemplate(name)}");
            return t == null ? null : new ConstDecl(t);
        }
        if (type == typeof(Sprite)) return Asset(node, ctx, what, ctx.library.sprites);
        if (type == typeof(AudioClip)) return Asset(node, ctx, what, ctx.library.sounds);
        if (type == typeof(AnimatorController)) return Asset(node, ctx, what, ctx.library.animations);

        // Only one-dimensional arrays and List<T> itself count as lists; int[,] or an interface
        // such as IList<int> leaves element null and reaches the final error.
        Type? element = type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        if (element != null)
        {
            if (node is not YamlSequenceNode seq) return Fail(node, ctx, what, "expected a list");
            var items = new ValueDecl[seq.Children.Count];
            bool ok = true;
            // The loop goes on after a bad item so that one pass reports them all. Items may hold
            // gaps by then, which is why the list is built only while ok is still true.
            for (int i = 0; i < items.Length; i++)
            {
                var item = Read(seq.Children[i], element, ctx, what);
                if (item == null) ok = false; else items[i] = item;
            }
            return ok ? new ListDecl(type, element, items) : null;
        }
        return Fail(node, ctx, what, $"fields of type {type.Name} cannot be set from a file");
    }

    /// <summary>
    /// Returns null in every case, so a caller can report and give up in one expression. The
    /// message reads like "speed: expected a number, not 'fast'" when what is "speed".
    /// </summary>
    static ValueDecl? Fail(YamlNode node, ReadContext ctx, string what, string expected)
    {
        ctx.Error(node, $"{what}: {expected}, not {Yaml.Show(node)}");
        return null;
    }

    static string? AssetName(YamlNode node, ReadContext ctx, string what, string kind)
    {
        var name = Yaml.Text(node);
        if (name == null) Fail(node, ctx, what, $"expected a {kind} name");
        return name;
    }

    /// <summary>
    /// An unknown name is reported at this node, but an asset that was found without a usable value
    /// passes on its own errors, which explain the cause better than this field could.
    /// </summary>
    static ValueDecl? Asset<T>(YamlNode node, ReadContext ctx, string what, AssetCache<T> cache) where T : class
    {
        var name = AssetName(node, ctx, what, cache.kind);
        if (name == null) return null;
        var asset = cache.Get(name);
        if (asset == null) { ctx.Error(node, $"{what}: {cache.Missing(name)}"); return null; }
        if (asset.value == null) { ctx.errors.AddRange(asset.errors); return null; }
        return new ConstDecl(asset.value);
    }

    static ValueDecl? ReadReference(YamlNode node, Type type, ReadContext ctx, string what)
    {
        var text = Yaml.Text(node);
        if (text == null || text.Length == 0) return Fail(node, ctx, what, "expected an object path");
        Type? named = null;
        int colon = text.LastIndexOf(':');
        // The last colon splits path from type: "a/b:Foo" gives the path "a/b" and the type Foo.
        // With colon > 0 a leading colon does not split, and for SceneObject and Transform fields
        // a colon stays part of the path.
        if (colon > 0 && type != typeof(SceneObject) && type != typeof(Transform))
        {
            named = ctx.library.types.Find(text[(colon + 1)..].Trim(), out var error);
            if (named == null) { ctx.Error(node, $"{what}: {error}"); return null; }
            if (!type.IsAssignableFrom(named)) { ctx.Error(node, $"{what}: {named.Name} is not a {type.Name}"); return null; }
            text = text[..colon];
        }
        else if (type == typeof(Component))
        {
            // A field declared as plain Component would accept any component, so the path alone
            // cannot say which one is meant.
            ctx.Error(node, $"{what}: name the component as 'path:Type'");
            return null;
        }
        // No object is looked up here; the line and label travel with the path. A null named means
        // the file gave no type beyond the field's own.
        return new RefValueDecl(new RefDecl(text, type, named, Yaml.Line(node), what));
    }

    /// <summary><c>[x, y]</c> (z = 0) or <c>[x, y, z]</c>.</summary>
    public static Vector3? ReadVector3(YamlNode node) =>
        Yaml.Numbers(node, 2, 3) is { } v ? new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f) : null;

    /// <summary>Degrees about the screen axis, or <c>[x, y, z]</c> Euler degrees.</summary>
    public static Quaternion? ReadRotation(YamlNode node)
    {
        // A lone number such as 90 turns about Z only. A list needs exactly three numbers, so [0,
        // 90] is refused.
        if (Yaml.TryNumber(node, out var deg)) return Rotations.AboutZ((float)deg);
        return Yaml.Numbers(node, 3, 3) is { } e ? Rotations.Euler(e[0], e[1], e[2]) : null;
    }

    public static Color? ReadColor(YamlNode node)
    {
        // A scalar is tried only as an HTML colour and never falls through to the list form. In a
        // list, a missing fourth number makes the colour opaque: [1, 0, 0] gets alpha 1.
        if (node is YamlScalarNode { Value: { } s }) return Color.TryParseHtml(s, out var c) ? c : null;
        return Yaml.Numbers(node, 3, 4) is { } v ? new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f) : null;
    }
}
