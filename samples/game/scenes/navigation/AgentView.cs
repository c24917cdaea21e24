/*
 * Shows one agent without changing it. OnStart makes the capsule, the goal marker and an empty
 * corridor mesh, so Agent must be set before then. OnLateUpdate brings them in line with the agent
 * in each frame, and OnDraw adds the outlines of the nav mesh and the remaining path as lines.
 */
using System.Numerics;
using Kelvane.Collision2D.PathFinding;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Mathematics.Conversions;

namespace ScriptHotFix.Scenes.Navigation;

/// <summary>Shows an agent, the triangles of its mesh, its corridor and what is left of its path.</summary>
internal sealed class AgentView : SceneComponent
{
    public const float Radius = 3;

    public Agent Agent = null!;

    private SceneTransform figure = null!;
    private SceneObject goal = null!;
    private MeshView corridor = null!;
    /// <summary>
    /// Compared by reference: the agent assigns another array when its corridor changes, so the
    /// mesh is rebuilt then and not in each frame.
    /// </summary>
    private Triangle[]? shownCorridor;

    protected override void OnStart()
    {
        corridor = Owner.AddMesh(new ShapeMesh([], []), Rgba.Hex(0x2c6f78));
        corridor.Transform.Position = Above(0.2f);
        goal = Owner.AddShape(PrimitiveKind.Cylinder, Palette.Amber, new Vector3(6, 1.5f, 6));
        var size = new Vector3(2 * Radius, 10, 2 * Radius);
        figure = Owner.AddShape(PrimitiveKind.Capsule, Palette.Text, size, Agent.Position.ToVector3()).Transform;
    }

    protected override void OnLateUpdate()
    {
        // Easing hides that ticks and frames do not keep step.
        var place = Agent.Position.ToVector3() + Above(5);
        // The exponential is the share of the gap that remains, which keeps the easing independent
        // of the frame rate: at 1/60 s it is exp(-0.5), about 0.61, so 39% of the gap closes.
        figure.Position = Vector3.Lerp(place, figure.Position, MathF.Exp(-30 * FrameTime.Delta));

        goal.IsActive = Agent.Path.Count > 0;
        goal.Transform.Position = Agent.Path.LastOrDefault().ToVector3();
        if (shownCorridor != Agent.Corridor)
            corridor.Mesh = (shownCorridor = Agent.Corridor).SelectMany(Corners).ToMesh();
    }

    protected override void OnDraw(DebugPen pen)
    {
        (pen.Color, pen.Matrix) = (Palette.Sky with { A = 0.25f }, Matrix4x4.CreateTranslation(Above(0.4f)));
        foreach (var corners in Agent.Mesh.GetGraph().getTriangles().Select(Corners))
        {
            for (var i = 0; i < 3; i++)
                pen.Line(corners[i], corners[(i + 1) % 3]);
        }

        pen.Color = Palette.Amber;
        var from = Agent.Position.ToVector3();
        foreach (var corner in Agent.Path)
        {
            DrawBand(pen, from, corner.ToVector3());
            from = corner.ToVector3();
        }
    }

    // A line is one pixel wide, so a band is several of them side by side.
    private static void DrawBand(DebugPen pen, Vector3 from, Vector3 to)
    {
        // A level unit vector at right angles to the segment. The ends must differ in x or z, as
        // normalizing a zero vector gives NaN.
        var across = Vector3.Normalize(Vector3.Cross(to - from, Vector3.UnitY));
        // Seven lines, shifted from -0.45 to 0.45 in steps of 0.15.
        for (var i = -3; i <= 3; i++)
        {
            var shift = 0.15f * i * across + Above(0.3f);
            pen.Line(from + shift, to + shift);
        }
    }

    private static Vector3[] Corners(Triangle t) => [t.a.ToVector3(), t.b.ToVector3(), t.c.ToVector3()];

    private static Vector3 Above(float height) => new(0, height, 0);
}
