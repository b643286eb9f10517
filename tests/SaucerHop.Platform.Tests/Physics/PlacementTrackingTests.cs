using SaucerHop.Testing;
using System.Numerics;
using static SaucerHop.Platform.Tests.Physics.PhysicsScene;

namespace SaucerHop.Platform.Tests.Physics;

/// <summary>
/// The world looks only at colliders that may have changed since their shape was built, and
/// transforms keep their world placement between changes: every change that moves, reshapes,
/// refilters or switches a collider, however it reaches it, must show in the very next step.
/// </summary>
public class PlacementTrackingTests
{
    /// <summary>
    /// A still probe at (6, 0) and a trigger zone away from it, the child of a holder (itself the
    /// child of a base) or standing alone; each change brings the zone over the probe.
    /// </summary>
    public sealed class Rig
    {
        public required TestHost t;
        public required SceneObject basis, holder, zone, other;
        public required BoxCollider2D box;
        public required ContactLog probe;
    }

    static Rig Build()
    {
        var t = new TestHost();
        t.scene.layers.IgnoreLayerCollision(3, 0);
        var probe = Body(t.scene, "Probe", new Vector2(6f, 0f), gravityScale: 0f, size: 0.5f);
        var basis = t.scene.CreateObject("Base");
        var holder = t.scene.CreateObject("Holder", basis.transform);
        holder.transform.localPosition = new Vector3(3f, 0f, 0f);
        var zone = t.scene.CreateObject("Zone", holder.transform);
        zone.transform.localPosition = new Vector3(0f, 3f, 0f);
        var box = zone.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        var other = t.scene.CreateObject("Other");
        other.transform.position = new Vector3(6f, -3f, 0f);
        return new Rig { t = t, basis = basis, holder = holder, zone = zone, other = other, box = box, probe = probe.sceneObject.AddComponent<ContactLog>() };
    }

    public static TheoryData<string, Action<Rig>?, Action<Rig>> Changes => new()
    {
        // what; set up before the zone settles (or null); the change that brings it over the probe
        { "base moved", null, r => r.basis.transform.position = new Vector3(3f, -3f, 0f) },
        { "holder moved", null, r => r.holder.transform.localPosition = new Vector3(6f, -3f, 0f) },
        { "holder turned", r => r.holder.transform.localPosition = new Vector3(6f, 3f, 0f),
            r => r.holder.transform.localRotation = Rotations.AboutZ(180f) },
        { "holder scaled", r => r.zone.transform.localPosition = new Vector3(1f, 0f, 0f),
            r => r.holder.transform.localScale = new Vector3(3f, 3f, 1f) },
        { "zone re-parented, local placement kept", null, r => r.zone.transform.SetParent(r.other.transform, false) },
        { "zone detached, world placement kept", null,
            r => { r.basis.transform.position = new Vector3(3f, -3f, 0f); r.zone.transform.SetParent(null); r.basis.transform.position = Vector3.Zero; } },
        { "zone's layer changed", r => { r.zone.layer = 3; r.basis.transform.position = new Vector3(3f, -3f, 0f); },
            r => r.zone.layer = 0 },
        { "zone grown", null, r => r.box.size = new Vector2(7f, 7f) },
        { "zone's offset changed", null, r => r.box.offset = new Vector2(3f, -3f) },
        { "zone grown while its object is off, then on", r => r.zone.SetActive(false),
            r => { r.box.size = new Vector2(7f, 7f); r.zone.SetActive(true); } },
        { "zone's offset changed while the collider is off, then on", r => r.box.enabled = false,
            r => { r.box.offset = new Vector2(3f, -3f); r.box.enabled = true; } },
        { "holder off while the base moves, then on", r => r.holder.SetActive(false),
            r => { r.basis.transform.position = new Vector3(3f, -3f, 0f); r.holder.SetActive(true); } },
        // Off for a few steps after the move, so that only the switch-on tells the world.
        { "zone moved while the collider is off, steps later on", r => r.box.enabled = false,
            r => { r.basis.transform.position = new Vector3(3f, -3f, 0f); r.t.Frames(2); r.box.enabled = true; } },
        // Settled first, with its shape in the world; then off for steps, moved or turned, on again.
        { "settled zone switched off, moved steps later, on steps after", null,
            r => { r.box.enabled = false; r.t.Frames(2); r.basis.transform.position = new Vector3(3f, -3f, 0f); r.t.Frames(2); r.box.enabled = true; } },
        { "settled zone's holder turned while the zone's object is off, steps later on", r => r.holder.transform.localPosition = new Vector3(6f, 3f, 0f),
            r => { r.zone.SetActive(false); r.t.Frames(1); r.holder.transform.localRotation = Rotations.AboutZ(180f); r.t.Frames(2); r.zone.SetActive(true); } },
        { "settled zone switched off and on again within a frame, moved in between", null,
            r => { r.box.enabled = false; r.basis.transform.position = new Vector3(3f, -3f, 0f); r.box.enabled = true; } },
        { "zone moved while its holder is off, steps later on", r => r.holder.SetActive(false),
            r => { r.basis.transform.position = new Vector3(3f, -3f, 0f); r.t.Frames(2); r.holder.SetActive(true); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_brings_a_collider_over_another_shows_in_the_next_step(string what, Action<Rig>? before, Action<Rig> change)
    {
        var r = Build();
        using var t = r.t;
        before?.Invoke(r);
        t.Frames(3);
        Assert.True(r.probe.journal.Count == 0, $"{what}: {string.Join("|", r.probe.journal)}");

        change(r);
        t.Frames(1);
        Assert.True(r.probe.journal is ["Probe enter:Zone", "Probe stay:Zone"], $"{what}: {string.Join("|", r.probe.journal)}");
        // The shape in the library stands where the zone's placement says.
        var f = r.box.fixture!;
        f.Body.GetTransform(out var placed);
        f.Shape.ComputeAABB(out var aabb, ref placed, 0);
        var centre = r.zone.transform.TransformPoint(new Vector3(r.box.offset, 0f));
        Assert.True(Near(aabb.Center.X, centre.X) && Near(aabb.Center.Y, centre.Y), $"{what}: centre {aabb.Center.X}, {aabb.Center.Y}, placed at {centre}");
        t.Frames(1);
        Assert.Equal(["Probe enter:Zone", "Probe stay:Zone", "Probe stay:Zone"], r.probe.journal);
    }

    static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    [Fact]
    public void A_child_collider_of_a_body_follows_its_turning_body_and_leaves_in_the_same_step()
    {
        // A paddle on an arm of a turning kinematic body sweeps over the probe and past it: the
        // child's world placement follows each step's write-back, its shape never rebuilt.
        using var t = new TestHost();
        var probe = Body(t.scene, "Probe", new Vector2(0f, 3f), gravityScale: 0f, size: 0.5f).sceneObject.AddComponent<ContactLog>();
        var hub = t.scene.CreateObject("Hub");
        var rb = hub.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        rb.freezeRotation = false;
        var paddle = t.scene.CreateObject("Paddle", hub.transform);
        paddle.transform.localPosition = new Vector3(3f, 0f, 0f);
        var box = paddle.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.5f, 0.5f);
        box.isTrigger = true;
        t.Frames(2);
        var shape = box.fixture;
        rb.angularVelocity = 90f; // degrees per second: over the probe (90°) after one second
        int entered = -1, exited = -1;
        for (int frame = 1; frame <= 120; frame++)
        {
            t.Frames(1);
            if (entered < 0 && probe.journal.Contains("Probe enter:Paddle")) entered = frame;
            if (exited < 0 && probe.journal.Contains("Probe exit:Paddle")) exited = frame;
            // The child's world placement is where the body's turn puts it.
            float a = Rotations.ZAngle(hub.transform.rotation) * Rotations.Deg2Rad;
            Assert.True(Vector3.Distance(new Vector3(3f * MathF.Cos(a), 3f * MathF.Sin(a), 0f), paddle.transform.position) < 1e-4f, $"frame {frame}");
        }
        Assert.Same(shape, box.fixture);
        // The square's corners touch the probe's from about 80.5° to 99.5°.
        Assert.InRange(entered, 50, 56);
        Assert.InRange(exited, 64, 70);
    }
}

public class ColliderOwnerTests
{
    [Fact]
    public void A_collider_belongs_to_the_nearest_body_above_it_as_bodies_come_and_go()
    {
        // Outer (body) > Inner > Part (collider): a body given to Inner takes the part over; taken
        // away, the part goes back to Outer's; Outer's taken away, it stands on a static body of its own.
        using var t = new TestHost();
        var outer = t.scene.CreateObject("Outer");
        outer.transform.position = new Vector3(0f, 50f, 0f);
        var outerBody = outer.AddComponent<Rigidbody2D>();
        outerBody.gravityScale = 0f;
        var inner = t.scene.CreateObject("Inner", outer.transform);
        inner.transform.localPosition = new Vector3(10f, 0f, 0f);
        var part = t.scene.CreateObject("Part", inner.transform);
        var box = part.AddComponent<BoxCollider2D>();
        t.Frames(2);
        Assert.Same(outerBody.body, box.fixture!.Body);

        var innerBody = inner.AddComponent<Rigidbody2D>(); // falls, the part with it
        t.Frames(30);
        Assert.Same(innerBody.body, box.fixture!.Body);
        Assert.True(part.transform.position.Y < 49f);

        t.scene.Destroy(innerBody);
        t.Frames(2);
        Assert.Same(outerBody.body, box.fixture!.Body);
        float y = part.transform.position.Y;

        t.scene.Destroy(outerBody);
        t.Frames(2);
        Assert.NotNull(box.ownBody);
        Assert.Same(box.ownBody, box.fixture!.Body);
        Assert.Equal(y, part.transform.position.Y);
        Assert.Equal(y, box.ownBody!.Position.Y, 4);

        // A body above it again, while it is switched off: switched on, it falls with that body.
        box.enabled = false;
        outer.AddComponent<Rigidbody2D>();
        t.Frames(2);
        box.enabled = true;
        t.Frames(30);
        Assert.Null(box.ownBody);
        Assert.Same(outer.GetComponent<Rigidbody2D>()!.body, box.fixture!.Body);
        Assert.True(part.transform.position.Y < y - 1f);
    }
}
