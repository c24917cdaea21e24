using System.Numerics;
using Kelvane.Bridge.Physics;
using Kelvane.Engine.Scenes;
using Kelvane.Physics.Core.Entities;

namespace ScriptHotFix.Scenes.Physics;

/// <summary>Keeps its object at a body's blended pose, so that ten ticks a second look smooth.</summary>
/// <remarks>
/// Without a <see cref="Body"/> it takes that of the bridge component in front of it on the object. Left to itself, a
/// box component would move the object in jumps and never turn it, and a capsule component would not move it at all.
/// </remarks>
internal sealed class BodyView : SceneComponent
{
    public Entity? Body;

    /// <summary>Makes an object that follows the body. Its children give it a look.</summary>
    public static SceneObject Of(Entity body, SceneObject parent)
    {
        var view = new SceneObject(body.GetType().Name, parent).Add<BodyView>(view => view.Body = body);
        view.Transform.Position = (Vector3)body.Position;
        return view.Owner;
    }

    protected override void OnStart() =>
        Body ??= (Entity?)Owner.Get<PhyBoxEntity>()?._box ?? Owner.Get<PhyCapsuleEntity>()?.shape;

    protected override void OnLateUpdate()
    {
        var pose = Body!.BufferedStates.InterpolatedStates;
        (Transform.Position, Transform.Rotation) = ((Vector3)pose.Position, (Quaternion)pose.Orientation);
    }
}
