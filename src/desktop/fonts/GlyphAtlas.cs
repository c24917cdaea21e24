/*
 * Keeps rendered characters in one square bitmap and tells where each lies on it. Get answers from
 * its dictionary, or has the FontSet render the character and Pack copy it into space from
 * Reserve, which fills rows from left to right. When no space is left, Reserve swaps in an empty
 * sheet, forgets the known glyphs and raises Generation. Whoever keeps a Glyph must ask for it
 * again once Generation has changed, because its coordinates belong to the old sheet.
 */
using System.Numerics;
using System.Text;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;

namespace Kelvane.Desktop.Fonts;

/// <summary>
/// Packs characters into rows of one bitmap as they are asked for, and starts afresh when it is full.
/// </summary>
internal sealed class GlyphAtlas(FontSet fonts) : IGlyphSource
{
    private const int FirstSide = 1024;
    private const int LargestSide = 4096;

    // Clear pixels around each image, so that filtering neither cuts its edge nor reaches its neighbour.
    private const int Padding = 1;

    private readonly Dictionary<(Rune, int, bool), Glyph> glyphs = [];
    private int rowX;
    private int rowY;
    private int rowHeight;

    public Bitmap Atlas { get; private set; } = NewSheet(FirstSide);

    public int Generation { get; private set; }

    public Glyph Get(Rune character, int size, bool bold)
    {
        if (glyphs.TryGetValue((character, size, bold), out var known))
            return known;
        var glyph = Pack(fonts.Render(character, size, bold));
        // Stored only after Pack, which may clear the dictionary, so the new glyph outlives a
        // change of sheet.
        return glyphs[(character, size, bold)] = glyph;
    }

    private static Bitmap NewSheet(int side)
    {
        var sheet = new Bitmap(side, side);
        sheet.Edit().Fill(new Rgba32(255, 255, 255, 0));
        return sheet;
    }

    private Glyph Pack(GlyphImage image)
    {
        var (width, height) = (image.Width + 2 * Padding, image.Height + 2 * Padding);
        // An image without pixels, or too large for the first sheet, gets only its advance. The
        // limit also ensures that Reserve can place an image on an empty sheet.
        if (image.Coverage.Length == 0 || width > FirstSide || height > FirstSide)
            return new Glyph(image.Advance, default, default);

        var (x, y) = Reserve(width, height);
        var pixels = Atlas.Edit();
        for (var i = 0; i < image.Coverage.Length; i++)
        {
            var (row, column) = Math.DivRem(i, image.Width);
            pixels[(y + Padding + row) * Atlas.Width + x + Padding + column] = new Rgba32(
                255,
                255,
                255,
                image.Coverage[i]
            );
        }
        var box = new Area(image.Left - Padding, image.Top + Padding - height, width, height);
        // Bitmap rows run down while the box runs up, so the box's bottom edge takes the greater
        // row, y + height.
        var uv = Area.Between(new Vector2(x, y + height) / Atlas.Width, new Vector2(x + width, y) / Atlas.Width);
        return new Glyph(image.Advance, box, uv);
    }

    private (int X, int Y) Reserve(int width, int height)
    {
        if (rowX + width > Atlas.Width)
            (rowX, rowY, rowHeight) = (0, rowY + rowHeight, 0);
        if (rowY + height > Atlas.Height)
        {
            // A side of 1024 grows to 2048 and then 4096, where it stays for later sheets.
            Atlas = NewSheet(Math.Min(Atlas.Width * 2, LargestSide));
            (rowX, rowY, rowHeight) = (0, 0, 0);
            glyphs.Clear();
            Generation++;
        }
        rowX += width;
        rowHeight = Math.Max(rowHeight, height);
        return (rowX - width, rowY);
    }
}
