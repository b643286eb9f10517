using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Support;

/// <summary>Calls a component's contact hooks straight, as the physics step would, without a physics step.</summary>
public static class Hooks
{
    public static void TriggerEnter(Component component, Collider2D other) => component.CallTriggerEnter(other);
    public static void TriggerStay(Component component, Collider2D other) => component.CallTriggerStay(other);
    public static void TriggerExit(Component component, Collider2D other) => component.CallTriggerExit(other);
    public static void CollisionEnter(Component component, Collision2D collision) => component.CallCollisionEnter(collision);

    /// <summary>A solid contact with the other collider, as the physics step reports it (no relative velocity).</summary>
    public static void CollisionEnter(Component component, Collider2D other) =>
        component.CallCollisionEnter(new Collision2D(other, other, Vector2.Zero));
}
