using System.Runtime.InteropServices;
using Kelvane.Engine.Scenes.Saving;
using StbImageSharp;
using StbImageWriteSharp;

namespace Kelvane.Engine.Drawing;

/// <summary>A texture: rows of pixels, the top row first.</summary>
public sealed class Bitmap : Asset
{
    private const int MaxSide = 16384;

    private byte[] data;

    public Bitmap(int width, int height)
    {
        if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
            throw new ArgumentException($"A bitmap's sides are from 1 to {MaxSide} pixels.");
        (Width, Height, data) = (width, height, new byte[width * height * 4]);
    }

    private Bitmap()
        : this(1, 1) { }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>
    /// Counts the calls of <see cref="Edit"/>, so that a display knows when to upload the pixels again.
    /// </summary>
    public int Revision { get; private set; }

    public ReadOnlySpan<Rgba32> Pixels => MemoryMarshal.Cast<byte, Rgba32>(data);

    [Saved]
    private byte[] Png
    {
        get => EncodePng();
        set
        {
            var decoded = Decode(value);
            (Width, Height, data) = (decoded.Width, decoded.Height, decoded.data);
        }
    }

    /// <summary>Reads a PNG or JPEG file.</summary>
    /// <exception cref="InvalidDataException">The bytes are no image, or one that is too large.</exception>
    public static Bitmap Decode(byte[] file)
    {
        try
        {
            if (ImageInfo.FromStream(new MemoryStream(file)) is not { Width: <= MaxSide, Height: <= MaxSide })
                throw new InvalidDataException("The bytes are not an image of a usable size.");
            var image = ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Bitmap
            {
                Width = image.Width,
                Height = image.Height,
                data = image.Data,
            };
        }
        catch (Exception exception) when (exception is not InvalidDataException)
        {
            throw new InvalidDataException($"The image is damaged: {exception.Message}", exception);
        }
    }

    /// <summary>The pixels, for changing them before the next frame is drawn.</summary>
    public Span<Rgba32> Edit()
    {
        Revision++;
        return MemoryMarshal.Cast<byte, Rgba32>(data.AsSpan());
    }

    public byte[] EncodePng()
    {
        var file = new MemoryStream();
        new ImageWriter().WritePng(data, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        return file.ToArray();
    }

    /// <param name="quality">From 1 to 100.</param>
    public byte[] EncodeJpeg(int quality = 75)
    {
        var file = new MemoryStream();
        var channels = StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha;
        new ImageWriter().WriteJpg(data, Width, Height, channels, file, quality);
        return file.ToArray();
    }
}
