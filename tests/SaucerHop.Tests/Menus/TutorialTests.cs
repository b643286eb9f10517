/*
 * Drives the tutorial of the first level with made-up clicks and keys, or by calling its trigger
 * hooks directly where flying there would add nothing. The constructor loads the level and runs
 * one frame, so that set-up is done before a test looks at Tutorial and Nave, which sit on the
 * same object. The tutorial goes from a right tap, through a left tap allowed a second later, to
 * four guide points, the last of which dismisses the hint. Tests that start midway set the flags
 * and points which the earlier steps would have left.
 */
using System.Numerics;
using SaucerHop.Platform;
using SaucerHop.Tests.Play;
using SaucerHop.Tests.Support;

namespace SaucerHop.Tests.Menus;

/// <summary>The tutorial of the shipped "Nivel 1": its two-step start, the guide points and the hint figure.</summary>
public sealed class TutorialTests : IDisposable
{
    readonly ShippedGame game = new();
    readonly FrameInput input = new();
    readonly GameHost host;
    readonly Tutorial tutorial;
    readonly Nave nave;

    public TutorialTests()
    {
        host = game.Start("Nivel 1");
        host.Step();
        tutorial = host.scene.FindObjectOfType<Tutorial>()!;
        nave = tutorial.GetComponent<Nave>()!;
    }

    public void Dispose() => game.Dispose();

    void Step(int frames = 1) { for (int i = 0; i < frames; i++) host.Step(input); }

    /// <summary>A click at a fraction of the screen's width, halfway up.</summary>
    void Click(float x)
    {
        // The fraction decides the side: 0.1 is a left tap, 0.9 a right tap and 0.5 the exact
        // middle.
        input.Mouse(x * host.screen.width, host.screen.height / 2f, held: true, pressed: true);
        Step();
    }

    Vector2 Velocity => nave.rb!.velocity;
    /// <summary>
    /// Points count from 1 here and from 0 in the list, so Point(1) is puntosASeguir[0].
    /// </summary>
    SceneObject Point(int n) => tutorial.puntosASeguir[n - 1];
    SceneObject Hint => tutorial.comoJugarCelular!;

    [Fact]
    public void The_ship_starts_with_left_hops_refused_and_a_left_press_before_any_right_one_does_nothing()
    {
        // True means that the side is blocked, not that it may be used.
        Assert.True(nave.tutorialMoverseIzquierda);
        Assert.Equal(4, tutorial.puntosASeguir.Count);
        Assert.All(tutorial.puntosASeguir, p => Assert.False(p.activeSelf));
        // Tries the key and then a click, since either could start a hop.
        input.Key(KeyCode.LeftArrow);
        Step();
        Click(0.1f);
        Step(5);
        Assert.Equal(Vector2.Zero, Velocity);
        Assert.False(tutorial.hizoIzquierda || tutorial.puedeHacerIzquierda);
        Assert.True(tutorial.primeraFase);
    }

    [Fact]
    public void A_right_tap_hops_then_blocks_right_and_a_second_later_opens_the_left_with_the_hint_mirrored()
    {
        Click(0.9f);
        Assert.Equal(2f, Velocity.X); // the ship's hook runs first: the first tap hops
        Assert.True(nave.tutorialMoverseDerecha);
        Assert.True(tutorial.hizoDerecha);
        Step(20);
        Click(0.9f); // a second right tap within the second: refused, and the call is scheduled again
        // A hop sets the upward speed to 5, so a value under 4 shows that gravity has been slowing
        // the first hop and no second one began.
        Assert.True(Velocity.Y < 4f);
        // Frames since the first tap: 20, 1 for the second click and 38 make 59, just short of the
        // second. The two frames that follow make 61 and pass it.
        Step(38);
        Assert.False(tutorial.puedeHacerIzquierda);
        Step(2);
        Assert.True(tutorial.puedeHacerIzquierda);
        Assert.False(nave.tutorialMoverseIzquierda);
        Assert.True(Hint.GetComponent<SpriteRenderer>()!.flipX);
        // The second tap came 21 frames after the first, so its call is due at about frame 81;
        // these steps run from 61 to 91.
        Step(30); // the second scheduled call changes nothing more
        Assert.True(tutorial.puedeHacerIzquierda && tutorial.primeraFase);

        // A left tap hops left, unblocks right, ends the first step and shows the first point.
        Click(0.1f);
        Assert.Equal(-2f, Velocity.X);
        Assert.False(tutorial.primeraFase);
        Assert.False(nave.tutorialMoverseDerecha);
        Assert.True(tutorial.hizoIzquierda);
        Assert.True(Point(1).activeSelf);
        Assert.Equal("ComoJugarSaltar", Hint.GetComponent<Animator>()!.currentState);
        Assert.False(Hint.GetComponent<SpriteRenderer>()!.flipX);
        Assert.Equal(new Vector3(4.66f, 0, 0), tutorial.posicionInicial);
        Step();
        Assert.Equal(4.66f, Hint.transform.position.X, 0.001f);
    }

    [Fact]
    public void A_tap_on_world_x_zero_counts_for_neither_side_and_keys_count_like_taps()
    {
        // The middle of the screen is world x 0 only while the camera stands at x 0, so this is
        // checked before the click.
        Assert.Equal(0f, host.scene.mainCamera!.transform.position.X);
        Click(0.5f);
        Assert.False(tutorial.hizoDerecha || tutorial.hizoIzquierda);
        input.Key(KeyCode.D);
        Step();
        Assert.True(tutorial.hizoDerecha && nave.tutorialMoverseDerecha);
        // Waits out the second that has to pass before a left press counts.
        Step(61);
        input.Key(KeyCode.A);
        Step();
        Assert.False(tutorial.primeraFase);
    }

    /// <summary>
    /// Counts the burst objects still alive. The test that uses it runs no frames between triggers,
    /// so none has time to expire and the count equals the points reached.
    /// </summary>
    int Bursts => host.scene.Objects.Count(o => o.name == "GuidePoint" && !o.IsDestroyed);

    [Fact]
    public void Each_guide_point_reached_switches_itself_off_and_the_next_on_with_a_burst()
    {
        // Stands in for the two taps: the first step is over and the first point is showing.
        tutorial.primeraFase = false;
        Point(1).SetActive(true);
        Hooks.TriggerEnter(tutorial, Point(1).GetComponent<BoxCollider2D>()!);
        Assert.Equal((false, true), (Point(1).activeSelf, Point(2).activeSelf));
        Assert.Equal(1, Bursts);

        Hooks.TriggerEnter(tutorial, Point(2).GetComponent<BoxCollider2D>()!);
        Assert.Equal((false, true), (Point(2).activeSelf, Point(3).activeSelf));
        // Reaching the second point moves the hint to the opposite side, from x 4.66 to -4.66.
        Assert.Equal(new Vector3(-4.66f, 0, 0), tutorial.posicionInicial);
        Assert.Equal(-4.66f, Hint.transform.localPosition.X, 0.001f);

        Hooks.TriggerEnter(tutorial, Point(3).GetComponent<BoxCollider2D>()!);
        Assert.Equal((false, true), (Point(3).activeSelf, Point(4).activeSelf));
        Assert.Equal(3, Bursts);

        // Anything else the ship flies through is ignored.
        var ground = host.scene.FindObjectsWithTag("Suelo")[0].GetComponent<Collider2D>()!;
        Hooks.TriggerEnter(tutorial, ground);
        Assert.True(Point(4).activeSelf);
        Assert.Equal(3, Bursts);
    }

    [Fact]
    public void The_last_point_lets_the_hint_fade_out_a_second_later()
    {
        Point(4).SetActive(true);
        // The last point has its own component, so the hook is called on the point with the ship's
        // collider, the other way round from the points before it.
        Hooks.TriggerEnter(Point(4).GetComponent<FinDelTutorial>()!, nave.GetComponent<Collider2D>()!);
        Assert.False(Point(4).activeSelf);
        // 59 frames stop just short of the one-second delay, and two more pass it.
        Step(59);
        Assert.NotEqual("ComojugarDesaparecer", Hint.GetComponent<Animator>()!.currentState);
        Step(2);
        Assert.Equal("ComojugarDesaparecer", Hint.GetComponent<Animator>()!.currentState);
        // Leaves time for the fade to play out, after which the hint is switched off.
        Step(40);
        Assert.False(Hint.activeSelf);
        var text = host.scene.FindObjectOfType<TextoTutorial>()!.GetComponent<Label>()!;
        Assert.Equal("", text.text);

        // Once gone, the two entry points for animation events do nothing more.
        tutorial.AnimacionDesaparecer();
        tutorial.Desaparecer();
        Assert.False(Hint.activeSelf);
    }

    [Theory]
    [InlineData(null, "Tap the right side of the screen (or D) to hop right")]
    [InlineData("Portugués", "Toque no lado direito da tela (ou D) para pular para a direita")]
    public void The_line_of_text_says_what_to_do_in_the_stored_language(string? language, string first)
    {
        // Needs a host of its own: the constructor's has already loaded the level, and the
        // language must be stored before that.
        var h = game.Host();
        if (language != null) h.prefs.SetString("IdiomaSeleccionado", language);
        h.scenes.LoadNow("Nivel 1");
        h.Step();
        var label = h.scene.FindObjectOfType<TextoTutorial>()!.GetComponent<Label>()!;
        Assert.Equal(first, label.text);
        var t = h.scene.FindObjectOfType<Tutorial>()!;
        t.puedeHacerIzquierda = true;
        h.Step();
        // With no stored language the empty string picks the English column, which is also what
        // the label shows.
        Assert.Equal(h.texts.Get("tutorial.tocaIzquierda", Idioma.Columna(language ?? "")), label.text);
        // puedeHacerIzquierda is still true here, so this also shows that the end of the first
        // step takes precedence over it in choosing the text.
        t.primeraFase = false;
        h.Step();
        Assert.Equal(h.texts.Get("tutorial.sigueLosPuntos", Idioma.Columna(language ?? "")), label.text);
    }
}
