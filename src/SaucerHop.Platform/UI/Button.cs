using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace SaucerHop.Platform;

/// <summary>How a button looks this frame; the renderer tints the button's image by it.</summary>
public enum ButtonLook { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A clickable interface rectangle. A click (press and release inside) calls the bound
/// public method of a component, as the scene file says.
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;
    /// <summary>The component whose method a click calls.</summary>
    public Component? onClickTarget;
    /// <summary>Name of a public method of <see cref="onClickTarget"/>, with no parameter or one text, number or boolean.</summary>
    public string onClickMethod = "";
    /// <summary>The argument passed to the method, if it takes one.</summary>
    public string? onClickArgument;
    public Color normalColor = Color.white;
    public Color hoverColor = new(0.9f, 0.9f, 0.9f, 1f);
    public Color pressedColor = new(0.7f, 0.7f, 0.7f, 1f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    ButtonLook lookState;

    /// <summary>Normal, hover, pressed or disabled, as the pointer left it before this frame's hooks.</summary>
    public ButtonLook look
    {
        get => interactable ? lookState : ButtonLook.Disabled;
        internal set => lookState = value;
    }

    /// <summary>The tint of the current look.</summary>
    public Color lookColor => look switch
    {
        ButtonLook.Hover => hoverColor,
        ButtonLook.Pressed => pressedColor,
        ButtonLook.Disabled => disabledColor,
        _ => normalColor,
    };

    /// <summary>Fires the bound method as a player's click would; nothing happens when inactive or not interactable.</summary>
    public void Click()
    {
        if (!isActiveAndEnabled || !interactable) return;
        var target = onClickTarget;
        if (target == null || string.IsNullOrEmpty(onClickMethod))
        {
            Log.Once($"button-unbound:{RuntimeHelpersId()}", LogLevel.Error, $"button '{name}' has no bound method to call");
            return;
        }
        var type = target.GetType();
        var binding = ClickBinding.For(type, onClickMethod, onClickArgument != null);
        if (binding.method == null)
        {
            Log.Once($"button-method:{type.FullName}.{onClickMethod}", LogLevel.Error,
                $"button '{name}': {type.Name} has no public method '{onClickMethod}' with no parameter or one text, number or boolean");
            return;
        }
        object?[]? args = null;
        if (binding.parameter != null)
        {
            if (!ClickBinding.TryConvert(onClickArgument, binding.parameter, out var value))
            {
                Log.Once($"button-arg:{type.FullName}.{onClickMethod}:{onClickArgument}", LogLevel.Error,
                    $"button '{name}': '{onClickArgument}' is not a {binding.parameter.Name} for {type.Name}.{onClickMethod}");
                return;
            }
            args = new[] { value };
        }
        try { binding.method.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null) { host.log.HookFailed($"click {onClickMethod}", target, e.InnerException); }
    }

    int RuntimeHelpersId() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    internal override void OnAttached() => scene.GetSystem<UISystem>().Add(this);
    internal override void OnDetached() => scene.FindSystem<UISystem>()?.Remove(this);
}

/// <summary>A public method found by name for button clicks, worked out once per type, name and argument presence.</summary>
internal readonly record struct ClickBinding(MethodInfo? method, Type? parameter)
{
    static readonly ConcurrentDictionary<(Type, string, bool), ClickBinding> cache = new();

    public static ClickBinding For(Type type, string name, bool hasArgument) =>
        cache.GetOrAdd((type, name, hasArgument), static key => Find(key.Item1, key.Item2, key.Item3));

    static bool Supported(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(bool);

    static ClickBinding Find(Type type, string name, bool hasArgument)
    {
        MethodInfo? none = null, one = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) none ??= m;
            else if (ps.Length == 1 && Supported(ps[0].ParameterType)) one ??= m;
        }
        // An argument in the scene picks the one-parameter overload; without one the parameterless one.
        var chosen = hasArgument ? one ?? none : none ?? one;
        if (chosen == null) return default;
        return new ClickBinding(chosen, chosen == one ? one.GetParameters()[0].ParameterType : null);
    }

    /// <summary>The scene's argument text as the parameter's type; a missing argument is the type's default.</summary>
    public static bool TryConvert(string? text, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string)) { value = text ?? ""; return true; }
        if (string.IsNullOrWhiteSpace(text))
        {
            value = type == typeof(int) ? 0 : type == typeof(float) ? 0f : type == typeof(double) ? 0d : false;
            return true;
        }
        var s = text.Trim();
        if (type == typeof(int) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) { value = d; return true; }
        if (type == typeof(bool))
        {
            if (bool.TryParse(s, out var b)) { value = b; return true; }
            if (s == "1" || s == "0") { value = s == "1"; return true; }
        }
        return false;
    }
}
