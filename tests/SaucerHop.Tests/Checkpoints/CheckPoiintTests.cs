/*
 * Exercises how CheckPoiint stores return points, spends lives and moves the camera. Each test
 * builds its own Level, which creates the scene in code, loads it and runs one frame. The test
 * then drives the component with Touch for a trigger and Crash for a lost life, and reads back the
 * ship's position, the lights, the slots and the camera. Order matters: lives and slots carry over
 * from one call to the next, so each assertion depends on the touches and crashes before it.
 */
using System.Numerics;
using SaucerHop.Platform;

namespace SaucerHop.Tests.Checkpoints;

public class CheckPoiintTests
{
    /// <summary>
    /// One-pixel sprites suffice because the tests compare instances, not pictures. They are static
    /// so that the sprite given to the component is the very one the assertions name.
    /// </summary>
    static Sprite Look(string name) => new(name, 1, 1, new[] { Color.white });
    static readonly Sprite Off = Look("off"), Full = Look("full"), Medium = Look("medium"), Low = Look("low"), Lit = Look("lit");
    static readonly AudioClip Ding = new("ding", new float[8]), Back = new("back", new float[8]);

    static readonly Vector3 Start = new(-5, 1, 0);

    /// <summary>A level with the ship at <see cref="Start"/>, a camera, and checkpoints A, B, C, D at x = 10, 20, 30, 40.</summary>
    sealed class Level : LevelFixture
    {
        /// <summary>
        /// These fields are filled inside the scene callback below, hence the null! initialisers;
        /// they are set by the time the constructor returns.
        /// </summary>
        public CheckPoiint cp = null!;
        public readonly Dictionary<string, BoxCollider2D> points = new();
        public BoxCollider2D spawn = null!, spawn2 = null!, spawn5 = null!;
        public SceneObject launcher = null!, laserSound = null!;
        public SpriteRenderer marker5 = null!;
        public Camera camera = null!;

        public Level(float nivel = 2)
        {
            base.Level("L", nivel, s =>
            {
                var ship = s.FindWithTag("Player")!;
                ship.transform.position = Start;
                // Without gravity the ship stays where it is put while frames run, so positions
                // can be compared exactly.
                ship.GetComponent<Rigidbody2D>()!.gravityScale = 0;
                cp = ship.AddComponent<CheckPoiint>();
                cp.scriptNave = ship.GetComponent<Nave>();
                (cp.originalSprite, cp.fullLightSprite, cp.mediumLightSprite, cp.lowLightSprite) = (Off, Full, Medium, Low);
                (cp.clipSoundCheckpoint, cp.clipSoundRegresarCheckpoint) = (Ding, Back);
                // The camera targets have no depth. The tests expect the camera to keep its own z
                // of -10, so (18, 0) ends as (18, 0, -10).
                cp.targetPosition = new Vector2(18, 0);
                cp.targetPosition2 = new Vector2(36, 2);
                // Deliberately different from the Spawn2 trigger's own place at (32, 3), so a test
                // can tell which of the two became the start.
                cp.posicionAlTocarSpawn2 = new Vector3(33, 1, 0);
                cp.CheckpointEncendido = Lit;

                var cam = s.CreateObject("Main Camera");
                cam.transform.position = new Vector3(0, 0, -10);
                camera = cam.AddComponent<Camera>();

                foreach (var (name, x) in new[] { ("A", 10f), ("B", 20f), ("C", 30f), ("D", 40f) })
                {
                    var box = Trigger(s, name, "CheckPoint", x, 0);
                    box.sceneObject.AddComponent<SpriteRenderer>().sprite = Off;
                    points[name] = box;
                }
                spawn = Trigger(s, "Spawn", "NuevoSpawn", 15, 3);
                spawn2 = Trigger(s, "Spawn2", "NuevoSpawn2", 32, 3);
                spawn5 = Trigger(s, "Spawn5", "NuevoSpawnNivel5", 25, 4);
                launcher = s.CreateObject("Launcher");
                cp.generadorMisiles = launcher;
                laserSound = s.CreateObject("LaserSound");
                cp.sonidosLasersNivel3.Add(laserSound);
                marker5 = s.CreateObject("Marker5").AddComponent<SpriteRenderer>();
                cp.checkpointNivel5 = marker5;
            });
            Load("L");
            // One frame passes before a test touches anything, so the components have been through
            // their first step.
            Frames(1);
        }

        public void Touch(string name) => Touch(cp, points[name]);
        public void Touch(BoxCollider2D trigger) => Touch(cp, trigger);
        public Sprite? Light(string name) => points[name].GetComponent<SpriteRenderer>()!.sprite;
        public Vector3 ShipAt => cp.transform.position;
        public Vector3 At(string name) => points[name].transform.position;

        /// <summary>
        /// Takes one life. The ship is first thrown to (99, 99) and turned by half a radian, so a
        /// correct position and an upright ship afterwards can only come from ActualizarVidas.
        /// </summary>
        public void Crash()
        {
            cp.transform.position = new Vector3(99, 99, 0);
            cp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
            cp.ActualizarVidas();
            Assert.Equal(Quaternion.Identity, cp.transform.rotation);
        }
    }

    [Fact]
    public void Checkpoints_fill_the_slots_in_order_and_a_fourth_only_plays_the_sound()
    {
        using var l = new Level();
        foreach (var name in new[] { "A", "B", "C" }) l.Touch(name);
        Assert.Equal((l.points["A"].sceneObject, l.points["B"].sceneObject, l.points["C"].sceneObject), (l.cp.checkPoint1, l.cp.checkPoint2, l.cp.checkPoint3));
        // A taken checkpoint has its collider switched off, which keeps it from being taken again
        // while it holds a slot.
        Assert.All(new[] { "A", "B", "C" }, n => Assert.False(l.points[n].enabled));
        Assert.All(new[] { "A", "B", "C" }, n => Assert.Same(Full, l.Light(n)));
        Assert.Equal(l.At("C"), l.cp.posicionAIrse);

        var audio = l.cp.GetComponent<AudioSource>()!;
        // Touching C has already left Ding in the source. Clearing it makes the next assertion
        // prove that D played the sound itself.
        audio.clip = null;
        l.Touch("D");
        Assert.Same(Ding, audio.clip);
        // With the three slots full, D stays enabled and unlit, and the return point remains at C.
        Assert.True(l.points["D"].enabled);
        Assert.Same(Off, l.Light("D"));
        Assert.Equal(l.At("C"), l.cp.posicionAIrse);
    }

    [Fact]
    public void Three_crashes_dim_the_light_and_send_the_ship_one_checkpoint_back()
    {
        using var l = new Level();
        l.Touch("A");
        l.Touch("B");

        l.Crash();
        // Lives go 3, 2, 1 and the light at B goes full, medium, low; the ship keeps returning to
        // B while a life is left.
        Assert.Equal((l.At("B"), Medium, 2f), (l.ShipAt, l.Light("B"), l.cp.vidas));
        l.Crash();
        Assert.Equal((l.At("B"), Low, 1f), (l.ShipAt, l.Light("B"), l.cp.vidas));
        l.Crash();
        // The third crash uses the last life: B goes dark and frees its slot, the ship returns to
        // A, and lives are back at 3.
        Assert.Equal((l.At("A"), Off, Full, 3f), (l.ShipAt, l.Light("B"), l.Light("A"), l.cp.vidas));
        Assert.Same(Back, l.cp.GetComponent<AudioSource>()!.clip);
        Assert.True(l.points["B"].enabled);
        Assert.Null(l.cp.checkPoint2);

        // B's collider was enabled again by the step back, so B can be taken a second time and
        // starts at full light.
        l.Touch("B");
        Assert.Equal(l.points["B"].sceneObject, l.cp.checkPoint2);
        Assert.Same(Full, l.Light("B"));
    }

    [Fact]
    public void Running_out_at_the_third_checkpoint_steps_back_to_the_second_and_frees_the_third_slot()
    {
        using var l = new Level();
        foreach (var name in new[] { "A", "B", "C" }) l.Touch(name);
        // Three crashes use up the three lives granted at C, so exactly one step back happens,
        // from C to B.
        for (int i = 0; i < 3; i++) l.Crash();
        Assert.Equal((l.At("B"), Full, Off, Full), (l.ShipAt, l.Light("B"), l.Light("C"), l.Light("A")));
        Assert.Equal((l.points["A"].sceneObject, l.points["B"].sceneObject), (l.cp.checkPoint1, l.cp.checkPoint2));
        Assert.Null(l.cp.checkPoint3);
        Assert.True(l.points["C"].enabled);

        // The freed slot takes the next checkpoint touched, and the lights count down there.
        l.Touch("D");
        Assert.Equal(l.points["D"].sceneObject, l.cp.checkPoint3);
        // One crash after the refill costs the first of three lives, so D drops to medium while B,
        // no longer the current post, stays full.
        l.Crash();
        Assert.Equal((l.At("D"), Medium, Full), (l.ShipAt, l.Light("D"), l.Light("B")));
    }

    [Fact]
    public void Running_out_at_the_first_checkpoint_returns_to_the_start_and_frees_it()
    {
        using var l = new Level();
        l.Touch("A");
        for (int i = 0; i < 3; i++) l.Crash();
        // No earlier checkpoint exists to fall back on, so the return point becomes the position
        // the ship had when the level began.
        Assert.Equal((Start, Off, true), (l.ShipAt, l.Light("A"), l.points["A"].enabled));
        Assert.Null(l.cp.checkPoint1);
        Assert.Equal(Start, l.cp.posicionAIrse);
    }

    [Fact]
    public void Without_checkpoints_every_crash_returns_to_the_start_and_every_third_clears_NivelActual1()
    {
        using var l = new Level();
        var prefs = l.host.prefs;
        // The second round shows that the refilled lives count down from 3 again, rather than the
        // key being cleared once only.
        for (int round = 0; round < 2; round++)
        {
            prefs.SetInt("NivelActual1", 1);
            l.Crash();
            l.Crash();
            // The key must survive the first two crashes; the third, which uses the last life,
            // removes it.
            Assert.True(prefs.HasKey("NivelActual1"));
            Assert.Equal(Start, l.ShipAt);
            l.Crash();
            Assert.False(prefs.HasKey("NivelActual1"));
            Assert.Equal((Start, 3f), (l.ShipAt, l.cp.vidas));
        }
    }

    [Fact]
    public void A_spawn_trigger_with_one_life_left_still_steps_back_a_checkpoint()
    {
        using var l = new Level();
        l.Touch("A");
        l.Touch("B");
        l.Crash();
        l.Crash();
        // The trigger arrives with one life left and must not refill lives. It does set a new
        // return point, (33, 1, 0), yet the next crash is the third and has to lead to A instead.
        l.Touch(l.spawn2);
        Assert.Equal(1f, l.cp.vidas);
        l.Crash();
        Assert.Equal(l.At("A"), l.ShipAt);
    }

    [Fact]
    public void NuevoSpawn_moves_the_start_and_glides_the_camera_once()
    {
        using var l = new Level();
        var cam = l.camera.transform;
        l.Touch(l.spawn);
        var nave = l.Nave;
        Assert.True(nave.toqueNuevoSpawn);
        // Touching the trigger also switches off the missile launcher and the trigger's own
        // object.
        Assert.False(l.launcher.activeSelf);
        Assert.False(l.spawn.sceneObject.activeSelf);
        Assert.Equal(l.spawn.transform.position, l.cp.posicionInicialGuardada);
        Assert.Equal(l.spawn.transform.position, l.cp.posicionAIrse);

        // Halfway through its two seconds the eased camera is halfway there.
        l.Frames(60);
        // The glide runs from x = 0 to x = 18, so after 60 of its 120 frames the camera is at 9,
        // compared to two decimals.
        Assert.Equal(9f, cam.position.X, 2);
        Assert.Equal(-10f, cam.position.Z);
        Assert.False(l.cp.camaraEnPosicionNueva);
        // 130 frames in total pass the end of the glide by ten, so the camera must rest exactly on
        // its target.
        l.Frames(70);
        Assert.Equal(new Vector3(18, 0, -10), cam.position);
        Assert.True(l.cp.camaraEnPosicionNueva);

        // A later NuevoSpawn is ignored; a crash puts the camera back where the move ended.
        var other = l.spawn;
        // This is the same trigger, switched on again and moved to x = 50. If the second touch
        // counted, the stored start would move from (15, 3, 0) to (50, 0, 0).
        other.sceneObject.SetActive(true);
        other.transform.position = new Vector3(50, 0, 0);
        l.Touch(other);
        Assert.Equal(new Vector3(15, 3, 0), l.cp.posicionInicialGuardada);
        // An arbitrary place, so that finding the camera at (18, 0, -10) after the crash shows
        // that the crash put it there.
        cam.position = new Vector3(1, 2, 3);
        l.Crash();
        Assert.Equal(new Vector3(18, 0, -10), cam.position);
        Assert.Equal(new Vector3(15, 3, 0), l.ShipAt);
    }

    /// <summary>
    /// Level 3 and level 4 differ only in the laser sound: it is switched off in 3 and left on in
    /// 4. The start and the camera move in both.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(4f, true)]
    public void NuevoSpawn2_always_moves_the_start_and_silences_lasers_only_in_level_3(float nivel, bool soundsStay)
    {
        using var l = new Level(nivel);
        l.Touch(l.spawn);
        // Lets the first glide finish, so the second starts from a resting camera at (18, 0, -10).
        l.Frames(130);
        l.Touch(l.spawn2);
        // The start comes from posicionAlTocarSpawn2, not from the trigger's position at (32, 3).
        Assert.Equal(new Vector3(33, 1, 0), l.cp.posicionInicialGuardada);
        Assert.Equal(new Vector3(33, 1, 0), l.cp.posicionAIrse);
        Assert.Equal(soundsStay, l.laserSound.activeSelf);
        l.Frames(130);
        Assert.Equal(new Vector3(36, 2, -10), l.camera.transform.position);
        Assert.Equal(new Vector3(36, 2, -10), l.cp.nuevaPosicionCamara);
    }

    [Fact]
    public void The_level_5_trigger_lights_its_marker_without_moving_the_camera()
    {
        using var l = new Level(5);
        l.Touch(l.spawn5);
        Assert.True(l.cp.toqueSpawnNivel5 && l.Nave.toqueNuevoSpawn);
        Assert.Same(Lit, l.marker5.sprite);
        // Unlike NuevoSpawn, this trigger leaves the missile launcher on.
        Assert.True(l.launcher.activeSelf);
        Assert.Equal(new Vector3(25, 4, 0), l.cp.posicionAIrse);
        // As many frames as a full camera glide would need, so a move begun by mistake would show
        // in the next assertion.
        l.Frames(130);
        Assert.Equal(new Vector3(0, 0, -10), l.camera.transform.position);
        l.Crash();
        Assert.Equal(new Vector3(25, 4, 0), l.ShipAt);
    }
}
