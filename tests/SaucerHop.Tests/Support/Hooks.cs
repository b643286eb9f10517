using System.Reflection;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Support;

/// <summary>Calls a component's contact hooks straight, as the physics step would, without a physics step.</summary>
public static class Hooks
{
    public static void Call(Component component, string hook, object argument) =>
        component.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(component, [argument]);

    public static void TriggerEnter(Component component, Collider2D other) => Call(component, "OnTriggerEnter", other);
}
