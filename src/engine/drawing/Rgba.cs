using System.Numerics;

namespace Kelvane.Engine.Drawing;

/// <summary>A colour with channels from 0 to 1 and straight alpha.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1)
{
    public static Rgba White => new(1, 1, 1);

    public static Rgba Black => new(0, 0, 0);

    public static Rgba Clear => default;

    /// <summary>From 0xRRGGBB.</summary>
    public static Rgba Hex(int rgb, float alpha = 1) =>
        new((rgb >> 16 & 255) / 255f, (rgb >> 8 & 255) / 255f, (rgb & 255) / 255f, alpha);

    /// <summary>from + t × (to − from), with t unclamped.</summary>
    public static Rgba Mix(Rgba from, Rgba to, float t) =>
        From(from.ToVector() + t * (to.ToVector() - from.ToVector()));

    public static Rgba operator *(Rgba left, Rgba right) => From(left.ToVector() * right.ToVector());

    /// <summary>Clamps each channel and rounds it, halves to even.</summary>
    public Rgba32 ToBytes() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0, 1) * 255);

    private static Rgba From(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private Vector4 ToVector() => new(R, G, B, A);
}

/// <summary>A colour with channels from 0 to 255 and straight alpha.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A = 255)
{
    public Rgba ToFloats() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
