/*
 * Chooses a font for each character and renders it there. The constructor lists the candidates in
 * order of preference: the user's files, then the installed files whose names it knows, bold
 * before Latin before Chinese. Render walks that list until a face has the character, and
 * otherwise falls back on the window library's pixel font. A file that cannot be used stays in the
 * list as a null face and is passed over.
 */
using System.Text;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Raylib_cs;

namespace Kelvane.Desktop.Fonts;

/// <summary>
/// Renders each character in the first font that has it: the user's, the system's, and last a built-in one.
/// </summary>
/// <remarks>A font is read when a character is first looked for in it.</remarks>
internal sealed class FontSet
{
    private static readonly string[] LatinFiles =
    [
        "DejaVuSans.ttf",
        "segoeui.ttf",
        "Arial.ttf",
        "LiberationSans-Regular.ttf",
    ];

    private static readonly string[] BoldFiles =
    [
        "DejaVuSans-Bold.ttf",
        "segoeuib.ttf",
        "Arial Bold.ttf",
        "LiberationSans-Bold.ttf",
    ];

    private static readonly string[] ChineseFiles =
    [
        "DroidSansFallbackFull.ttf",
        "NotoSansCJK-Regular.ttc",
        "wqy-microhei.ttc",
        "msyh.ttc",
        "simsun.ttc",
        "Hiragino Sans GB.ttc",
        "Arial Unicode.ttf",
    ];

    private readonly List<(Lazy<FontFace?> Face, bool IsBold)> faces = [];
    private bool hasWarned;

    public FontSet(IEnumerable<string> userFiles)
    {
        // The user's fonts are read at once, so that a wrong name is reported at the start.
        foreach (var path in userFiles)
            faces.Add((new Lazy<FontFace?>(Load(path)), false));

        var installed = InstalledFonts();
        foreach (var name in BoldFiles.Concat(LatinFiles).Concat(ChineseFiles))
        {
            // Lazy runs Load at the first look-up and keeps its result, even a null, so a bad file
            // is read and warned of once.
            if (installed.TryGetValue(name, out var path))
                faces.Add((new Lazy<FontFace?>(() => Load(path)), BoldFiles.Contains(name)));
        }
    }

    public GlyphImage Render(Rune character, int size, bool bold)
    {
        foreach (var (face, isBold) in faces)
        {
            // A regular request skips bold faces. A bold one takes the first face that has the
            // character, so a user's font still wins over an installed bold one and is thickened
            // by Emboldened.
            if ((bold || !isBold) && face.Value?.Render(character, size) is { } image)
                return bold && !isBold ? image.Emboldened() : image;
        }
        if (!hasWarned)
            Log.Warning("No font has U+{0:X4}, so a stand-in is drawn. Name a font with --font.", character.Value);
        hasWarned = true;
        return RenderBuiltIn(character, size);
    }

    private static FontFace? Load(string path)
    {
        try
        {
            return new FontFace(File.ReadAllBytes(path));
        }
        catch (Exception exception) when (StorageFault.Is(exception) || exception is InvalidDataException)
        {
            Log.Warning("The font '{0}' cannot be used: {1}", path, exception.Message);
            return null;
        }
    }

    private static Dictionary<string, string> InstalledFonts()
    {
        string[] folders =
        [
            "/usr/share/fonts",
            "/usr/local/share/fonts",
            "/System/Library/Fonts",
            "/Library/Fonts",
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
        ];
        var everything = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4 };
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // The first path found for a name wins, so the order of the folders matters. Folders that
        // this system lacks are filtered out, since enumerating them would throw.
        foreach (
            var path in folders.Where(Directory.Exists).SelectMany(f => Directory.EnumerateFiles(f, "*", everything))
        )
            found.TryAdd(Path.GetFileName(path), path);
        return found;
    }

    // The window library's own pixel font has Latin-1, and a question mark for the rest.
    private static GlyphImage RenderBuiltIn(Rune character, int size)
    {
        var font = Raylib.GetFontDefault();
        var source = Raylib.GetGlyphInfo(font, character.Value).Image;
        var scale = (float)size / font.BaseSize;
        var width = Math.Max(1, (int)(source.Width * scale));
        var coverage = new byte[width * size];
        // Picks one source pixel for each target pixel by integer division: with 5 source columns
        // and a width of 10, target columns 4 and 5 both read source column 2.
        for (var i = 0; i < coverage.Length; i++)
            coverage[i] = Raylib
                .GetImageColor(source, i % width * source.Width / width, i / width * source.Height / size)
                .A;
        // The advance leaves one scaled source pixel after the image, and four fifths of the size
        // lie above the baseline: 16 of 20 pixels.
        return new GlyphImage(width + scale, 0, size * 4 / 5, width, size, coverage);
    }
}
