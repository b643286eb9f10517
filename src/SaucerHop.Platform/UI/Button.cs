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
    [MethodOf(nameof(onClickTarget), argument = nameof(onClickArgument))]
    public string onClickMethod = "";
    /// <summary>The argument passed to the method, if it takes one.</summary>
    public string? onClickArgument;
    public Color normalColor = Color.white;
    public Color hoverColor = new(0.9f, 0.9f, 0.9f, 1f);
    public Color pressedColor = new(0.7f, 0.7f, 0.7f, 1f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
    /// <summary>Escape presses this button when its canvas is navigable (a "back" button).</summary>
    public bool cancel;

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

    /// <summary>The keyboard focus is on this button and shown.</summary>
    public bool isFocused => scene.FindSystem<UISystem>() is { } ui && ui.focus.visible && ui.focus.focused == this;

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
        if (MethodBinding.For(type, onClickMethod).Pick(onClickArgument != null) is not { } binding)
        {
            Log.Once($"button-method:{type.FullName}.{onClickMethod}", LogLevel.Error,
                $"button '{name}': {type.Name} has no public method '{onClickMethod}' with no parameter or one text, number or boolean");
            return;
        }
        object?[]? args = null;
        if (binding.parameter != null)
        {
            if (!MethodBinding.TryConvert(onClickArgument, binding.parameter, out var value))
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
