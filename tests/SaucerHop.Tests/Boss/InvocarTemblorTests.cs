/*
 * Calls the hub's animation events directly in a `BossRoom` and checks what they leave behind. The
 * hub's prefabs are templates that write their name into `room.copies` when copied, so that list
 * shows the number and order of copies, while `room.Copies` finds the objects themselves for
 * position and speed. `room.Problems` stays empty when an event copes with a missing piece without
 * a warning. The last test uses a bare room, in which the hub's references are never filled in.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Boss;

/// <summary>The boss's animation events: volleys, sights, sounds, the pickup, the goal and the refill.</summary>
public sealed class InvocarTemblorTests
{
    static float ZAngle(Quaternion q) => Rotations.ZAngle(q);

    /// <summary>
    /// The expected velocity is 10 * (cos, sin) of the bone's angle: 30 degrees gives (8.660254, 5)
    /// and 200 degrees gives (-9.396926, -3.420201).
    /// </summary>
    [Theory]
    [InlineData(true, 30f, 8.660254f, 5f)]
    [InlineData(false, 180f, -10f, 0f)]
    [InlineData(false, 200f, -9.396926f, -3.420201f)]
    public void A_volley_leaves_the_arm_bone_along_its_aim_at_the_missile_speed(bool rightArm, float angle, float vx, float vy)
    {
        using var room = new BossRoom();
        var bone = rightArm ? room.right : room.left;
        bone.rotation = Rotations.AboutZ(angle);

        if (rightArm) room.hub.LanzarMisilDerecho(); else room.hub.LanzarMisilIzquierdo();

        // The order counts: the shot's sound is copied before the missile.
        Assert.Equal(["Shoot", "Misil"], room.copies);
        var missile = room.Copies("Misil").Single();
        Assert.Equal(bone.position, missile.transform.position);
        Assert.Equal(angle, ZAngle(missile.transform.rotation), 3);
        var v = missile.GetComponent<Rigidbody2D>()!.velocity;
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
        Assert.Equal(bone.position, room.Copies("Shoot").Single().transform.position);
    }

    [Fact]
    public void A_missile_template_without_a_body_is_left_where_it_was_made_and_the_speed_setting_counts()
    {
        using var room = new BossRoom();
        // This template has no `Rigidbody2D` to give a speed to; the copy must still be made at
        // the bone and raise no warning.
        room.hub.misilPrefab = room.MakeTemplate("Inerte", o => o.AddComponent<BossRoom.Marker>());
        room.hub.LanzarMisilIzquierdo();
        Assert.Equal(room.left.position, room.Copies("Inerte").Single().transform.position);

        room.hub.misilPrefab = room.MakeTemplate("Lento", o => { o.AddComponent<BossRoom.Marker>(); o.AddComponent<Rigidbody2D>(); });
        // With the bone at 180 degrees, a speed of 4 gives an x velocity of -4, so the setting is
        // read at each launch.
        room.hub.velocidadMisil = 4f;
        room.left.rotation = Rotations.AboutZ(180f);
        room.hub.LanzarMisilIzquierdo();
        Assert.Equal(-4f, room.Copies("Lento").Single().GetComponent<Rigidbody2D>()!.velocity.X, 4);
        Assert.Empty(room.Problems);
    }

    [Fact]
    public void A_tremor_shakes_the_camera_unless_it_already_shakes_and_always_sounds()
    {
        using var room = new BossRoom();
        room.hub.Temblor();
        Assert.True(room.camara.isShaking);
        Assert.Equal((0.15f, 0.3f), (room.camara.shakeDuration, room.camara.shakeMagnitude));

        room.camara.StartShake(1f, 1f);   // ignored: the tremor's shake runs
        // Twelve frames are 0.2 s, longer than the tremor's 0.15 s, so the camera accepts the next
        // shake.
        room.Step(12);                    // the tremor's shake is over; a crash's shake starts
        room.camara.StartShake(0.1f, 0.2f);
        room.hub.Temblor();
        // The camera keeps the crash's values because the second tremor came while that shake was
        // running, yet "Pow" has been copied twice.
        Assert.Equal((0.1f, 0.2f), (room.camara.shakeDuration, room.camara.shakeMagnitude));
        Assert.Equal(2, room.copies.Count(c => c == "Pow"));
        Assert.All(room.Copies("Pow"), p => Assert.Equal(room.hub.transform.position, p.transform.position));
    }

    [Theory]
    [InlineData("RobotMoviendose", "Servo")]
    [InlineData("DesactivarBloqueSecreto", "BloqueSecreto")]
    [InlineData("SonidoAplastar", "Aplastar")]
    [InlineData("SonidoVidrioQuebrandose", "Vidrio")]
    public void Sound_and_block_events_make_one_copy_at_the_hub(string evento, string copia)
    {
        using var room = new BossRoom();
        // The events are looked up by name, and `GetMethod` finds public methods only: renaming
        // one or making it non-public gives null here and the test throws.
        typeof(InvocarTemblor).GetMethod(evento)!.Invoke(room.hub, null);
        Assert.Equal([copia], room.copies);
        Assert.Equal(room.hub.transform.position, room.Copies(copia).Single().transform.position);
    }

    [Fact]
    public void The_sights_appear_at_the_generator_with_their_sounds()
    {
        using var room = new BossRoom();
        room.hub.MiraPunteria();
        room.hub.MiraBuena();
        // The two events differ in order: `MiraPunteria` makes its sound before the sight,
        // `MiraBuena` the sight before its sound.
        Assert.Equal(["SonidoMira", "Mira", "MiraBuena", "SonidoMiraBuena"], room.copies);
        Assert.All(room.copies, c => Assert.Equal(room.generador.position, room.Copies(c).Single().transform.position));
    }

    [Fact]
    public void Only_the_last_pickup_is_taken_away_also_when_the_ship_switched_it_off_and_a_destroyed_one_is_skipped()
    {
        using var room = new BossRoom();
        room.hub.ActivarPickupMisil();
        var first = room.hub.misilPickupTemporal!;
        // A second pickup replaces the first in `misilPickupTemporal`, so the hub loses its hold
        // on the first one, which stays in the scene.
        room.hub.ActivarPickupMisil();
        var second = room.hub.misilPickupTemporal!;
        Assert.Equal(room.generador.position, second.transform.position);

        second.SetActive(false);          // collected by the ship
        room.hub.DesaactivarPickupMisil();
        room.Step();
        // The local variable still refers to the object; `==` reports null because the object has
        // been destroyed. The first pickup must survive.
        Assert.True(second == null);
        Assert.False(first == null);

        room.hub.ActivarPickupMisil();
        // The hub still refers to this destroyed pickup, and taking it away afterwards must
        // neither throw nor log a warning.
        room.scene.Destroy(room.hub.misilPickupTemporal);   // a one-off pickup the ship destroyed
        room.Step();
        room.hub.DesaactivarPickupMisil();
        room.Step();
        // Three pickups were made; only the first is left, as the second was taken away and the
        // third destroyed.
        Assert.Single(room.Copies("Pickup"));
        Assert.Empty(room.Problems);
    }

    [Fact]
    public void The_goal_is_switched_on_in_its_inactive_look_smoke_plays_and_the_lasers_sound()
    {
        using var room = new BossRoom();
        // The room builds the goal switched off, so the event has to activate it as well as choose
        // its state.
        room.hub.ActivarMeta();
        Assert.True(room.meta.activeSelf);
        Assert.Equal("MetaDesactivado", room.meta.GetComponent<Animator>()!.currentState);

        room.hub.ActivarHumoParticulas();
        Assert.True(room.hub.particulasHumo!.isPlaying);

        var audio = room.hub.audioSource!;
        // The room never assigns `audioSource`, so the hub has to pick up the component on its own
        // object.
        Assert.Same(room.hub.GetComponent<AudioSource>(), audio);
        room.hub.DispararLaser();
        Assert.Same(room.hub.clipLaser, audio.clip);
        // Both laser events share one audio source: the second replaces the clip set by the first.
        room.hub.RecargarYDispararLaser();
        Assert.Same(room.hub.clipRecargarYDispararLaser, audio.clip);
    }

    [Theory]
    [InlineData("Temblor")]
    [InlineData("RobotMoviendose")]
    [InlineData("LanzarMisilIzquierdo")]
    [InlineData("LanzarMisilDerecho")]
    [InlineData("MiraPunteria")]
    [InlineData("MiraBuena")]
    [InlineData("DesactivarBloqueSecreto")]
    [InlineData("SonidoAplastar")]
    [InlineData("SonidoVidrioQuebrandose")]
    [InlineData("ActivarHumoParticulas")]
    [InlineData("ActivarMeta")]
    [InlineData("DispararLaser")]
    [InlineData("RecargarYDispararLaser")]
    [InlineData("DesaactivarPickupMisil")]
    [InlineData("RegenerarVidaBoss")]
    public void An_event_whose_settings_are_empty_does_nothing(string evento)
    {
        // A bare room still has its head, goal and audio source, but the hub is given none of its
        // templates, bones or scripts.
        using var room = new BossRoom(bare: true);
        typeof(InvocarTemblor).GetMethod(evento)!.Invoke(room.hub, null);
        room.Step();
        Assert.Empty(room.copies);
        // The goal exists in the scene but the hub has no reference to it, so even `ActivarMeta`
        // must leave it off.
        Assert.False(room.meta.activeSelf);
        Assert.Equal(3, room.head.vidas);
        Assert.Empty(room.Problems);
    }
}
