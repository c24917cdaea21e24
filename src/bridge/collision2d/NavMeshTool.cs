using Kelvane.Collision2D.PathFinding;
using Kelvane.Engine.Scenes;

namespace Kelvane.Bridge.Collision2D;

/// <summary>Holds a map's identity and nav-mesh data for the game's own tools.</summary>
public class NavMeshTool : SceneComponent
{
    public int mapId;
    public SceneObject? mapRoot;
    public TriangleData data = new();
}
