using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.UI;

/// <summary>Left or top, the middle, and right or bottom.</summary>
public enum Alignment
{
    Start,
    Center,
    End,
}

/// <summary>
/// Text in a rectangle. The pointer passes through it unless <see cref="UIElement.BlocksPointer"/> is set.
/// </summary>
/// <remarks>Its mesh has one quad for each UTF-16 unit of the text, blanks and line feeds included.</remarks>
public class Label : UIElement
{
    private const int MaxPixelSize = 256;

    // How far the middle of a line lies above its baseline, in ems.
    private const float MiddleHeight = 0.36f;

    private readonly List<Glyph> glyphs = [];
    private readonly List<Range> lines = [];

    public Label() => BlocksPointer = false;

    [AllowNull]
    public string Text
    {
        get;
        set => Set(ref field, value ?? "");
    } = "";

    /// <summary>The height of an em, in units.</summary>
    public float FontSize
    {
        get;
        set => Set(ref field, value);
    } = 24;

    public bool IsBold
    {
        get;
        set => Set(ref field, value);
    }

    public Alignment Horizontal
    {
        get;
        set => Set(ref field, value);
    } = Alignment.Center;

    public Alignment Vertical
    {
        get;
        set => Set(ref field, value);
    } = Alignment.Center;

    /// <summary>Breaks lines that are wider than the rectangle: at blanks, or between Chinese characters.</summary>
    public bool Wraps
    {
        get;
        set => Set(ref field, value);
    } = true;

    /// <summary>From one baseline to the next, in ems.</summary>
    public float LineHeight
    {
        get;
        set => Set(ref field, value);
    } = 1.35f;

    protected override Bitmap? Texture => Source.Atlas;

    private protected override bool SnapsToPixels => true;

    private static IGlyphSource Source => FrameLoop.Current.Settings.Display.Glyphs;

    // The layout is worked out in the pixels of the rendered font, so that each glyph lands on the grid.
    protected override void BuildMesh(List<UIVertex> vertices, Area bounds)
    {
        var wanted = FontSize * LayoutRect.PixelsPerUnit;
        var size = Math.Clamp((int)MathF.Round(wanted), 1, MaxPixelSize);
        var scale = wanted > MaxPixelSize ? size / FontSize : LayoutRect.PixelsPerUnit;
        var box = Area.Between(bounds.Min * scale, bounds.Max * scale);
        LookUpGlyphs(size);
        BreakLines(Wraps ? box.Width : float.PositiveInfinity);

        var color = Color.ToBytes();
        var pitch = size * LineHeight;
        var top = box.Max.Y - (box.Height - pitch * lines.Count) * Fraction(Vertical);
        foreach (var line in lines)
        {
            var x = box.X + (box.Width - WidthOf(line)) * Fraction(Horizontal);
            var baseline = top - pitch / 2 - size * MiddleHeight;
            for (var i = line.Start.Value; i < line.End.Value; i++)
            {
                var (advance, image, uv) = glyphs[i];
                var pen = Vector2.Round(new Vector2(x, baseline));
                AddQuad(vertices, Area.Between((pen + image.Min) / scale, (pen + image.Max) / scale), color, uv);
                x += advance;
            }
            top -= pitch;
        }
    }

    private static float Fraction(Alignment alignment) => (int)alignment / 2f;

    private static bool IsIdeographic(char c) => c is >= '\u2E80' and <= '\u9FFF' or >= '\uFF00' and <= '\uFFEF';

    private void LookUpGlyphs(int size)
    {
        glyphs.Clear();
        foreach (var character in Text.EnumerateRunes())
        {
            var shown = character.Value == '\t' ? new Rune(' ') : character;
            glyphs.Add(Rune.IsControl(shown) ? default : Source.Get(shown, size, IsBold));
            if (!character.IsBmp)
                glyphs.Add(default);
        }
    }

    private void BreakLines(float maxWidth)
    {
        lines.Clear();
        for (var start = 0; start < Text.Length; start = lines[^1].End.Value)
            lines.Add(start..EndOfLine(start, maxWidth));
    }

    // Blanks may hang over the edge. A word that is wider than the whole line is cut.
    private int EndOfLine(int start, float maxWidth)
    {
        var (width, lastBreak) = (0f, 0);
        for (var i = start; i < Text.Length; i++)
        {
            if (Text[i] == '\n')
                return i + 1;
            if (i > start && CanBreakBefore(i))
                lastBreak = i;
            width += glyphs[i].Advance;
            if (width > maxWidth && i > start && glyphs[i].Advance > 0 && !char.IsWhiteSpace(Text[i]))
                return lastBreak > 0 ? lastBreak : i;
        }
        return Text.Length;
    }

    private bool CanBreakBefore(int index)
    {
        var (before, after) = (Text[index - 1], Text[index]);
        if (
            char.IsWhiteSpace(after)
            || "，。、；：！？）》」』”’,.;:!?)".Contains(after)
            || "（《「『“‘(".Contains(before)
        )
            return false;
        return before is ' ' or '\t' or '/' or '-' || IsIdeographic(before) || IsIdeographic(after);
    }

    private float WidthOf(Range line)
    {
        var width = 0f;
        for (int i = line.Start.Value, end = i + Text.AsSpan(line).TrimEnd().Length; i < end; i++)
            width += glyphs[i].Advance;
        return width;
    }
}
