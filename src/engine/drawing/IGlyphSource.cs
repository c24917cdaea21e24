using System.Text;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.Drawing;

/// <summary>The host's fonts: renders characters into one atlas as they are asked for.</summary>
public interface IGlyphSource
{
    Bitmap? Atlas { get; }

    /// <summary>Changes when glyphs that were handed out earlier are no longer in the atlas.</summary>
    int Generation { get; }

    /// <param name="size">The height of an em, in pixels.</param>
    Glyph Get(Rune character, int size, bool bold);
}

/// <summary>A rendered character.</summary>
/// <param name="Advance">How far the pen moves on, in pixels.</param>
/// <param name="Box">Where the image goes, in pixels from the pen on the baseline.</param>
/// <param name="Uv">Where it is in the atlas: <c>Min</c> goes with the box's lower left corner.</param>
public readonly record struct Glyph(float Advance, Area Box, Area Uv);
