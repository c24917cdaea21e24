using Kelvane.Collision2D.Shapes;
using Kelvane.Engine.Scenes;

namespace Kelvane.Bridge.Collision2D;

/// <summary>Holds the description of an object's 2D collider.</summary>
public class ColliderDataMono : SceneComponent
{
    public ColliderData? colliderData;
}
