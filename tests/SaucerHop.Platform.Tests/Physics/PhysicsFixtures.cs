/*
 * Builds small 2D physics scenes in code and records the contacts that happen in them. A test
 * places bodies, floors or zones with the static helpers, adds the log component to an object and
 * advances its host. The physics hooks then append text entries to the log, which the test
 * compares in order or counts.
 */
using System.Numerics;

namespace SaucerHop.Platform.Tests.Physics;

/// <summary>Small scenes for physics tests: bodies, floors and zones built in code.</summary>
static class PhysicsScene
{
    public const float Step = GameTime.FixedStep;

    public static Rigidbody2D Body(Scene s, string name, Vector2 at, float gravityScale = 1f, float size = 1f, int layer = 0)
    {
        var o = s.CreateObject(name);
        o.layer = layer;
        o.transform.position = new Vector3(at, 0f);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.gravityScale = gravityScale;
        o.AddComponent<BoxCollider2D>().size = new Vector2(size);
        return rb;
    }

    /// <summary>A static box whose top edge is at y = 0, 20 units wide.</summary>
    public static BoxCollider2D Floor(Scene s, string name = "Floor", bool trigger = false, int layer = 0)
    {
        var o = s.CreateObject(name);
        o.layer = layer;
        // The box is 1 high and centred at -0.5, so it spans y from -1 to 0; changing the height
        // alone would move the top edge off 0.
        o.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(20f, 1f);
        box.isTrigger = trigger;
        return box;
    }

    public static BoxCollider2D Zone(Scene s, string name, Vector2 at, Vector2 size)
    {
        var o = s.CreateObject(name);
        o.transform.position = new Vector3(at, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    public static float Y(Component c) => c.transform.position.Y;
}

/// <summary>Writes every contact hook it receives as "hook:other" into a shared journal.</summary>
public class ContactLog : Component
{
    /// <summary>
    /// Entries start with this object's own name, as in "Probe enter:Zone", so logs given the same
    /// list stay distinguishable.
    /// </summary>
    public List<string> journal = new();

    protected override void OnCollisionEnter(Collision2D collision) =>
        journal.Add($"{name} collision:{collision.sceneObject.name} own:{collision.otherCollider.sceneObject.name}");
    protected override void OnTriggerEnter(Collider2D other) => journal.Add($"{name} enter:{Name(other)}");
    protected override void OnTriggerStay(Collider2D other) => journal.Add($"{name} stay:{Name(other)}");
    protected override void OnTriggerExit(Collider2D other) => journal.Add($"{name} exit:{Name(other)}");

    /// <summary>
    /// A null collider is written as "(gone)" instead of failing inside the hook.
    /// </summary>
    static string Name(Collider2D other) => other != null ? other.sceneObject.name : "(gone)";

    /// <summary>
    /// Matches the whole entry, including the leading object name.
    /// </summary>
    public int Count(string entry) => journal.Count(e => e == entry);
}
