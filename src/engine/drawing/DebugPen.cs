using System.Numerics;

namespace Kelvane.Engine.Drawing;

/// <summary>Draws lines in the 3D view. Each draw callback gets it white, with the identity matrix.</summary>
public sealed class DebugPen
{
    private const int CircleSegments = 32;

    internal DebugPen() { }

    public Rgba Color { get; set; }

    /// <summary>From the coordinates given to the pen to the world's.</summary>
    public Matrix4x4 Matrix { get; set; }

    private IDisplay Display { get; set; } = null!;

    public void Line(Vector3 from, Vector3 to) =>
        Display.DrawLine(Vector3.Transform(from, Matrix), Vector3.Transform(to, Matrix), Color);

    public void WireCube(Vector3 center, Vector3 size)
    {
        // Bits 0, 1 and 2 of a corner's index are its x, y and z; an edge joins corners that differ in one bit.
        for (var corner = 0; corner < 8; corner++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((corner & bit) == 0)
                    Line(Corner(corner), Corner(corner | bit));
            }
        }

        Vector3 Corner(int i) => center + size * (new Vector3(i & 1, i >> 1 & 1, i >> 2) - new Vector3(0.5f));
    }

    /// <summary>Draws a circle about each axis.</summary>
    public void WireSphere(Vector3 center, float radius)
    {
        Circle(center, Vector3.UnitX * radius, Vector3.UnitY * radius);
        Circle(center, Vector3.UnitY * radius, Vector3.UnitZ * radius);
        Circle(center, Vector3.UnitZ * radius, Vector3.UnitX * radius);
    }

    internal DebugPen Reset(IDisplay display)
    {
        (Display, Color, Matrix) = (display, Rgba.White, Matrix4x4.Identity);
        return this;
    }

    private void Circle(Vector3 center, Vector3 u, Vector3 v)
    {
        var previous = center + u;
        for (var i = 1; i <= CircleSegments; i++)
        {
            var (sin, cos) = float.SinCosPi(2f * i / CircleSegments);
            var next = center + u * cos + v * sin;
            Line(previous, next);
            previous = next;
        }
    }
}
