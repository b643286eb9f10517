/*
 * Loads the shipped scenes and checks the links that game code follows without a null test, so a
 * gap shows up here and not as a crash in play. One test validates all content; the other starts
 * each level listed in Levels, runs one frame and walks through ship, camera, progress store,
 * animators, templates, HUD, checkpoints, zones and goal. The helpers Component and States fail
 * with the name of whatever is missing. OneShot also advances the running scene, so the order of
 * the checks matters.
 */
using SaucerHop.Platform;
using SaucerHop.Tests.Play;

namespace SaucerHop.Tests.Content;

/// <summary>
/// Every shipped scene loads without a content error, and every level scene carries what the
/// game code uses without testing for it. Later levels are checked by adding a row.
/// </summary>
public sealed class SceneContentTests : IDisposable
{
    readonly ShippedGame game = new();
    public void Dispose() => game.Dispose();

    /// <summary>Level scene, its level number, whether it is the first level, its checkpoint count.</summary>
    public static TheoryData<string, float, bool, int> Levels => new()
    {
        { "Nivel 1", 1f, true, 3 },
    };

    [Fact]
    public void Every_shipped_scene_validates_and_the_goal_can_reach_the_menu()
    {
        var errors = game.content.ValidateAll();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.Contains("Menu", game.content.SceneNames);
        foreach (var (name, _, _, _) in LevelRows())
            Assert.Contains(name, game.content.SceneNames);
    }

    /// <summary>
    /// Unpacks the theory rows into tuples, so the validation test and the level test share one
    /// table.
    /// </summary>
    static IEnumerable<(string, float, bool, int)> LevelRows()
    {
        foreach (var row in Levels)
            yield return row.Data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_scene_links_everything_the_ship_uses_unchecked(string scene, float level, bool firstLevel, int checkpoints)
    {
        var host = game.Start(scene);
        host.Step(); // set-up hooks fetch their partners
        var s = host.scene;

        var players = s.FindObjectsWithTag("Player");
        // Exactly one object may carry the tag, since code that finds the player by tag would
        // otherwise depend on which came first.
        var ship = Assert.Single(players);
        var nave = Component<Nave>(ship);
        var body = Component<Rigidbody2D>(ship);
        Assert.Equal(RigidbodyType2D.Dynamic, body.bodyType);
        Assert.Equal(2f, body.gravityScale); // the value the zones restore
        Assert.True(body.freezeRotation);
        // The ship has a single collider and it is solid: it must bump into things, while the
        // zones are the triggers.
        Assert.False(Assert.Single(ship.GetComponents<Collider2D>()).isTrigger);
        Assert.NotNull(Component<SpriteRenderer>(ship).sprite);
        Component<AudioSource>(ship);
        var checkpoint = Component<CheckPoiint>(ship);

        // The camera that follows and shakes.
        var camera = Assert.Single(s.FindObjectsWithTag("MainCamera"));
        // The tagged object and the scene's main camera have to be the same, as the two are looked
        // up in different ways.
        Assert.Same(camera, s.mainCamera!.sceneObject);
        var camara = Component<Camara>(camera);
        Assert.Same(camara, nave.camaraScript);
        Assert.Same(ship, camara.player);
        Assert.True(camara.seguirJugador);

        // The progress store for this level.
        var store = Component<ControladorDatosJuego>(Assert.Single(s.FindObjectsWithTag("ControladorDatos")));
        // The level number in the store must agree with the row, and the next line checks that the
        // ship uses this same store.
        Assert.Equal(level, store.nivelActualParaElBoss);
        Assert.Same(store, nave.controladorDatosJuegoScript);

        // Animators and their states.
        States(nave.animatorNextLevel, "NextLevelOpen", "NextLevel");
        var cover = nave.animatorNextLevel!.transform.Find("Cover");
        Assert.NotNull(cover);
        Component<Image>(cover!.sceneObject);
        Assert.Equal(firstLevel, nave.estoyEnElPrimerNivel);
        if (firstLevel)
        {
            // Only the first level needs the boss and arrow animators, so later rows are not asked
            // for them.
            States(nave.animatorBoss, "Nivel 1 Idle", "Idle", "Nivel 1");
            Assert.NotNull(nave.animatorFlechas);
        }

        // Templates the ship creates: each makes a sound or a burst and removes itself.
        OneShot(host, nave.soundJumpPrefab, sound: true);
        OneShot(host, nave.soundJumpMiniaturaPrefab, sound: true);
        OneShot(host, nave.soundDeathPrefab, sound: true);
        OneShot(host, nave.soundAceleradorPrefab, sound: true);
        OneShot(host, nave.soundSecrect, sound: true);
        OneShot(host, nave.soundShootMisil, sound: true);
        OneShot(host, nave.particlePrefab, sound: false);

        // HUD, goal sprites and the power-up renderers a crash hides.
        Assert.NotNull(nave.textoDeaths);
        Assert.NotNull(nave.textoCronometro);
        Assert.NotNull(nave.textoDeADS);
        Assert.True(nave.muertesParaUnAD > 0, "an ad threshold of 0 shows an ad at every frame");
        var button = nave.botonMenu;
        Assert.NotNull(button);
        // The button finds its method by name, so both target and text are checked; nameof makes a
        // rename of Menu break the test along with the content.
        Assert.Same(nave, button!.onClickTarget);
        Assert.Equal(nameof(Nave.Menu), button.onClickMethod);
        Assert.True(nave.spritesAnimacionNaveMeta.Count >= 2);
        Assert.All(nave.spritesAnimacionNaveMeta, Assert.NotNull);
        Assert.NotNull(nave.puntoMisil1);
        Assert.NotNull(nave.puntoMisil2);
        Assert.NotNull(nave.puntoMisil3);
        Assert.NotNull(nave.cañoncitoMisil);

        // Checkpoints: the ship's lights and sound, and the posts themselves.
        Assert.Same(nave, checkpoint.scriptNave);
        var lights = new[] { checkpoint.originalSprite, checkpoint.fullLightSprite, checkpoint.mediumLightSprite, checkpoint.lowLightSprite };
        Assert.All(lights, Assert.NotNull);
        // Four different sprites are required, because two equal ones would make two light levels
        // look the same to the player.
        Assert.Equal(4, lights.Distinct().Count());
        Assert.NotNull(checkpoint.clipSoundCheckpoint);
        var posts = s.FindObjectsWithTag("CheckPoint");
        Assert.Equal(checkpoints, posts.Length);
        foreach (var post in posts)
        {
            Assert.True(Component<BoxCollider2D>(post).isTrigger);
            // Posts start with the very sprite that the ship puts back when a checkpoint is lost,
            // so a freed post looks untouched.
            Assert.Same(checkpoint.originalSprite, Component<SpriteRenderer>(post).sprite);
        }
        foreach (var spawn in s.FindObjectsWithTag("NuevoSpawn"))
        {
            Assert.True(Component<BoxCollider2D>(spawn).isTrigger);
            // A camera target of (0, 0) counts as not set here, so a level with this trigger needs
            // some other target.
            Assert.NotEqual(default, checkpoint.targetPosition);
        }

        // The marker and its lit sprite are needed only in a level that contains this trigger.
        if (s.FindObjectsWithTag("NuevoSpawnNivel5").Length > 0)
        {
            Assert.NotNull(checkpoint.checkpointNivel5);
            Assert.NotNull(checkpoint.CheckpointEncendido);
        }
        if (level == 3)
            Assert.All(checkpoint.sonidosLasersNivel3, o => Assert.True(o != null));

        // Zones the ship reacts to.
        foreach (var lane in s.FindObjectsWithTag("Velocidad"))
        {
            Assert.True(Component<Collider2D>(lane).isTrigger);
            // The lane's speed replaces the ship's own, so zero would stop the ship inside the
            // lane.
            Assert.True(Component<Acelerador>(lane).velocidadAcelerador > 0);
        }
        foreach (var secret in s.FindObjectsWithTag("Secreto"))
        {
            Assert.True(Component<BoxCollider2D>(secret).isTrigger);
            Component<SpriteRenderer>(secret);
        }

        // The goal (hidden at the start where a boss switches it on).
        var goal = Assert.Single(s.FindObjectsOfType<Meta>(includeInactive: true)).sceneObject;
        // The goal is found by its component, hidden or not, and must carry the tag as well.
        Assert.Equal("Finish", goal.tag);
        Assert.True(Component<Collider2D>(goal).isTrigger);
        Assert.NotNull(Component<AudioSource>(goal).clip);

        // The golden ship, when the level has one.
        foreach (var bot in s.FindObjectsOfType<NaveBot>())
        {
            Assert.True(Component<BoxCollider2D>(bot.sceneObject).isTrigger);
            Assert.NotNull(Component<AudioSource>(bot.sceneObject).clip);
            OneShot(host, bot.particulasPickup, sound: false);
        }

        // Nothing complained while the scene started.
        Assert.DoesNotContain(host.log.Entries, e => e.level == LogLevel.Error && !e.message.StartsWith("Interstitial"));
    }

    /// <summary>
    /// Gets a component that has to be there. A missing one fails with the object's and the type's
    /// name, which a plain null check would not tell, so some calls ignore the result.
    /// </summary>
    static T Component<T>(SceneObject o) where T : class
    {
        var c = o.GetComponent<T>();
        Assert.True(c != null, $"{o.name} has no {typeof(T).Name}");
        return c!;
    }

    /// <summary>
    /// Checks the states one by one, so the failure names the animation and the first state it
    /// lacks.
    /// </summary>
    static void States(Animator? animator, params string[] states)
    {
        Assert.NotNull(animator);
        Assert.NotNull(animator!.controller);
        foreach (var state in states)
            Assert.True(animator.controller!.HasState(state), $"{animator.controller.name} has no state \"{state}\"");
    }

    /// <summary>A copy plays its clip at once (or bursts) and is gone soon after the clip ends.</summary>
    static void OneShot(GameHost host, Template? template, bool sound)
    {
        // The template must create an object that starts by itself and carries its own removal
        // timer, since nothing else is asked to clean it up.
        Assert.NotNull(template);
        var copy = host.scene.Instantiate(template!, new System.Numerics.Vector3(0, 0, 0), System.Numerics.Quaternion.Identity);
        var destroy = Component<DestroyObject>(copy);
        float lasts = 0.2f;
        if (sound)
        {
            var audio = Component<AudioSource>(copy);
            Assert.True(audio.playOnAwake, $"{template!.name} does not play on awake");
            Assert.NotNull(audio.clip);
            lasts = audio.clip!.length;
        }
        else
        {
            Assert.True(Component<ParticleSystem>(copy).playOnAwake);
            // For a burst, the particles' lifetime takes the place of the clip's length.
            lasts = Component<ParticleSystem>(copy).lifetime;
        }
        // A shorter timer would cut the effect off; one more than a second longer would leave
        // finished objects lying about.
        Assert.InRange(destroy.TimeDestroy, lasts, lasts + 1f);
        // Turns the timer into frames at 60 per second, with a tenth of a second and one frame to
        // spare: 1 s gives 66 + 1 = 67 frames.
        int frames = (int)MathF.Ceiling((destroy.TimeDestroy + 0.1f) * 60f) + 1;
        // These steps run the whole level, not just the copy, so checks made after this call see a
        // scene that has played on.
        for (int i = 0; i < frames; i++) host.Step();
        // The variable still holds a reference; the comparison is true because SceneObject treats
        // a destroyed object as equal to null. Assert.Null would look at the reference and fail.
        Assert.True(copy == null, $"{template!.name} is still there after {destroy.TimeDestroy} s");
    }
}
