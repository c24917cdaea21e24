namespace Kelvane.Physics.Collision.Testers;

/// <summary>How many of a simplex's points A, B, C, D are in use.</summary>
public enum SimplexState : byte
{
    Empty,
    Point,
    Segment,
    Triangle,
    Tetrahedron,
}
