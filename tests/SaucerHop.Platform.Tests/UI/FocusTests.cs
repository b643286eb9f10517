/*
 * Tests keyboard and pad focus on a navigable canvas: how it first appears, moves, presses
 * buttons, hides and is drawn. The constructor builds the grid and xUnit makes a new instance for
 * each test case, so a test may disable buttons or change the canvas freely. Tests send keys
 * through the host, then read Focused to see where the focus is and menu.calls to see what was
 * pressed. A button calls Say with its own name, so "Say B" identifies the button.
 */
using SaucerHop.Testing;
using System.Numerics;
using SaucerHop.Platform.Tests.Rendering;
using static SaucerHop.Platform.Tests.UI.UIBuild;

namespace SaucerHop.Platform.Tests.UI;

/// <summary>
/// Keyboard focus on a navigable canvas: a grid of buttons 200 × 100 in two rows of three
/// (A B C over D E F), and a wide "Back" button below them that Escape presses.
/// </summary>
public sealed class FocusTests : IDisposable
{
    readonly RenderHost t = new();
    readonly Menu menu;
    readonly Canvas canvas;
    /// <summary>
    /// Keyed by the name that is also the button's click argument, so names must differ or the
    /// later button replaces the earlier one here.
    /// </summary>
    readonly Dictionary<string, Button> buttons = new();

    public FocusTests()
    {
        menu = t.Object("UIManager").AddComponent<Menu>();
        canvas = Canvas(t);
        canvas.navigable = true;
        string[] names = ["A", "B", "C", "D", "E", "F"];
        // i % 3 picks the column (-250, 0, 250) and i / 3 the row (100, -50). For "E", i = 4 gives
        // (0, -50). Creation order matches reading order.
        for (int i = 0; i < names.Length; i++)
            Add(names[i], new Vector2(-250 + 250 * (i % 3), 100 - 150 * (i / 3)), new Vector2(200, 100));
        Add("Back", new Vector2(0, -250), new Vector2(600, 80)).cancel = true;
        t.Frames(1);
    }

    Button Add(string name, Vector2 at, Vector2 size, Canvas? on = null)
    {
        var rect = Centered(t, on ?? canvas, name, at, size);
        rect.sceneObject.AddComponent<Image>();
        var b = rect.sceneObject.AddComponent<Button>();
        b.onClickTarget = menu;
        b.onClickMethod = "Say";
        b.onClickArgument = name;
        buttons[name] = b;
        return b;
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Null when nothing is focused, since the default pair has a null key. SingleOrDefault throws
    /// if two buttons claim the focus, so reading this also checks that there is at most one.
    /// </summary>
    string? Focused => buttons.SingleOrDefault(kv => kv.Value.isFocused).Key;

    void Keys(params KeyCode[] keys) { foreach (var k in keys) t.Key(k); }

    [Fact]
    public void Tab_walks_the_buttons_in_reading_order_and_wraps_and_shift_tab_walks_back()
    {
        Assert.Null(Focused);
        var seen = new List<string?>();
        // Eight presses for seven buttons: the first shows the focus on A and the eighth wraps
        // back to it.
        for (int i = 0; i < 8; i++) { t.Key(KeyCode.Tab); seen.Add(Focused); }
        Assert.Equal(["A", "B", "C", "D", "E", "F", "Back", "A"], seen);
        t.Key(KeyCode.Tab, shift: true);
        Assert.Equal("Back", Focused);
        t.Key(KeyCode.Tab, shift: true);
        Assert.Equal("F", Focused);
        // Moving the focus must not press anything on the way.
        Assert.Empty(menu.calls);
    }

    // From a focused button, a key, and where the focus goes; a key with nothing that way keeps it.
    [Theory]
    [InlineData("A", KeyCode.RightArrow, "B")]
    [InlineData("B", KeyCode.DownArrow, "E")]
    [InlineData("E", KeyCode.DownArrow, "Back")]
    [InlineData("Back", KeyCode.UpArrow, "E")]
    [InlineData("F", KeyCode.LeftArrow, "E")]
    [InlineData("A", KeyCode.LeftArrow, "A")]
    [InlineData("C", KeyCode.UpArrow, "C")]
    public void Arrows_move_to_the_nearest_button_that_way(string from, KeyCode key, string to)
    {
        // Tab reaches all seven buttons and wraps, so the walk ends as long as the starting name
        // is one of them. Unlike Tab, arrows do not wrap: left from A stays on A.
        t.Key(KeyCode.Tab);
        while (Focused != from) t.Key(KeyCode.Tab);
        t.Key(key);
        Assert.Equal(to, Focused);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void The_first_press_shows_the_focus_and_the_next_presses_the_focused_button(KeyCode press)
    {
        // With no focus shown, the key is spent on showing it at A, so a player does not press a
        // button that was not marked.
        t.Key(press);
        Assert.Equal("A", Focused);
        Assert.Empty(menu.calls);
        Keys(KeyCode.RightArrow, press);
        Assert.Equal(["Say B"], menu.calls);
    }

    [Fact]
    public void Escape_presses_the_cancel_button_with_or_without_a_focus()
    {
        t.Key(KeyCode.Escape);
        // Tab puts the focus on A, yet Escape still presses Back and not the focused button.
        Keys(KeyCode.Tab, KeyCode.Escape);
        Assert.Equal(["Say Back", "Say Back"], menu.calls);
    }

    [Fact]
    public void Buttons_that_cannot_be_used_are_skipped_and_a_focus_that_goes_away_moves_to_the_nearest()
    {
        // One button is merely not interactable and the other's object is inactive; Tab must pass
        // over both.
        buttons["B"].interactable = false;
        buttons["D"].sceneObject.SetActive(false);
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++) { t.Key(KeyCode.Tab); seen.Add(Focused); }
        Assert.Equal(["A", "C", "E", "F", "Back"], seen);

        t.Key(KeyCode.UpArrow); // Back to E
        Assert.Equal("E", Focused);
        buttons["E"].sceneObject.SetActive(false);
        // The focus is moved while a frame runs, so one is needed before the check. Between
        // centres, Back is 200 from E, F is 250, and A and C about 292; B, at 150, is out because
        // it cannot be used.
        t.Frames(1);
        Assert.Equal("Back", Focused); // 150 px below, nearer than A, C or F
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_until_the_next_key()
    {
        Keys(KeyCode.Tab, KeyCode.Tab);
        Assert.Equal("B", Focused);
        // A corner of the window with no button under it, so the press hides the focus without
        // clicking anything.
        t.MouseDown(new Vector2(5, 5));
        t.MouseUp(new Vector2(5, 5));
        Assert.Null(Focused);
        t.Key(KeyCode.Return); // shows it again where it was, pressing nothing
        Assert.Equal("B", Focused);
        Assert.Empty(menu.calls);
    }

    [Fact]
    public void The_pad_drives_the_same_focus()
    {
        // The first move shows the focus at A, as a key does. Then right goes to B and down to E,
        // pad A presses it, and pad B acts like Escape.
        t.Pad(PadButton.DpadDown);
        Assert.Equal("A", Focused);
        t.Pad(PadButton.LeftStickRight);
        t.Pad(PadButton.DpadDown);
        Assert.Equal("E", Focused);
        t.Pad(PadButton.A);
        t.Pad(PadButton.B);
        Assert.Equal(["Say E", "Say Back"], menu.calls);
    }

    [Fact]
    public void The_canvas_can_name_the_button_the_first_move_focuses()
    {
        canvas.firstFocus = buttons["E"];
        t.Key(KeyCode.Tab);
        Assert.Equal("E", Focused);
        // Tab goes on in reading order from the named button instead of starting again at A.
        t.Key(KeyCode.Tab);
        Assert.Equal("F", Focused);
    }

    [Fact]
    public void A_canvas_that_is_not_navigable_takes_no_focus()
    {
        canvas.navigable = false;
        // Covers showing, pressing and cancelling: even Escape must leave the Back button alone.
        Keys(KeyCode.Tab, KeyCode.Return, KeyCode.Escape);
        Assert.Null(Focused);
        Assert.Empty(menu.calls);
    }

    [Fact]
    public void The_focus_frame_is_drawn_over_the_button_and_its_label_and_under_a_higher_canvas()
    {
        var label = Centered(t, buttons["A"], "Texto", Vector2.Zero, new Vector2(200, 100)).sceneObject.AddComponent<Label>();
        label.text = "A";
        var cover = Canvas(t, sortingOrder: 5, name: "Cover");
        Centered(t, cover, "Sheet", Vector2.Zero, new Vector2(100, 100)).sceneObject.AddComponent<Image>().color = Color.red;
        // The frame must be absent before the first key, or finding it later would prove nothing.
        Assert.DoesNotContain(t.Draw().commands, IsFrame);

        t.Key(KeyCode.Tab);
        var commands = t.Draw().commands;
        var frame = commands.Select((c, i) => (c, i)).Where(x => IsFrame(x.c)).ToList();
        Assert.Equal(4, frame.Count);
        int text = commands.FindIndex(c => c.kind == DrawKind.Text && c.text == "A");
        int sheet = commands.FindIndex(c => c.color == Color.red);
        // Later commands are drawn on top, so the frame's four bars must come after the label's
        // text and before the sheet of the canvas with order 5.
        Assert.True(frame.All(x => x.i > text && x.i < sheet));
        // Just outside the button: screen 290..490 across, 210..310 down from the top.
        var top = frame.Select(x => x.c).Single(c => c.size.X > c.size.Y && c.center.Y < 260);
        // The bar is 4 thick and lies outside the edge at 210, so its centre is 208. It is 200 + 2
        // × 4 = 208 wide to cover the corners.
        Assert.Equal(new Vector2(390, 208), top.center);
        Assert.Equal(new Vector2(208, 4), top.size);
    }

    [Fact]
    public void A_shown_focus_costs_no_allocation_per_frame()
    {
        t.Key(KeyCode.Tab);
        var list = new DrawList();
        // Warms up with the same list that is measured below, so that first-time work and growing
        // buffers are not counted.
        for (int i = 0; i < 30; i++) { t.Frames(1); RenderCollector.Build(t.host, list); }
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 30; i++) { t.Frames(1); RenderCollector.Build(t.host, list); } }));
        Assert.Equal("A", Focused);
    }

    /// <summary>
    /// Tells the frame by its colour alone among the rectangles, so this must match the colour the
    /// frame is drawn with, and test elements must not use it.
    /// </summary>
    static bool IsFrame(DrawCommand c) => c.kind == DrawKind.Rect && c.color == new Color(0.98f, 0.8f, 0.08f, 1f);
}
