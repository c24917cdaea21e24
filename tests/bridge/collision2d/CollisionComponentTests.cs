/*
 * Drives the collision components through a test loop, a step at a time, and compares what they
 * leave in scene objects with values worked out by hand or read from the collision world. A step
 * comes before the checks on a running component, because its state is set up and advanced there.
 * The last test needs no step, as it calls the prefab factory directly.
 */
using System.Numerics;
using Kelvane.Bridge.Collision2D;
using Kelvane.Collision2D;
using Kelvane.Collision2D.Shapes;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scenes.Saving;
using Kelvane.Lockstep.Logging;
using Kelvane.Mathematics.Conversions;
using Kelvane.Mathematics.Decimals;
using Kelvane.Testing;

namespace Kelvane.Bridge.Tests.Collision2D;

public sealed class CollisionComponentTests : IDisposable
{
    private readonly TestLoop loop = new();

    /// <summary>
    /// xUnit builds the class anew for each test, so each begins with the same random sequence,
    /// whichever tests ran before.
    /// </summary>
    public CollisionComponentTests() => SceneRandom.Seed(7);

    public void Dispose() => loop.Dispose();

    [Fact]
    public void The_test_scene_fills_three_layers_and_its_colliders_follow_their_objects()
    {
        var scene = new SceneObject("scene").Add<TestQuadTree>();
        loop.Step();
        var world = Assert.IsType<CollisionSystem>(scene.collisionSystem);
        Assert.Equal([80, 10, 10], world.boundsTrees.Select(tree => tree.Count));
        Assert.Equal(27, scene.prefabs.Count);

        var events = new HashSet<ECollisionEvent>();
        world.funcGlobalOnTriggerEvent = (_, _, type) => events.Add(type);
        loop.Step(100, 0.1f);
        // The set keeps distinct kinds, so ten simulated seconds must bring Enter, Stay and Exit
        // at least once each.
        Assert.Equal(3, events.Count);

        // The world sees each object where the previous frame left it.
        var places = scene.Owner.Children.Select(child => child.Transform.Position.ToLVector2XZ()).ToList();
        var axes = scene
            .Owner.Children.Select(child => Vector3.Transform(Vector3.UnitZ, child.Transform.Rotation))
            .ToList();
        loop.Step();
        var colliders = new List<ColliderProxy>();
        world.boundsTrees.ForEach(tree => tree.GetColliding(colliders, tree.GetMaxBounds()));
        // The trees return colliders in their own order; sorting by id restores the order of the
        // scene's children, on which both comparisons rely.
        colliders.Sort((a, b) => a.Id.CompareTo(b.Id));
        Assert.Equal(places, colliders.Select(collider => collider.pos));
        // Keeps the loop below from passing on unturned objects: an X above 0.5 means more than 30
        // degrees away from the Z axis.
        Assert.Contains(axes, axis => MathF.Abs(axis.X) > 0.5f);
        foreach (var (collider, axis) in colliders.Zip(axes))
        {
            if (collider.Prefab.collider is COBB box)
                Assert.Equal(0, Vector3.Distance(axis, box.up.ToVector3XZ()), 0.01);
        }
        Assert.Empty(loop.Errors);
    }

    [Fact]
    public void A_wanderer_walks_and_turns_at_its_speeds_and_changes_target_on_arrival_or_timeout()
    {
        var move = new SceneObject("walker").Add<RandomMove>(m => (m.halfworldSize, m.isNeedRotate) = (50, true));
        loop.Step(1, 0.1f);
        Assert.InRange(move.spd, 3, 6);
        // The walker starts at the origin, so its normalized target is also its direction. At
        // speed 4, a frame of 0.1 s would take it 0.4 units along.
        Assert.Equal(
            0,
            Vector3.Distance(Vector3.Normalize(move.targetPos) * move.spd * 0.1f, move.Transform.Position),
            1e-4
        );
        Assert.Equal(move.rotateSpd * 0.1f, move.Transform.LocalAngles.Y, 1e-3);

        var target = move.Transform.Position = move.targetPos;
        loop.Step();
        Assert.NotEqual(target, move.targetPos);

        (target, move.timer) = (move.targetPos, move.updateInterval);
        // The timer already stands at its interval, so one frame is enough to pick a new target
        // and set it back to 0.
        loop.Step();
        Assert.NotEqual(target, move.targetPos);
        Assert.Equal(0, move.timer);
    }

    [Fact]
    public void The_event_display_prefers_a_skinned_renderer_and_logs_all_but_Stay()
    {
        var owner = MeshView.NewPrimitive(PrimitiveKind.Cube);
        var skin = new SceneObject("skin", owner).Add<SkinnedMeshView>();
        // Read before the first step, in which the display gives the skin a material of its own
        // and keeps this one as rawmat.
        var shared = skin.Material;
        var display = owner.Add<ColliderProxyMono>(d => d.proxy = new ColliderProxy());
        var bare = new SceneObject("bare").Add<ColliderProxyMono>();
        loop.Step();
        Assert.Same(shared, display.rawmat);
        Assert.Same(display.mat, skin.Material);
        Assert.NotSame(shared, skin.Material);
        Assert.Null(bare.mat);

        foreach (var type in Enum.GetValues<ECollisionEvent>())
            display.OnTriggerEvent(new ColliderProxy(), type);
        Assert.True(display.hasCollided);
        loop.Step();
        Assert.False(display.hasCollided);
        Assert.Equal(["Enter", "Exit"], loop.Messages);
    }

    [Fact]
    public void The_test_body_falls_and_takes_impulses()
    {
        // These are static and outlive the test, so they are put back even when an assertion
        // fails.
        var shared = (CRigidbody.G, CRigidbody.MinSleepSpeed, CRigidbody.FloorFriction);
        try
        {
            var body = new SceneObject("body").Add<TestRigidbody>(b =>
                (b.G, b.Mass, b.force) = (10, 2, new LVector3(4, 0, 0))
            );
            body.Transform.Position = new Vector3(0, 10, 0);
            loop.Step(1, 0.1f);
            body.AddImpulse();
            loop.Step(1, 0.1f);
            // Velocity changes before position: falling at 1 and then 2 units per second takes y
            // from 10 to 9.9 to 9.7. The impulse of 4 on mass 2 adds 2 units per second, hence 0.2
            // along x in the second frame.
            Assert.Equal(0, Vector3.Distance(new Vector3(0.2f, 9.7f, 0), body.Transform.Position), 1e-4);
        }
        finally
        {
            (CRigidbody.G, CRigidbody.MinSleepSpeed, CRigidbody.FloorFriction) = shared;
        }
    }

    [Fact]
    public void Saved_collider_data_becomes_a_circle_or_a_box_and_missing_data_is_reported()
    {
        var template = SceneObject.NewTemplate("crate");
        template.Add<ColliderDataMono>().colliderData = new ColliderData { size = new LVector2(3, 4), deg = 30 };
        var crate = SceneJson.ReadTemplate(SceneJson.Write(template));
        var data = crate.Get<ColliderDataMono>()!.colliderData!;

        var box = Assert.IsType<COBB>(CollisionSystem.CreateColliderPrefab(crate, data)!.collider);
        Assert.Equal((new LVector2(3, 4), new LFloat(30)), (box.size, box.deg));
        // A radius above zero makes it a circle although the size is still set. Its bounds start
        // at minus the radius and are twice the radius wide.
        data.radius = 2;
        Assert.Equal(new LRect(-2, -2, 4, 4), CollisionSystem.CreateColliderPrefab(crate, data)!.GetBounds());

        var messages = new List<string>();
        EventHandler<LogEventArgs> record = (_, entry) => messages.Add(entry.Message);
        Logger.OnMessage += record;
        var prefab = CollisionSystem.CreateColliderPrefab(crate, null);
        Logger.OnMessage -= record;
        Assert.Null(prefab);
        Assert.Equal(["crate Miss ColliderDataMono "], messages);
    }
}
