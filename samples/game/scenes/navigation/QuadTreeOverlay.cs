using System.Numerics;
using Kelvane.Bridge.Collision2D;
using Kelvane.Collision2D;
using Kelvane.Collision2D.Trees;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Mathematics.Conversions;

namespace ScriptHotFix.Scenes.Navigation;

/// <summary>
/// Colours the colliders of the <see cref="TestQuadTree"/> in front of it on the object by layer, marks those that
/// touch, and outlines the nodes of the layer that it is set to show.
/// </summary>
internal sealed class QuadTreeOverlay : SceneComponent
{
    private static readonly Rgba[] LayerColors = [Rgba.Hex(0x6a73b8), Palette.Sky, Palette.Amber];

    private readonly List<ColliderProxy> colliders = [];
    private readonly HashSet<ColliderProxy> touching = [];
    private readonly HashSet<BoundsQuadTreeNode> drawn = [];
    private CollisionSystem world = null!;

    private BoundsQuadTree ShownTree => world.boundsTrees[world.ShowTreeId];

    public string Describe() =>
        $"Layer {world.ShowTreeId}: {ShownTree.Count} colliders. Red is contact between layers.";

    protected override void OnStart()
    {
        world = (CollisionSystem)Owner.Get<TestQuadTree>()!.collisionSystem!;
        foreach (var tree in world.boundsTrees)
            tree.GetColliding(colliders, tree.GetMaxBounds());

        // Ids count up, so this is the order in which the colliders' objects were made.
        colliders.Sort((a, b) => a.Id.CompareTo(b.Id));
        world.funcGlobalOnTriggerEvent = (a, b, type) =>
        {
            if (type != ECollisionEvent.Exit)
                touching.UnionWith([a, b]);
        };
    }

    protected override void OnLateUpdate()
    {
        foreach (var (collider, view) in colliders.Zip(Owner.Children))
        {
            var color = touching.Contains(collider) ? Palette.Rose : LayerColors[collider.LayerType];
            view.Get<MeshView>()!.Material.Color = color;
        }
        touching.Clear();
    }

    protected override void OnDraw(DebugPen pen)
    {
        pen.Color = Palette.Mint;
        drawn.Clear();
        foreach (var collider in colliders.Where(collider => collider.LayerType == world.ShowTreeId))
        {
            // The squares are drawn without their looseness, by which a collider may stick out of its node.
            for (var node = ShownTree.GetNode(collider); node is not null && drawn.Add(node); node = node.parent)
                pen.WireCube(node.Center.ToVector3XZ(), new Vector3(1, 0, 1) * node.BaseLength.ToFloat());
        }
    }
}
