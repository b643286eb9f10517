/*
 * Tests how a UI button turns mouse and touch input into a call of a method bound by name, and how
 * its look follows the pointer. Each test builds a Fixture, which sets up a host, a canvas, one
 * button and a Menu as the click target, then sends input in screen pixels and reads back
 * Menu.calls, the host's log or the draw commands. Menu records its calls as text, so one list
 * comparison checks the method chosen, the converted argument and the number of clicks. Disposing
 * the Fixture disposes its host.
 */
using System.Numerics;
using SaucerHop.Platform.Tests.Rendering;
using static SaucerHop.Platform.Tests.UI.UIBuild;

namespace SaucerHop.Platform.Tests.UI;

/// <summary>A component with the kinds of methods scene files bind buttons to.</summary>
public sealed class Menu : Component
{
    /// <summary>
    /// Fills in call order and is not cleared between clicks, so a test that clicks twice compares
    /// against the running total.
    /// </summary>
    public readonly List<string> calls = new();
    public void Play() => calls.Add("Play");
    public void Level(int n) => calls.Add($"Level {n}");
    public void Say(string text) => calls.Add($"Say {text}");
    public void Volume(float v) => calls.Add($"Volume {v}");
    public void Mute(bool on) => calls.Add($"Mute {on}");
    /// <summary>
    /// Overloaded so that the name alone does not decide the binding: a null argument must reach
    /// this one, and "opciones" the one that takes a string.
    /// </summary>
    public void Open() => calls.Add("Open");
    public void Open(string what) => calls.Add($"Open {what}");
    /// <summary>
    /// The text "broken" is what the failure test looks for in the log, so the two must change
    /// together.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("broken");
    /// <summary>
    /// Private by default, so binding to it must fail with the same message as a name that does not
    /// exist.
    /// </summary>
    void Hidden() => calls.Add("Hidden");
}

/// <summary>
/// A 200×100 button at the top left of a 1280×720 canvas: screen pixels 10..210 across and
/// 10..110 down from the top, so 620..710 up from the bottom as input reports positions.
/// </summary>
public class ButtonTests
{
    static readonly Vector2 Inside = new(60, 680);
    static readonly Vector2 Outside = new(60, 40);   // inside only if y were measured from the top

    sealed class Fixture : IDisposable
    {
        public readonly RenderHost t;
        public readonly Canvas canvas;
        public readonly Button button;
        public readonly Image image;
        public readonly Menu menu;

        /// <summary>
        /// The argument stays a string, as converting it to the parameter's type is part of what is
        /// tested. The defaults give a working "Play" button in a window the size of the canvas,
        /// scale 1.
        /// </summary>
        public Fixture(string method = "Play", string? argument = null, int width = 1280, int height = 720)
        {
            t = new RenderHost(width, height);
            menu = t.Object("UIManager").AddComponent<Menu>();
            canvas = Canvas(t);
            // Canvas y goes up, so the -10 moves the button down from the top edge.
            var rect = TopLeft(t, canvas, "Jugar", new(10, -10), new(200, 100));
            image = rect.sceneObject.AddComponent<Image>();
            button = rect.sceneObject.AddComponent<Button>();
            button.onClickTarget = menu;
            button.onClickMethod = method;
            button.onClickArgument = argument;
        }

        public List<string> calls => menu.calls;
        public void Dispose() => t.Dispose();
    }

    [Fact]
    public void MousePressAndReleaseInsideClicksOnce()
    {
        using var f = new Fixture();
        f.t.MouseDown(Inside);
        Assert.Empty(f.calls);                       // a press alone is not a click
        f.t.MouseHold(Inside + new Vector2(50, 0));
        f.t.MouseUp(Inside + new Vector2(100, 0));  // released elsewhere on the same button
        f.t.Frames(3);
        Assert.Equal(new[] { "Play" }, f.calls);
    }

    /// <summary>
    /// A click needs both ends on the button. The inside/outside row catches a button that fires on
    /// the press, the outside/inside row one that fires on a release whatever came before it.
    /// </summary>
    [Theory]
    [InlineData("outside", "outside")]
    [InlineData("inside", "outside")]
    [InlineData("outside", "inside")]
    public void NoClickUnlessPressedAndReleasedInside(string press, string release)
    {
        using var f = new Fixture();
        f.t.MouseDown(press == "inside" ? Inside : Outside);
        f.t.MouseUp(release == "inside" ? Inside : Outside);
        Assert.Empty(f.calls);
    }

    /// <summary>
    /// Tries two routes, pointer input and a direct call of Click(), since both must refuse in the
    /// same three states.
    /// </summary>
    [Theory]
    [InlineData("not interactable")]
    [InlineData("switched off")]
    [InlineData("object inactive")]
    public void NoClickOnAButtonThatCannotBeUsed(string why)
    {
        using var f = new Fixture();
        switch (why)
        {
            case "not interactable": f.button.interactable = false; break;
            case "switched off": f.button.enabled = false; break;
            default: f.button.sceneObject.SetActive(false); break;
        }
        f.t.Click(Inside);
        f.button.Click();
        Assert.Empty(f.calls);
    }

    [Fact]
    public void BecomingUnusableBetweenPressAndReleaseCancelsTheClick()
    {
        using var f = new Fixture();
        f.t.MouseDown(Inside);
        f.button.interactable = false;
        f.t.MouseUp(Inside);
        // Usable again before a full click, so the one recorded call belongs to that click. Had
        // the earlier release counted, the list would hold two.
        f.button.interactable = true;
        f.t.Click(Inside);
        Assert.Equal(new[] { "Play" }, f.calls);
    }

    [Fact]
    public void FirstTouchBeganAndEndedInsideClicks()
    {
        using var f = new Fixture();
        f.t.Touch(TouchPhase.Began, Inside);
        f.t.Touch(TouchPhase.Stationary, Inside);
        f.t.Touch(TouchPhase.Ended, Inside);
        Assert.Equal(new[] { "Play" }, f.calls);

        // Two gestures that must add nothing: one slides off before it ends, the other is
        // cancelled while still on the button. The count stays at the 1 from the touch above.
        f.t.Touch(TouchPhase.Began, Inside);
        f.t.Touch(TouchPhase.Moved, Outside);
        f.t.Touch(TouchPhase.Ended, Outside);
        f.t.Touch(TouchPhase.Began, Inside);
        f.t.Touch(TouchPhase.Canceled, Inside);
        Assert.Single(f.calls);
    }

    /// <summary>
    /// A null argument for an int parameter becomes 0 instead of an error, and "true" comes back as
    /// "True" because it was converted to a bool before being printed.
    /// </summary>
    [Theory]
    [InlineData("Play", null, "Play")]
    [InlineData("Level", "3", "Level 3")]
    [InlineData("Level", null, "Level 0")]
    [InlineData("Say", "hola", "Say hola")]
    [InlineData("Volume", "0.25", "Volume 0.25")]
    [InlineData("Mute", "true", "Mute True")]
    [InlineData("Open", null, "Open")]
    [InlineData("Open", "opciones", "Open opciones")]
    public void CallsTheBoundPublicMethodWithTheArgumentConverted(string method, string? argument, string expected)
    {
        using var f = new Fixture(method, argument);
        f.t.Click(Inside);
        Assert.Equal(new[] { expected }, f.calls);
    }

    /// <summary>
    /// The binding is tried by two clicks, yet exactly one error entry may exist, so a broken
    /// button does not fill the log.
    /// </summary>
    [Theory]
    [InlineData("Missing", null, "no public method 'Missing'")]
    [InlineData("Hidden", null, "no public method 'Hidden'")]
    [InlineData("Level", "three", "'three' is not a Int32")]
    public void AMethodThatCannotBeCalledIsReportedOnce(string method, string? argument, string message)
    {
        using var f = new Fixture(method, argument);
        f.t.Click(Inside);
        f.t.Click(Inside);
        Assert.Empty(f.calls);
        var error = Assert.Single(f.t.host.log.Entries, e => e.level == LogLevel.Error);
        Assert.Contains(message, error.message);
    }

    [Fact]
    public void AFailingMethodIsLoggedAndPlayGoesOn()
    {
        using var f = new Fixture("Fail");
        f.t.Click(Inside);
        Assert.Contains(f.t.host.log.Entries, e => e.level == LogLevel.Error && e.message.Contains("broken"));
        // Another frame must run without throwing, which shows the exception ended in the log and
        // did not stop the host.
        f.t.Frames(1);
    }

    [Fact]
    public void AnImageOnTopCatchesTheClick_UnlessItLetsThePointerThrough_OrBelongsToTheButton()
    {
        using var f = new Fixture();
        // Anchors from 0 to 1 with no size delta stretch the panel over the whole canvas. It is
        // created after the button, so it lies on top of it.
        var cover = Rect(f.t, f.canvas, "Panel", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).sceneObject.AddComponent<Image>();
        f.t.Click(Inside);
        Assert.Empty(f.calls);

        cover.raycastTarget = false;
        f.t.Click(Inside);
        Assert.Single(f.calls);

        // An icon drawn over the button, as its child, still clicks the button.
        cover.sceneObject.SetActive(false);
        Centered(f.t, f.button, "Icon", default, new(50, 50)).sceneObject.AddComponent<Image>();
        // The icon is centred on the button at (110, 660) and reaches 635..685 up, so this point
        // hits the icon first.
        f.t.Click(new Vector2(110, 665));
        Assert.Equal(2, f.calls.Count);
    }

    [Fact]
    public void ClicksMapThroughTheLetterbox()
    {
        // 1000×1000: scale 0.78125, bars of 218.75 above and below.
        using var f = new Fixture(width: 1000, height: 1000);
        // The middle of the button, 100 across and 50 down inside it at most: x = 88.125 and y =
        // 742.1875 up from the bottom.
        f.t.Click(new Vector2(10 + 100 * 0.78125f, 1000 - 218.75f - 50 * 0.78125f));
        Assert.Single(f.calls);
        // Here (60, 680) is 320 px from the top, 101.25 below the bar, or 129.6 canvas units down.
        // The button ends at 110, so this misses and the count stays 1.
        f.t.Click(Inside); // where the button would be without the letterbox
        Assert.Single(f.calls);
    }

    [Fact]
    public void ABlockingOverlayKeepsThePointerFromButtons()
    {
        using var f = new Fixture();
        var card = new Card();
        RenderCollector.Overlays(f.t.host).Add(card);
        f.t.Click(Inside);
        Assert.Empty(f.calls);
        // The card stays registered and still says it blocks input, so hiding it is what lets the
        // click through.
        card.visible = false;
        f.t.Click(Inside);
        Assert.Single(f.calls);
    }

    sealed class Card : IOverlay
    {
        public bool visible { get; set; } = true;
        public bool blocksInput => true;
        public void Draw(GameHost host, DrawList list) { }
    }

    [Fact]
    public void LookFollowsThePointer_AndTintsTheImage()
    {
        using var f = new Fixture();
        f.image.color = new Color(1, 1, 1, 0.5f);
        // Builds a fresh draw list at each call and insists on one command, the button's image, so
        // the colour read is the tinted one.
        Color Drawn() => Assert.Single(f.t.Draw().commands).color;

        Assert.Equal(ButtonLook.Normal, f.button.look);
        f.t.MouseMove(Inside);
        Assert.Equal(ButtonLook.Hover, f.button.look);
        Assert.Equal(f.button.hoverColor.WithAlpha(0.5f), Drawn());
        f.t.MouseDown(Inside);
        Assert.Equal(ButtonLook.Pressed, f.button.look);
        Assert.Equal(f.button.pressedColor.WithAlpha(0.5f), Drawn());
        // Dragging off while still holding drops the pressed look at once, before the release.
        f.t.MouseHold(Outside);
        Assert.Equal(ButtonLook.Normal, f.button.look);
        f.t.MouseUp(Outside);
        f.button.interactable = false;
        // Read with no frame in between, so the look must follow interactable directly and not
        // wait for the next update.
        Assert.Equal(ButtonLook.Disabled, f.button.look);
        Assert.Equal(f.button.disabledColor * f.image.color, Drawn());
        f.t.MouseMove(Inside);
        Assert.Equal(ButtonLook.Disabled, f.button.look);
    }
}
