using System.Buffers.Binary;
using System.Text;
using Raylib_cs;

namespace Kelvane.Desktop.Fonts;

/// <summary>A TrueType or OpenType font, or the first of a collection.</summary>
/// <remarks>
/// The window library renders outlines, but it checks nothing, rounds advances down to whole pixels and cannot say
/// which characters a font has. So the tables for those are read here.
/// </remarks>
internal sealed class FontFace
{
    private readonly byte[] file;
    private readonly Dictionary<string, int> tables = [];
    private readonly float unitsPerEm;
    private readonly int ascent;
    private readonly int descent;
    private readonly int advanceCount;
    private readonly int characterMap;

    /// <exception cref="InvalidDataException">The bytes are not a usable font.</exception>
    public FontFace(byte[] bytes)
    {
        file = bytes;
        if (file.AsSpan().StartsWith("ttcf"u8))
            MoveFirstFaceToFront();
        ReadTableDirectory();
        unitsPerEm = U16(Table("head") + 18);
        ascent = (short)U16(Table("hhea") + 4);
        descent = (short)U16(Table("hhea") + 6);
        advanceCount = U16(Table("hhea") + 34);
        characterMap = FindUnicodeMap();
        var hasOutlines = tables.ContainsKey("CFF ") || (tables.ContainsKey("glyf") && tables.ContainsKey("loca"));
        if (unitsPerEm == 0 || ascent <= descent || advanceCount == 0 || !hasOutlines || !tables.ContainsKey("hmtx"))
            throw new InvalidDataException("It has no outlines or no metrics.");
    }

    /// <summary>Null when the font lacks the character.</summary>
    public unsafe GlyphImage? Render(Rune character, int size)
    {
        var codePoint = character.Value;
        if (GlyphIndexOf(codePoint) is not (> 0 and var index))
            return null;
        var advance = U16(Table("hmtx") + 4 * Math.Min(index, advanceCount - 1)) * size / unitsPerEm;
        if (Rune.IsWhiteSpace(character))
            return GlyphImage.Blank(advance);

        // The library's size is the distance from descent to ascent, and its offsets hang from the ascent.
        var lineSize = Math.Max(1, (int)MathF.Round(size * (ascent - descent) / unitsPerEm));
        var baseline = (int)(ascent * ((float)lineSize / (ascent - descent)));
        fixed (byte* data = file)
        {
            var glyph = Raylib.LoadFontData(data, file.Length, lineSize, &codePoint, 1, FontType.Default);
            if (glyph is null)
                return null;
            var image = glyph->Image;
            var rendered = GlyphImage.Blank(advance);
            if (image.Data is not null)
            {
                var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
                rendered = new(advance, glyph->OffsetX, baseline - glyph->OffsetY, image.Width, image.Height, coverage);
            }
            Raylib.UnloadFontData(glyph, 1);
            return rendered;
        }
    }

    // Table offsets count from the start of the file, so a face's directory can stand in for the collection's header.
    private void MoveFirstFaceToFront()
    {
        var directory = I32(12);
        Bytes(directory, 12 + 16 * U16(directory + 4)).CopyTo(file);
    }

    private void ReadTableDirectory()
    {
        if (I32(0) != 0x00010000 && !Bytes(0, 4).SequenceEqual("OTTO"u8) && !Bytes(0, 4).SequenceEqual("true"u8))
            throw new InvalidDataException("It is not a TrueType or OpenType file.");
        for (var i = 0; i < U16(4); i++)
        {
            var entry = 12 + 16 * i;
            _ = Bytes(I32(entry + 8), I32(entry + 12));
            tables[Encoding.ASCII.GetString(Bytes(entry, 4))] = I32(entry + 8);
        }
    }

    // Format 12 covers all of Unicode, and format 4 its first plane.
    private int FindUnicodeMap()
    {
        var cmap = Table("cmap");
        var maps =
            from i in Enumerable.Range(0, U16(cmap + 2))
            let entry = cmap + 4 + 8 * i
            where (U16(entry), U16(entry + 2)) is (0, _) or (3, 1 or 10)
            let map = cmap + I32(entry + 4)
            where U16(map) is 4 or 12
            orderby U16(map) descending
            select (int?)map;
        return maps.FirstOrDefault() ?? throw new InvalidDataException("It has no Unicode character map.");
    }

    private int GlyphIndexOf(int codePoint) =>
        U16(characterMap) == 12 ? IndexInGroups(codePoint) : IndexInSegments(codePoint);

    private int IndexInGroups(int codePoint)
    {
        for (int i = 0, count = I32(characterMap + 12); i < count; i++)
        {
            var group = characterMap + 16 + 12 * i;
            if (codePoint <= I32(group + 4))
                return codePoint < I32(group) ? 0 : I32(group + 8) + codePoint - I32(group);
        }
        return 0;
    }

    // Four parallel arrays, with two bytes of padding after the first: ends, starts, deltas and offsets of indices.
    private int IndexInSegments(int codePoint)
    {
        var stride = U16(characterMap + 6);
        for (var end = characterMap + 14; end < characterMap + 14 + stride; end += 2)
        {
            if (codePoint > U16(end))
                continue;
            var (start, delta, offsetAt) = (U16(end + 2 + stride), U16(end + 2 + 2 * stride), end + 2 + 3 * stride);
            if (codePoint < start)
                return 0;
            var index = U16(offsetAt) == 0 ? codePoint : U16(offsetAt + U16(offsetAt) + 2 * (codePoint - start));
            return index == 0 ? 0 : (ushort)(index + delta);
        }
        return 0;
    }

    private int Table(string tag) =>
        tables.TryGetValue(tag, out var offset) ? offset : throw new InvalidDataException($"It has no '{tag}' table.");

    private int U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(Bytes(offset, 2));

    private int I32(int offset) => BinaryPrimitives.ReadInt32BigEndian(Bytes(offset, 4));

    private ReadOnlySpan<byte> Bytes(int offset, int count) =>
        offset >= 0 && count >= 0 && count <= file.Length - offset
            ? file.AsSpan(offset, count)
            : throw new InvalidDataException("It is cut short.");
}
