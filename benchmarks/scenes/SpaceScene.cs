/*
 * Pairs a physics space with a list of the bodies that the benchmark reports on. Only bodies
 * passed to Add enter the count, heights and hash; whatever is added to Space directly, such as a
 * ground, is simulated but not reported. Release empties the space but not the list.
 */
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Core;
using Kelvane.Physics.Core.Entities;

namespace Kelvane.Benchmarks.Scenes;

/// <summary>A space under Earth's gravity, stepped sixty times a second.</summary>
internal class SpaceScene : IScene
{
    private readonly List<Entity> bodies = [];

    public SpaceScene()
    {
        Space.ForceUpdater.Gravity = new FixVector3(0, -9.81m, 0);
    }

    public Space Space { get; } = new();

    public int Bodies => bodies.Count;

    public (double Lowest, double Highest)? Heights
    {
        get
        {
            // Min and Max throw on an empty list, so the scene needs at least one dynamic body
            // before its heights are read.
            var heights = bodies.Where(body => body.IsDynamic).Select(body => (double)body.Position.y).ToList();
            return (heights.Min(), heights.Max());
        }
    }

    /// <summary>
    /// Counts a body toward the scene's figures and hash, and adds it to the space unless it is there.
    /// </summary>
    public void Add(Entity body)
    {
        bodies.Add(body);
        if (body.Space is null)
            Space.Add(body);
    }

    public virtual void Step() => Space.Update();

    public void Release()
    {
        var entities = Space.Entities;
        // Going backwards keeps the indices still to be visited valid as entities are removed.
        for (int i = entities.Count - 1; i >= 0; i--)
            Space.Remove(entities[i]);
        Space.Update();
    }

    public StateHash Hash()
    {
        var hash = new StateHash();
        // Raw fixed-point values are hashed, so even a difference in the last bit counts.
        void Add(FixVector3 v) => hash.Add(v.x.RawValue, v.y.RawValue, v.z.RawValue);
        foreach (var body in bodies)
        {
            var q = body.Rotation;
            Add(body.Position);
            hash.Add(q.x.RawValue, q.y.RawValue, q.z.RawValue, q.w.RawValue);
            Add(body.LinearVelocity);
            Add(body.AngularVelocity);
        }
        return hash;
    }
}
