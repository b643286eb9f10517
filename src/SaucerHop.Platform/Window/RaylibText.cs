using System.Numerics;
using System.Text;
using Raylib_cs;

namespace SaucerHop.Platform;

// Text with raylib's built-in pixel font (Latin-1), scaled in whole steps of its 10 px base size
// so every font pixel stays square. Layout works on a reused code point buffer: no allocation per frame.
public sealed partial class RaylibBackend
{
    /// <summary>Extra pixels between lines, per step of scale.</summary>
    const int LineGap = 2;

    int[] codepoints = new int[256];
    Line[] lines = new Line[16];
    int[]? glyphIndex;
    int fallbackGlyph;

    struct Line { public int start, count; public float width; }

    /// <summary>Pixel size the font is drawn at for a requested size: a whole multiple of its base size.</summary>
    internal static int TextScale(int fontSize, int baseSize)
    {
        if (baseSize <= 0) baseSize = 10;
        return Math.Max(1, (int)MathF.Round(fontSize / (float)baseSize));
    }

    unsafe void BuildGlyphTable()
    {
        glyphIndex = new int[256];
        Array.Fill(glyphIndex, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int v = font.Glyphs[i].Value;
            if (v == '?') fallbackGlyph = i;
            if (v >= 0 && v < 256 && glyphIndex[v] < 0) glyphIndex[v] = i;
        }
        for (int i = 0; i < 256; i++)
            if (glyphIndex[i] < 0) glyphIndex[i] = fallbackGlyph;
    }

    /// <summary>
    /// The font draws the code point with a glyph of its own that leaves ink (not the '?' stand-in,
    /// not an empty cell). Needs the open window.
    /// </summary>
    public unsafe bool DrawsGlyph(int codepoint)
    {
        if (glyphIndex == null) BuildGlyphTable();
        if (codepoint < 0 || codepoint >= 256) return false;
        int g = glyphIndex![codepoint];
        if (g == fallbackGlyph && codepoint != '?') return false;
        var image = font.Glyphs[g].Image;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (Raylib.GetImageColor(image, x, y).A > 0) return true;
        return false;
    }

    /// <summary>Code points the font lacks (beyond Latin-1) show as its '?' glyph.</summary>
    int GlyphOf(int cp) => cp >= 0 && cp < 256 ? glyphIndex![cp] : fallbackGlyph;

    unsafe float Advance(int cp, int scale)
    {
        int g = GlyphOf(cp);
        float adv = font.Glyphs[g].AdvanceX;
        if (adv == 0) adv = font.Recs[g].Width;
        return adv * scale;
    }

    int Decode(string text)
    {
        if (codepoints.Length < text.Length) codepoints = new int[Math.Max(text.Length, codepoints.Length * 2)];
        int n = 0;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            i += Math.Max(1, used);
            int cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\t') cp = ' ';
            codepoints[n++] = cp;
        }
        return n;
    }

    void AddLine(ref int lineCount, int start, int end, int scale, float spacing)
    {
        // Trailing spaces of a wrapped line take no room.
        while (end > start && codepoints[end - 1] == ' ') end--;
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        float w = 0;
        for (int i = start; i < end; i++) w += Advance(codepoints[i], scale) + spacing;
        if (end > start) w -= spacing;
        lines[lineCount++] = new Line { start = start, count = end - start, width = w };
    }

    /// <summary>Splits the decoded text into lines: at line breaks, and at spaces (or anywhere, for one long word) past the width.</summary>
    int Layout(int count, bool wrap, float maxWidth, int scale, float spacing)
    {
        int lineCount = 0, start = 0, lastSpace = -1;
        float width = 0;
        for (int i = 0; i < count; i++)
        {
            int cp = codepoints[i];
            if (cp == '\n')
            {
                AddLine(ref lineCount, start, i, scale, spacing);
                start = i + 1; lastSpace = -1; width = 0;
                continue;
            }
            float adv = Advance(cp, scale);
            float next = width + (i > start ? spacing : 0) + adv;
            if (wrap && maxWidth > 0 && next > maxWidth && cp != ' ' && i > start)
            {
                if (lastSpace > start)
                {
                    AddLine(ref lineCount, start, lastSpace, scale, spacing);
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(ref lineCount, start, i, scale, spacing);
                    start = i;
                }
                lastSpace = -1;
                width = 0;
                for (int j = start; j <= i; j++) width += Advance(codepoints[j], scale) + (j > start ? spacing : 0);
                continue;
            }
            if (cp == ' ') lastSpace = i;
            width = next;
        }
        AddLine(ref lineCount, start, count, scale, spacing);
        return lineCount;
    }

    unsafe void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.text) || c.color.a <= 0f) return;
        if (glyphIndex == null) BuildGlyphTable();
        int baseSize = font.BaseSize > 0 ? font.BaseSize : 10;
        int scale = TextScale(c.fontSize, baseSize);
        int size = baseSize * scale;
        float spacing = scale;
        int count = Decode(c.text);
        int lineCount = Layout(count, c.wrap, c.size.X, scale, spacing);

        float lineStep = size + LineGap * scale;
        float blockHeight = lineCount * lineStep - LineGap * scale;
        float left = c.center.X - c.size.X * 0.5f, right = c.center.X + c.size.X * 0.5f;
        float y = MathF.Round(c.center.Y - blockHeight * 0.5f);
        var tint = ToRaylib(c.color);
        fixed (int* cps = codepoints)
        {
            for (int l = 0; l < lineCount; l++, y += lineStep)
            {
                ref readonly var line = ref lines[l];
                if (line.count == 0) continue;
                float x = c.align switch
                {
                    TextAlign.Left => left,
                    TextAlign.Right => right - line.width,
                    _ => c.center.X - line.width * 0.5f,
                };
                Raylib.DrawTextCodepoints(font, cps + line.start, line.count, new Vector2(MathF.Round(x), y), size, spacing, tint);
            }
        }
    }
}
