/*
 * Runs a collision world on random scene objects. At the start it builds the world, then a stock
 * of shapes, then pairs each collider with a visible primitive and keeps the moving pairs in a
 * list. RandomMove shifts those objects, and each frame their positions are copied into the
 * colliders before the world takes its step. Static colliders are placed once and not touched
 * again.
 */
using System.Numerics;
using Kelvane.Collision2D;
using Kelvane.Collision2D.Shapes;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Mathematics.Conversions;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Bridge.Collision2D;

/// <summary>
/// A test scene: fills a collision world with random colliders, moves some, and steps it every frame.
/// </summary>
public class TestQuadTree : SceneComponent
{
    public Vector3 pos;
    public ICollisionSystem? collisionSystem;
    public float worldSize = 150;
    public float minNodeSize = 1;
    public float loosenessval = 1.25f;
    public List<ColliderPrefab> prefabs = [];

    /// <summary>
    /// The share of the colliders that moves on layer 2. As many move on layer 1; the rest stand on 0.
    /// </summary>
    public float percent = 0.1f;
    public int count = 100;
    public bool[] InterestingMasks = [.. Enumerable.Repeat(true, 9)];
    public int[] allTypes = [0, 1, 2];
    public Dictionary<EShape2D, PrimitiveKind> type2PType = new()
    {
        [EShape2D.Circle] = PrimitiveKind.Cylinder,
        [EShape2D.AABB] = PrimitiveKind.Cube,
        [EShape2D.OBB] = PrimitiveKind.Cube,
    };
    public int showTreeId;

    private readonly List<(SceneTransform View, ColliderProxy Proxy)> movers = [];

    /// <summary>
    /// Half the side less a margin of 5: a side of 150 gives 70, so random points lie between -70
    /// and 70 on x and z.
    /// </summary>
    public float halfworldSize => worldSize * 0.5f - 5;

    protected override void OnStart()
    {
        collisionSystem = new CollisionSystem
        {
            worldSize = worldSize.ToLFloat(),
            pos = pos.ToLVector3(),
            minNodeSize = minNodeSize.ToLFloat(),
            loosenessval = loosenessval.ToLFloat(),
        };
        collisionSystem.DoStart(InterestingMasks, allTypes);
        CreatePrefabs();

        // In double precision the default share would come to slightly more than ten colliders.
        var perLayer = percent * count;
        for (var k = 0; k < count; k++)
        {
            // With the defaults perLayer is 10, so k from 0 to 9 goes on layer 2, 10 to 19 on
            // layer 1 and 20 to 99 on layer 0. The larger bound is tested first because such a k
            // passes the second test too.
            var layer =
                k >= 2 * perLayer ? 0
                : k >= perLayer ? 1
                : 2;
            collisionSystem.AddCollider(CreateCollider(layer, isStatic: layer == 0));
        }
    }

    protected override void OnUpdate()
    {
        if (collisionSystem is null)
            return;
        foreach (var (view, proxy) in movers)
        {
            // Writing through the transform leaves IsMoved alone; the proxy's DoUpdate notices the
            // change by comparing positions.
            proxy.Transform2D.pos = view.Position.ToLVector2XZ();
            // A box's angle runs against the engine's yaw.
            (proxy.Prefab.collider as COBB)?.SetDeg(-view.LocalAngles.Y.ToLFloat());
        }
        collisionSystem.ShowTreeId = showTreeId;
        collisionSystem.DoUpdate(FrameTime.Delta.ToLFloat());
    }

    protected override void OnDraw(DebugPen pen) => collisionSystem?.DrawGizmos();

    private void CreatePrefabs()
    {
        // Nine sizes in three shapes add 27 prefabs. Circle radii run from 1 (i = 1, j = 0) to 3
        // (i = 3, j = 2).
        for (var i = 1; i <= 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var size = new LVector2(i, j + 1);
                prefabs.Add(ColliderPrefabs.Of(new CAABB(size)));
                prefabs.Add(ColliderPrefabs.Of(new COBB(size, LFloat.zero)));
                prefabs.Add(ColliderPrefabs.Of(new CCircle((i + j + 1) * LFloat.half)));
            }
        }
    }

    private ColliderProxy CreateCollider(int layer, bool isStatic)
    {
        var prefab = prefabs[SceneRandom.Integer(0, prefabs.Count)];
        // The cast relies on the box shapes deriving from CCircle; a shape that does not would
        // throw here.
        var shape = (CCircle)prefab.collider;
        var halfSize = shape is CAABB box ? box.size : new LVector2(shape.radius, shape.radius);

        var view = MeshView.NewPrimitive(type2PType[shape.TypeId], Owner);
        view.Transform.Position = RandomMove.RandomGroundPoint(halfworldSize);
        view.Transform.LocalScale = (halfSize * 2).ToVector3XZ(LFloat.one);

        // An oriented box is turned through its shape, so one that turns cannot share that.
        if (!isStatic && shape is COBB)
            prefab = ColliderPrefabs.Of(new COBB(halfSize, LFloat.zero));
        var proxy = new ColliderProxy { IsStatic = isStatic, LayerType = layer };
        // This overload makes a new transform, so a mover follows its object only through the
        // copying in OnUpdate.
        proxy.Init(prefab, view.Transform.Position.ToLVector2XZ());
        if (!isStatic)
        {
            view.Add<RandomMove>(move => (move.isNeedRotate, move.halfworldSize) = (shape is COBB, halfworldSize));
            movers.Add((view.Transform, proxy));
        }
        return proxy;
    }
}
