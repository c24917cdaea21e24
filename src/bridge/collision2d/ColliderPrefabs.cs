using Kelvane.Collision2D;
using Kelvane.Collision2D.Shapes;
using Kelvane.Engine.Scenes;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Bridge.Collision2D;

/// <summary>The part of <see cref="CollisionSystem"/> that knows scene objects.</summary>
public static class ColliderPrefabs
{
    extension(CollisionSystem)
    {
        /// <summary>Makes a circle if the radius is positive, else an oriented box. Missing data gives null.</summary>
        /// <param name="fab">Names the collider in log and trace lines.</param>
        public static ColliderPrefab? CreateColliderPrefab(SceneObject fab, ColliderData? data)
        {
            var isTracing = !string.IsNullOrEmpty(Debug.TraceSavePath);
            if (isTracing)
                Debug.Trace("CreateColliderPrefab " + fab.Name);
            if (data is null)
            {
                Debug.LogError(fab.Name + " Miss ColliderDataMono ");
                return null;
            }
            if (isTracing)
                Debug.Trace($"{fab.Name} deg:{data.deg} size:{data.size} radius:{data.radius}");
            return Of(data.radius > 0 ? new CCircle(data.radius) : new COBB(data.size, data.deg));
        }
    }

    internal static ColliderPrefab Of(CBaseShape shape) => new() { parts = [new ColliderPart { collider = shape }] };
}
