using SaucerHop.Testing;
using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Hazards;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Effects;

/// <summary>
/// One-shot sounds and bursts made from templates are kept when they go and reused for the next
/// copy: a reused copy behaves exactly as a fresh one, and creating it allocates nothing.
/// </summary>
public sealed class ReusedEffectsTests
{
    static Func<(int particles, Vector2 first, bool playing, int plays, bool drawn)> Burst(HazardRoom room, SceneObject o)
    {
        var p = o.GetComponent<ParticleSystem>()!;
        var sound = o.GetComponent<AudioSource>()!;
        var renders = room.scene.FindSystem<RenderSystem>()!;
        return () => (p.particleCount, p.particleCount > 0 ? p.Particles[0].position : default, !sound.IsDestroyed && sound.isPlaying,
            ((NullAudioDevice)room.host.audio).playCount, renders.drawables.Contains(p));
    }

    [Fact]
    public void A_reused_burst_plays_moves_and_goes_as_a_fresh_one()
    {
        // Two rooms with the same seed make a burst, then another once the first has gone; in the second
        // room the first burst also has a delayed removal, which keeps it from being reused.
        using var reused = new HazardRoom((_, _) => { });
        using var fresh = new HazardRoom((_, _) => { });
        var explosion = reused.Template("fx/Explosion");
        var first = reused.scene.Instantiate(explosion, new Vector3(1f, 2f, 0f), Quaternion.Identity);
        var parts = first.components.ToArray();
        var firstFresh = fresh.scene.Instantiate(fresh.Template("fx/Explosion"), new Vector3(1f, 2f, 0f), Quaternion.Identity);
        fresh.scene.Destroy(firstFresh, 5f);
        reused.StepSeconds(1.1f);
        fresh.StepSeconds(1.1f);
        Assert.False(first, "the first burst is gone after its second");
        // Kept (and already reset for its next copy), its parts are gone as well until it comes back.
        Assert.All(parts, c => Assert.False(c));

        var again = reused.scene.Instantiate(explosion, new Vector3(-3f, 0.5f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        var other = fresh.scene.Instantiate(fresh.Template("fx/Explosion"), new Vector3(-3f, 0.5f, 0f), Quaternion.Identity);
        Assert.NotSame(firstFresh, other);
        var (seenFresh, seenReused) = (Burst(fresh, other), Burst(reused, again));
        for (int i = 0; i < 70; i++)
        {
            reused.Step();
            fresh.Step();
            Assert.Equal(seenFresh(), seenReused());
            Assert.Equal(other.activeInHierarchy, again.activeInHierarchy);
            Assert.Equal((bool)other, (bool)again);
        }
        Assert.False(again);
    }

    [Fact]
    public void A_reused_sight_animates_and_goes_as_a_fresh_one()
    {
        // As for the bursts: in the second room the first sight has a delayed removal, which keeps it from being reused.
        using var reused = new HazardRoom((_, _) => { });
        using var fresh = new HazardRoom((_, _) => { });
        var first = reused.scene.Instantiate(reused.Template("boss/Mira"), new Vector3(1f, 2f, 0f), Quaternion.Identity);
        var firstFresh = fresh.scene.Instantiate(fresh.Template("boss/Mira"), new Vector3(1f, 2f, 0f), Quaternion.Identity);
        fresh.scene.Destroy(firstFresh, 5f);
        reused.StepSeconds(0.5f);
        fresh.StepSeconds(0.5f);
        first.GetComponent<Animator>()!.speed = 3f; // changed in its first life, back to the template's in the next
        reused.StepSeconds(0.7f);
        fresh.StepSeconds(0.7f);
        Assert.False(first, "the first sight is gone after its second");

        var again = reused.scene.Instantiate(reused.Template("boss/Mira"), new Vector3(-3f, 0.5f, 0f), Quaternion.Identity);
        var other = fresh.scene.Instantiate(fresh.Template("boss/Mira"), new Vector3(-3f, 0.5f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.NotSame(firstFresh, other);
        var (sprite, freshSprite) = (again.GetComponent<SpriteRenderer>()!, other.GetComponent<SpriteRenderer>()!);
        for (int i = 0; i < 70; i++)
        {
            reused.Step();
            fresh.Step();
            Assert.Equal((bool)other, (bool)again);
            if (!other) break;
            Assert.Equal(other.transform.localScale, again.transform.localScale);
            Assert.Equal(freshSprite.color, sprite.color);
            Assert.Equal(other.GetComponent<Animator>()!.currentState, again.GetComponent<Animator>()!.currentState);
        }
        Assert.False(again);
        Assert.Empty(reused.Messages(LogLevel.Warning).Concat(reused.Messages(LogLevel.Error)));
    }

    [Fact]
    public void Reused_sounds_allocate_nothing_and_objects_with_other_parts_are_not_reused()
    {
        using var room = new HazardRoom((_, _) => { });
        var hop = room.Template("fx/Hop");
        var chaser = room.Template("hazards/Perseguidor"); // a sprite and a collider besides its own chasing part
        for (int i = 0; i < 3; i++)
        {
            room.scene.Instantiate(hop, Vector3.Zero, Quaternion.Identity);
            room.StepSeconds(0.5f);
        }
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                room.scene.Instantiate(hop, Vector3.Zero, Quaternion.Identity);
                room.StepSeconds(0.5f);
            }
        }));

        // A copy with a delayed removal still to come is not kept: the removal must not reach a later copy.
        var gone = room.scene.Instantiate(hop, Vector3.Zero, Quaternion.Identity);
        room.scene.Destroy(gone, 0.6f);
        room.StepSeconds(0.4f);
        Assert.False(gone);
        var next = room.scene.Instantiate(hop, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(gone, next);
        room.StepSeconds(0.25f);
        Assert.True(next, "the new copy lives its own 0.3 s");

        var a = room.scene.Instantiate(chaser, Vector3.Zero, Quaternion.Identity);
        room.Step();
        room.scene.Destroy(a);
        room.Step();
        Assert.False(a);
        Assert.NotSame(a, room.scene.Instantiate(chaser, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_level_keeps_copies_of_its_effects_and_missiles_from_its_start_and_each_starts_only_when_made()
    {
        // Hops, crash bursts and the boss's missiles of "Nivel 1", more than one alive at once: the
        // first copies are kept copies too, made as the level began, shapes and all (missiles,
        // which may be out longer, have more copies kept than the others).
        long Volley()
        {
            using var game = new ShippedGame();
            var host = game.Start("Nivel 1");
            var scene = host.scene;
            var nave = scene.FindObjectOfType<Nave>()!;
            var boss = scene.FindObjectOfType<InvocarTemblor>(includeInactive: true)!;
            var (hop, burst, missile) = (nave.soundJumpPrefab!, nave.particlePrefab!, boss.misilPrefab!);
            var device = (NullAudioDevice)host.audio;
            for (int i = 0; i < 60; i++) host.Step();
            // Their creation hooks have not run: no sound of theirs has played, nothing of theirs is in the scene.
            Assert.DoesNotContain(scene.Objects, o => o.templateName == hop.name || o.templateName == missile.name);
            int plays = device.playCount;
            var at = new Vector3(0f, 40f, 0f);
            var fired = new SceneObject[Scene.KeptCopiesAhead];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Scene.KeptCopiesAhead; i++) scene.Instantiate(hop, at, Quaternion.Identity);
            int hopPlays = device.playCount - plays;
            scene.Instantiate(burst, at, Quaternion.Identity);
            scene.Instantiate(burst, at, Quaternion.Identity);
            for (int i = 0; i < fired.Length; i++) fired[i] = scene.Instantiate(missile, at + Vector3.UnitX * (3f * i), Quaternion.Identity);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(Scene.KeptCopiesAhead, hopPlays);
            Assert.Equal(8, missile.copiesAhead);
            var shapes = fired.SelectMany(m => m.GetComponents<Collider2D>()).Select(c => (c, c.fixture)).ToList();
            Assert.All(shapes, s => Assert.NotNull(s.fixture));
            host.Step();
            // In the world with the shapes they were kept with (the solid box waits switched off until armed).
            Assert.All(shapes, s => Assert.Same(s.fixture, s.c.fixture ?? s.c.spareFixture));
            var inWorld = shapes.Where(s => s.c.fixture != null).ToList();
            Assert.Equal(fired.Length, inWorld.Count);
            Assert.All(inWorld, s => Assert.True(s.fixture!.Body.Enabled && s.fixture.Body.World != null));
            return bytes;
        }
        Assert.Equal(0, Allocations.Least(Volley));
    }

    [Fact]
    public void A_kept_pickup_comes_back_with_its_own_static_body_and_shape()
    {
        // A pickup has no body of its own: its collider sits on a static body of its own, which is
        // kept out of the world with its shape while the copy waits.
        using var room = new HazardRoom((_, _) => { });
        var pickup = room.Template("hazards/PickupMisilDeUnaVez");
        var first = room.scene.Instantiate(pickup, new Vector3(2f, 1f, 0f), Quaternion.Identity);
        room.Step(2);
        var circle = first.GetComponent<CircleCollider2D>()!;
        var (shape, body) = (circle.fixture, circle.ownBody);
        Assert.NotNull(shape);
        room.scene.Destroy(first);
        room.Step(2);
        Assert.Null(body!.World);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = room.scene.Instantiate(pickup, new Vector3(-3f, 4f, 0f), Quaternion.Identity);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        room.Step(2);
        Assert.Same(first, again);
        Assert.Same(shape, circle.fixture);
        Assert.Same(body, circle.ownBody);
        Assert.Equal(new Vector2(-3f, 4f), new Vector2(body.Position.X, body.Position.Y));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_kept_copy_coming_back_leaves_the_interface_laid_out_and_later_changes_still_count()
    {
        // Every hop and crash brings a kept sound back: that alone must not lay the whole interface out again.
        using var room = new HazardRoom((s, _) => s.CreateObject("HUD").AddComponent<Canvas>());
        var hop = room.Template("fx/Hop");
        var first = room.scene.Instantiate(hop, Vector3.Zero, Quaternion.Identity);
        room.StepSeconds(0.5f);
        var ui = room.scene.FindSystem<UISystem>()!;
        ui.Layout(room.host.screen);
        Assert.Same(first, room.scene.Instantiate(hop, Vector3.Zero, Quaternion.Identity));
        Assert.True(ui.StillLaidOut(room.host.screen));
        room.scene.CreateObject("Nuevo");
        Assert.False(ui.StillLaidOut(room.host.screen));
    }

    sealed class Touches : Component
    {
        public readonly List<string> seen = new();
        protected override void OnTriggerEnter(Collider2D other) => seen.Add("enter");
        protected override void OnTriggerStay(Collider2D other) => seen.Add("stay");
        protected override void OnTriggerExit(Collider2D other) => seen.Add("exit");
    }

    [Fact]
    public void A_copy_kept_while_touching_something_ends_that_touch_once_and_coming_back_begins_a_new_one()
    {
        // A still body sits where a pickup is made; the pickup goes (its shape leaves the world with
        // its kept copy) and comes back: elsewhere first, then on the body again.
        using var room = new HazardRoom((s, _) =>
        {
            var probe = s.CreateObject("Sonda");
            probe.transform.position = new Vector3(2f, 1f, 0f);
            probe.AddComponent<Rigidbody2D>().gravityScale = 0f;
            probe.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
            probe.AddComponent<Touches>();
        });
        var seen = room.scene.FindObjectOfType<Touches>()!.seen;
        var pickup = room.Template("hazards/PickupMisilDeUnaVez");
        var first = room.scene.Instantiate(pickup, new Vector3(2f, 1f, 0f), Quaternion.Identity);
        room.Step(3); // a touch's first step reports it and its stay
        Assert.Equal(["enter", "stay", "stay", "stay"], seen);

        room.scene.Destroy(first);
        room.Step(3);
        Assert.Equal(["enter", "stay", "stay", "stay", "stay", "exit"], seen);

        seen.Clear();
        var away = room.scene.Instantiate(pickup, new Vector3(-3f, 4f, 0f), Quaternion.Identity);
        Assert.Same(first, away);
        room.Step(3);
        Assert.Empty(seen);
        room.scene.Destroy(away);
        room.Step(2);
        var back = room.scene.Instantiate(pickup, new Vector3(2f, 1f, 0f), Quaternion.Identity);
        Assert.Same(first, back);
        room.Step(3);
        Assert.Equal(["enter", "stay", "stay", "stay"], seen);
    }

    [Fact]
    public void A_missile_kept_while_inside_a_zone_leaves_it_once_and_coming_back_enters_only_where_it_is()
    {
        // A still missile (both shapes on its body) inside a trigger zone goes: its body leaves the
        // world with its shapes. Fired again elsewhere it meets nothing; again inside, its shapes enter once each.
        using var room = new HazardRoom((s, _) =>
        {
            var zone = s.CreateObject("Zona");
            zone.transform.position = new Vector3(3f, 0f, 0f);
            var box = zone.AddComponent<BoxCollider2D>();
            box.size = new Vector2(2f, 2f);
            box.isTrigger = true;
            zone.AddComponent<Touches>();
        });
        var seen = room.scene.FindObjectOfType<Touches>()!.seen;
        var missile = room.Template("hazards/Misil");
        var first = room.scene.Instantiate(missile, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        room.StepSeconds(0.5f); // armed: its solid box is on too
        Assert.Equal("enter", seen[0]);
        Assert.DoesNotContain("exit", seen);
        room.scene.Destroy(first);
        room.Step(3);
        // One enter and one exit for each of its two shapes (the trigger at once, the box when armed).
        Assert.Equal(2, seen.Count(e => e == "enter"));
        Assert.Equal(["exit", "exit"], seen[^2..]);
        Assert.Equal(2, seen.Count(e => e == "exit"));

        seen.Clear();
        var away = room.scene.Instantiate(missile, new Vector3(-6f, 5f, 0f), Quaternion.Identity);
        Assert.Same(first, away);
        room.StepSeconds(0.5f);
        Assert.Empty(seen);
        room.scene.Destroy(away);
        room.Step(2);
        var back = room.scene.Instantiate(missile, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, back);
        room.StepSeconds(0.5f);
        Assert.Equal(2, seen.Count(e => e == "enter"));
        Assert.Equal("enter", seen[0]);
        Assert.DoesNotContain("exit", seen);
        Assert.Empty(room.Messages(LogLevel.Warning).Concat(room.Messages(LogLevel.Error)));
    }

    [Fact]
    public void Copies_alive_or_kept_when_the_scene_changes_go_with_it_and_the_next_scene_makes_its_own()
    {
        static void Probe(Scene s)
        {
            var probe = s.CreateObject("Sonda");
            probe.transform.position = new Vector3(2f, 1f, 0f);
            probe.AddComponent<Rigidbody2D>().gravityScale = 0f;
            probe.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
            probe.AddComponent<Touches>();
        }
        using var room = new HazardRoom((s, _) => Probe(s), (s, _) => Probe(s));
        var (pickup, burst) = (room.Template("hazards/PickupMisilDeUnaVez"), room.Template("fx/Explosion"));
        var at = new Vector3(2f, 1f, 0f);
        var kept = new[] { room.scene.Instantiate(pickup, at, Quaternion.Identity), room.scene.Instantiate(burst, at, Quaternion.Identity) };
        room.Step(2);
        foreach (var o in kept) room.scene.Destroy(o);
        room.Step(2);
        var alive = new[] { room.scene.Instantiate(pickup, at, Quaternion.Identity), room.scene.Instantiate(burst, at, Quaternion.Identity) };
        Assert.Same(kept[0], alive[0]);
        room.Step(2);

        room.host.scenes.LoadNow("Next");
        room.Step(1);
        Assert.All(kept.Concat(alive), o => Assert.False(o));
        var seen = room.scene.FindObjectOfType<Touches>()!.seen;
        var next = new[] { room.scene.Instantiate(pickup, at, Quaternion.Identity), room.scene.Instantiate(burst, at, Quaternion.Identity) };
        Assert.All(next, o => Assert.DoesNotContain(o, kept.Concat(alive)));
        room.Step(2);
        Assert.Equal(["enter", "stay", "stay"], seen);
        var particles = next[1].GetComponent<ParticleSystem>()!;
        Assert.True(particles.particleCount > 0);
        Assert.Contains(particles, room.scene.FindSystem<RenderSystem>()!.drawables);
        Assert.Empty(room.Messages(LogLevel.Warning).Concat(room.Messages(LogLevel.Error)));
    }

    /// <summary>A room with a wall of ground at x = 4 for missiles fired from the origin to explode on.</summary>
    static HazardRoom WallRoom() => new((s, _) =>
    {
        var wall = s.CreateObject("Pared");
        wall.tag = Names.Tags.Suelo;
        wall.transform.position = new Vector3(4f, 0f, 0f);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 6f);
    });

    static SceneObject Fire(HazardRoom room, Template missile)
    {
        var o = room.scene.Instantiate(missile, Vector3.Zero, Quaternion.Identity);
        o.GetComponent<Rigidbody2D>()!.velocity = new Vector2(10f, 0f);
        return o;
    }

    [Theory]
    [InlineData("hazards/Misil")]
    [InlineData("hazards/MisilHelice")]
    public void A_reused_missile_flies_arms_and_explodes_as_a_fresh_one_and_firing_it_allocates_nothing(string template)
    {
        // In the second room the first missile also has a delayed removal, which keeps it from being reused.
        using var reused = WallRoom();
        using var fresh = WallRoom();
        var first = Fire(reused, reused.Template(template));
        var firstFresh = Fire(fresh, fresh.Template(template));
        fresh.scene.Destroy(firstFresh, 30f);
        reused.StepSeconds(1f);
        fresh.StepSeconds(1f);
        Assert.False(first, "the first missile exploded on the wall");
        Assert.False(firstFresh);

        var again = Fire(reused, reused.Template(template));
        var other = Fire(fresh, fresh.Template(template));
        Assert.Same(first, again);
        Assert.NotSame(firstFresh, other);
        for (int i = 0; i < 60; i++)
        {
            reused.Step();
            fresh.Step();
            Assert.Equal((bool)other, (bool)again);
            if (!other) break;
            Assert.Equal(other.transform.position, again.transform.position);
            Assert.Equal(other.transform.rotation, again.transform.rotation);
            Assert.Equal(other.GetComponent<BoxCollider2D>()!.enabled, again.GetComponent<BoxCollider2D>()!.enabled);
        }
        Assert.False(again, "the reused missile exploded on the wall too");
        Assert.Equal(fresh.scene.Objects.Count, reused.scene.Objects.Count);

        var missile = reused.Template(template);
        for (int i = 0; i < 3; i++)
        {
            Fire(reused, missile);
            reused.StepSeconds(1f);
        }
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                Fire(reused, missile);
                reused.StepSeconds(1f);
            }
        }));
        Assert.Empty(reused.Messages(LogLevel.Warning).Concat(reused.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_burst_played_through_an_old_reference_after_it_went_comes_back_as_a_fresh_one()
    {
        // The kept copy is reset as it is kept: a play asked of it afterwards must not reach its next copy.
        using var reused = new HazardRoom((_, _) => { });
        using var fresh = new HazardRoom((_, _) => { });
        var explosion = reused.Template("fx/Explosion");
        var first = reused.scene.Instantiate(explosion, new Vector3(1f, 2f, 0f), Quaternion.Identity);
        var firstFresh = fresh.scene.Instantiate(fresh.Template("fx/Explosion"), new Vector3(1f, 2f, 0f), Quaternion.Identity);
        fresh.scene.Destroy(firstFresh, 5f);
        reused.StepSeconds(1.2f);
        fresh.StepSeconds(1.2f);
        Assert.False(first);
        var old = first.components.OfType<ParticleSystem>().Single(); // held from its first life
        old.Play();
        old.Stop();
        old.Play();
        reused.Step();
        fresh.Step();

        var again = reused.scene.Instantiate(explosion, new Vector3(-3f, 0.5f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        var other = fresh.scene.Instantiate(fresh.Template("fx/Explosion"), new Vector3(-3f, 0.5f, 0f), Quaternion.Identity);
        var (seenFresh, seenReused) = (Burst(fresh, other), Burst(reused, again));
        for (int i = 0; i < 70 && other; i++)
        {
            Assert.Equal(seenFresh(), seenReused());
            reused.Step();
            fresh.Step();
        }
    }

    [Fact]
    public void A_copy_destroyed_and_asked_for_again_in_one_frame_is_kept_only_at_the_frame_end_and_each_copy_lives_its_own_time()
    {
        using var room = new HazardRoom((_, _) => { });
        var hop = room.Template("fx/Hop");
        var device = (NullAudioDevice)room.host.audio;
        var first = room.scene.Instantiate(hop, Vector3.Zero, Quaternion.Identity);
        room.Step();
        // Gone at the end of this frame: the copy asked for meanwhile is another one, and the first still answers.
        room.scene.Destroy(first);
        var second = room.scene.Instantiate(hop, Vector3.UnitX, Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.True(first);
        room.Step();
        Assert.False(first);
        Assert.True(second);
        int plays = device.playCount;
        var third = room.scene.Instantiate(hop, Vector3.UnitY, Quaternion.Identity);
        Assert.Same(first, third);
        Assert.Equal(plays + 1, device.playCount);
        Assert.Equal(Vector3.UnitY, third.transform.position);
        // Each goes 0.3 s after it came: the third, which came back a frame later, a frame after the second.
        for (int i = 0; i < 60 && second; i++) room.Step();
        Assert.False(second);
        Assert.True(third);
        room.Step();
        Assert.False(third);
    }
}
