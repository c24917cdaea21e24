namespace Kelvane.Desktop.Fonts;

/// <summary>
/// A rendered character: its coverage, top row first, and where that lies from the pen on the baseline.
/// </summary>
internal sealed record GlyphImage(float Advance, int Left, int Top, int Width, int Height, byte[] Coverage)
{
    public static GlyphImage Blank(float advance) => new(advance, 0, 0, 0, 0, []);

    /// <summary>Smears the strokes a pixel to the right, for a font that has no bold face.</summary>
    public GlyphImage Emboldened()
    {
        var wider = new byte[(Width + 1) * Height];
        for (var i = 0; i < Coverage.Length; i++)
        {
            var at = i + i / Width;
            wider[at] = (byte)Math.Min(255, wider[at] + Coverage[i]);
            wider[at + 1] = (byte)(Coverage[i] * 3 / 4);
        }
        return this with { Width = Width + 1, Coverage = wider };
    }
}
