/*
 * Builds, places and paints the pages of the host menu as rectangles and texts in the overlay
 * layer of a draw list. BuildRows fills the row list for the current page, Layout gives the rows
 * their bounds from the screen size, and Draw repeats the layout before it paints from back to
 * front. A row's key links the steps: it selects the text to show and, for a setting, the value
 * beside it. Binding cells are both drawn and hit-tested through Cell, so what is seen and what is
 * pointed at stay in agreement.
 */
using System.Globalization;
using System.Numerics;

namespace SaucerHop.Platform;

// The host menu's rows, their texts and their drawing: a dimmed screen, a centred panel, one row
// per line; the focused row is framed. Positions are screen pixels, origin top left.
public sealed partial class HostMenu
{
    enum RowKind { Button, Volume, Toggle, Choice, Binding }

    sealed class Row
    {
        /// <summary>
        /// Doubles as the text key and as the selector in Value, so a renamed key must change in
        /// BuildRows, Value and the texts together.
        /// </summary>
        public required string key;
        public RowKind kind;
        /// <summary>
        /// Meaningful for binding rows only; other rows hold the enum's default, so check the kind
        /// first.
        /// </summary>
        public InputAction action;
        /// <summary>Binding rows: the focused cell, 0-1 keys, 2-3 pad buttons.</summary>
        public int column;
        /// <summary>
        /// Empty until Layout has run after the row was made.
        /// </summary>
        public Rect bounds;
    }

    const int TitleSize = 40, RowSize = 20, SmallSize = 20;
    const float RowHeight = 44f, RowGap = 8f, PanelPadding = 28f, TitleHeight = 72f;
    /// <summary>
    /// A controls row is 1040 - 2 * 28 = 984 wide; less the label column that leaves 684, or 171
    /// for each of its four cells.
    /// </summary>
    const float PanelWidth = 720f, ControlsWidth = 1040f, LabelColumn = 300f;

    static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    static readonly Color PanelColor = new(0.09f, 0.11f, 0.2f, 0.96f);
    static readonly Color RowColor = new(0.16f, 0.19f, 0.32f, 1f);
    static readonly Color FocusColor = new(1f, 0.88f, 0.4f, 1f);
    static readonly Color TextColor = new(0.93f, 0.97f, 1f, 1f);
    static readonly Color ValueColor = new(0.62f, 0.91f, 1f, 1f);

    /// <summary>
    /// Makes new rows, so focused columns return to 0 and bounds are empty until the next Layout.
    /// The focus index is not adjusted here and has to suit the new list.
    /// </summary>
    void BuildRows()
    {
        rows.Clear();
        switch (page)
        {
            case HostMenuPage.Pause:
                Add("pause.resume"); Add("pause.restart"); Add("pause.options"); Add("pause.menu"); Add("pause.quit");
                break;
            case HostMenuPage.Settings:
                Add("settings.effects", RowKind.Volume); Add("settings.master", RowKind.Volume);
                Add("settings.fullscreen", RowKind.Toggle); Add("settings.shake", RowKind.Toggle);
                Add("settings.language", RowKind.Choice); Add("settings.controls"); Add("menu.back");
                break;
            case HostMenuPage.Controls:
                // Relies on the action values running from 0 without gaps. The enum member's name
                // becomes part of the text key, so renaming an action also changes which text is
                // looked up.
                for (int a = 0; a < InputBindings.ActionCount; a++)
                    rows.Add(new Row { key = $"controls.{(InputAction)a}", kind = RowKind.Binding, action = (InputAction)a });
                Add("controls.reset"); Add("menu.back");
                break;
        }
    }

    void Add(string key, RowKind kind = RowKind.Button) => rows.Add(new Row { key = key, kind = kind });

    float Width => page == HostMenuPage.Controls ? ControlsWidth : PanelWidth;

    /// <summary>
    /// Centres a panel that grows with the row count. Five pause rows give 72 + 5 * 52 + 56 = 388
    /// high, so on a 1280 by 720 screen it sits at x 280, y 166.
    /// </summary>
    Rect Panel()
    {
        float w = Width;
        float h = TitleHeight + rows.Count * (RowHeight + RowGap) + PanelPadding * 2 + (page == HostMenuPage.Controls ? RowHeight : 0);
        return new Rect((host.screen.width - w) * 0.5f, (host.screen.height - h) * 0.5f, w, h);
    }

    /// <summary>Places every row (screen pixels, origin top left).</summary>
    void Layout()
    {
        var panel = Panel();
        // Has to use the same terms as the height in Panel, or rows run out of the panel. With the
        // pause page's panel at y 166 the rows start at 266, 318 and so on; the controls page
        // starts one row height lower to leave room for its column headings.
        float y = panel.y + PanelPadding + TitleHeight + (page == HostMenuPage.Controls ? RowHeight : 0);
        foreach (var r in rows)
        {
            r.bounds = new Rect(panel.x + PanelPadding, y, panel.width - 2 * PanelPadding, RowHeight);
            y += RowHeight + RowGap;
        }
    }

    /// <summary>Binding rows: the cell rectangles after the action's name.</summary>
    static Rect Cell(Row r, int column)
    {
        float cellsLeft = r.bounds.x + LabelColumn;
        float w = (r.bounds.width - LabelColumn) / 4f;
        // Three pixels come off each side, leaving six between neighbours for the focus frame.
        return new Rect(cellsLeft + column * w + 3f, r.bounds.y, w - 6f, r.bounds.height);
    }

    /// <summary>
    /// Tests x only, so the caller must already know the row. Gives -1 over the action's name or in
    /// a gap between cells.
    /// </summary>
    static int ColumnAt(Row r, float x)
    {
        for (int c = 0; c < 4; c++)
        {
            var cell = Cell(r, c);
            if (x >= cell.xMin && x <= cell.xMax) return c;
        }
        return -1;
    }

    /// <summary>Adds the menu to the frame's draw list, above everything else.</summary>
    public void Draw(DrawList list)
    {
        if (!isOpen) return;
        // Placed anew on each draw, so the rows follow a changed screen size.
        Layout();
        var screen = new Rect(0, 0, host.screen.width, host.screen.height);
        Box(list, screen, Dim);
        var panel = Panel();
        Box(list, panel, PanelColor);
        string title = page switch
        {
            HostMenuPage.Pause => Text("pause.title"),
            HostMenuPage.Settings => Text("settings.title"),
            _ => Text("controls.title"),
        };
        Label(list, new Rect(panel.x, panel.y + PanelPadding, panel.width, TitleHeight - 16f), title, TitleSize, TextAlign.Center, TextColor);

        if (page == HostMenuPage.Controls && rows.Count > 0)
        {
            // The headings start 92 below the panel's top, 8 under the title's box, which ends at
            // 84.
            var header = rows[0].bounds with { y = rows[0].bounds.y - RowHeight - RowGap };
            // A throwaway row that lends its bounds to Cell, so the headings line up with the
            // columns; it never joins the list.
            var probe = new Row { key = "", bounds = header };
            for (int c = 0; c < 4; c++)
                Label(list, Cell(probe, c), Text(c < 2 ? "controls.key" : "controls.pad"), SmallSize, TextAlign.Center, ValueColor);
        }

        for (int i = 0; i < rows.Count; i++) DrawRow(list, rows[i], i == focus);

        if (capture != null)
        {
            var hint = new Rect(panel.x, panel.yMax + 8f, panel.width, RowHeight);
            Box(list, hint, PanelColor);
            Label(list, hint, Text(capture.Value.column < 2 ? "controls.waitKey" : "controls.waitPad"), SmallSize, TextAlign.Center, FocusColor);
        }
    }

    void DrawRow(DrawList list, Row r, bool focused)
    {
        var b = r.bounds;
        if (r.kind != RowKind.Binding)
        {
            // The frame is a larger box added before the row's own, so just a 3 pixel rim stays
            // visible.
            if (focused) Box(list, Grow(b, 3f), FocusColor);
            Box(list, b, RowColor);
            // Null means there is nothing to adjust, which centres the text instead of splitting
            // label and value left and right.
            var value = Value(r);
            if (value == null)
                Label(list, b, Text(r.key), RowSize, TextAlign.Center, TextColor);
            else
            {
                Label(list, Inset(b, 20f), Text(r.key), RowSize, TextAlign.Left, TextColor);
                Label(list, Inset(b, 20f), value, RowSize, TextAlign.Right, ValueColor);
            }
            return;
        }
        Label(list, new Rect(b.x, b.y, LabelColumn - 10f, b.height), Text(r.key), RowSize, TextAlign.Left, TextColor);
        for (int c = 0; c < 4; c++)
        {
            var cell = Cell(r, c);
            bool on = focused && r.column == c;
            if (on) Box(list, Grow(cell, 3f), FocusColor);
            Box(list, cell, RowColor);
            // Both action and column must match, so the dots replace the name in the awaited cell
            // alone.
            bool waiting = capture is { } cap && cap.action == r.action && cap.column == c;
            Label(list, cell, waiting ? "..." : BindingName(r.action, c), SmallSize, TextAlign.Center, ValueColor);
        }
    }

    /// <summary>The value shown at the right of a setting row; null for plain buttons.</summary>
    string? Value(Row r)
    {
        var s = host.settings;
        return r.key switch
        {
            "settings.effects" => Percent(s.effectsVolume),
            "settings.master" => Percent(s.masterVolume),
            "settings.fullscreen" => Text(s.fullscreen ? "settings.on" : "settings.off"),
            "settings.shake" => Text(s.screenShake ? "settings.on" : "settings.off"),
            "settings.language" => LanguageName(s.language),
            _ => null,
        };
    }

    /// <summary>
    /// Halves round to the even number: 0.125 gives 12.5 and shows as 12.
    /// </summary>
    static string Percent(float v) => "< " + MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " % >";

    /// <summary>A language in its own words; the stored value is one of <see cref="HostSettings.Languages"/>.</summary>
    static string LanguageName(string stored) => stored switch
    {
        "Español" => "Español",
        "Italiano" => "Italiano",
        "Portugués" => "Português",
        _ => "English",
    };

    string BindingName(InputAction action, int column)
    {
        if (column < 2)
        {
            var k = host.bindings.GetKey(action, column);
            return k == KeyCode.None ? "-" : KeyName(k);
        }
        // Columns 2 and 3 are pad slots 0 and 1.
        var p = host.bindings.GetPadButton(action, column - 2);
        return p == PadButton.None ? "-" : Text($"pad.{p}");
    }

    /// <summary>Letters and digits as themselves; named keys through the texts (Left, Space, ...).</summary>
    string KeyName(KeyCode k)
    {
        var n = k.ToString();
        if (n.Length == 1) return n;
        // Alpha5 becomes 5.
        if (n.StartsWith("Alpha", StringComparison.Ordinal)) return n[5..];
        // The length of 7 admits a single character after the prefix: Keypad7 matches, while
        // KeypadEnter falls through to its own text.
        if (n.StartsWith("Keypad", StringComparison.Ordinal) && n.Length == 7) return Text("key.Keypad") + " " + n[6..];
        // Catches F1 to F12; a plain F has already returned above.
        if (n.Length <= 3 && n[0] == 'F') return n;
        return Text($"key.{n}");
    }

    /// <summary>The text for a key in the player's language, else the built-in English one, else the key itself.</summary>
    public string Text(string key) =>
        texts?.Invoke(key) ?? (HostMenuTexts.English.TryGetValue(key, out var en) ? en : key);

    static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);
    static Rect Inset(Rect r, float by) => new(r.x + by, r.y, r.width - 2 * by, r.height);

    /// <summary>
    /// Draw commands take a centre and a size, while the layout works from top left corners.
    /// </summary>
    static void Box(DrawList list, Rect r, Color color) => list.Add(new DrawCommand
    {
        kind = DrawKind.Rect, layer = DrawLayer.Overlay, center = r.center, size = r.size, color = color,
    });

    static void Label(DrawList list, Rect r, string text, int size, TextAlign align, Color color) => list.Add(new DrawCommand
    {
        kind = DrawKind.Text, layer = DrawLayer.Overlay, center = r.center, size = r.size, text = text,
        fontSize = size, align = align, color = color,
    });
}
