/*
 * Holds fixed colours, each built once from a hexadecimal number when the class is initialised and
 * read-only afterwards, so an edit here reaches all code that reads the field.
 */
using Kelvane.Engine.Drawing;

namespace ScriptHotFix;

/// <summary>The colours that the menu and the scenes share.</summary>
internal static class Palette
{
    public static readonly Rgba Background = Rgba.Hex(0x171b3d);
    /// <summary>
    /// Passes a second argument, 0.88, where the other colours give the number alone.
    /// </summary>
    public static readonly Rgba Bar = Rgba.Hex(0x0d1028, 0.88f);
    public static readonly Rgba Card = Rgba.Hex(0x232956);
    public static readonly Rgba Control = Rgba.Hex(0x3a4278);
    public static readonly Rgba Text = Rgba.Hex(0xf3f1fa);
    public static readonly Rgba QuietText = Rgba.Hex(0xb4b8d4);
    public static readonly Rgba DarkText = Rgba.Hex(0x1a1633);
    public static readonly Rgba Amber = Rgba.Hex(0xf2ac4b);
    public static readonly Rgba Violet = Rgba.Hex(0x8f7bff);
    public static readonly Rgba Mint = Rgba.Hex(0x5ad1a8);
    public static readonly Rgba Sky = Rgba.Hex(0x6db8ff);
    public static readonly Rgba Rose = Rgba.Hex(0xf2708a);
}
