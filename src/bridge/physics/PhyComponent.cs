using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Scenes;
using Kelvane.Physics.Collision.Shapes;
using Kelvane.Physics.Core;

namespace Kelvane.Bridge.Physics;

/// <summary>A component that stands for a shape of the physics world.</summary>
/// <remarks>
/// Bodies join the space of <see cref="PhyMgr"/> as their components start, in scene order, and never leave it. That
/// order reaches the simulation, so all peers must build the same scene before the first tick.
/// </remarks>
public abstract class PhyComponent : SceneComponent
{
    /// <summary>Makes the body kinematic. Terrain always is.</summary>
    public bool isStatic;

    public float height = 1;
    public float centerX;
    public float centerY;
    public float centerZ;

    private EntityShape? _shape;

    private protected PhyComponent() { }

    private protected static Rgba BodyColor => new(0, 0, 0.5f, 0.5f);

    private protected Vector3 Center
    {
        get => new(centerX, centerY, centerZ);
        set => (centerX, centerY, centerZ) = (value.X, value.Y, value.Z);
    }

    /// <summary>Finds what a body needs, or logs what is missing.</summary>
    private protected bool TryPrepare<TCollider>(
        [NotNullWhen(true)] out TCollider? collider,
        [NotNullWhen(true)] out Space? space
    )
        where TCollider : SceneComponent
    {
        (collider, space) = (Owner.Get<TCollider>(), PhyMgr.Instance?.space);
        if (collider is not null && space is not null)
            return true;
        var missing = space is null ? nameof(PhyMgr) : typeof(TCollider).Name;
        Log.Error("The {0} of '{1}' finds no {2}, and adds no body.", GetType().Name, Owner.Name, missing);
        return false;
    }

    /// <summary>
    /// While playing, the shape is built once and tagged with the component; otherwise at every read.
    /// </summary>
    private protected EntityShape ShapeFrom(Func<EntityShape> build)
    {
        if (!HostApp.IsPlaying)
            return build();
        if (_shape is null)
        {
            _shape = build();
            _shape.Tag = this;
        }
        return _shape;
    }

    /// <summary>Has the pen draw at the object's position and rotation, without its scale.</summary>
    private protected void Aim(DebugPen pen, Rgba color) =>
        (pen.Color, pen.Matrix) = (
            color,
            Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position)
        );
}
