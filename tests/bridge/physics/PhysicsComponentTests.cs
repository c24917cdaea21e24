/*
 * Runs physics components inside a hosted test loop and compares the outcome with exact
 * fixed-point numbers. The constructor puts a PhyMgr on a scene object once the loop exists, and
 * Body builds an object with a position, a collider and one physics component. A test then steps
 * the loop, after which the bodies can be read through the component or the manager's space. Raw
 * values here carry 32 fractional bits, so 1.0 is 4294967296.
 */
using System.Numerics;
using Kelvane.Bridge.Physics;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Scenes;
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Collision.Shapes;
using Kelvane.Testing;

namespace Kelvane.Bridge.Tests.Physics;

public sealed class PhysicsComponentTests : IDisposable
{
    private readonly TestLoop loop = new();
    private readonly PhyMgr manager;

    public PhysicsComponentTests() => manager = new SceneObject("Physics").Add<PhyMgr>();

    public void Dispose() => loop.Dispose();

    [Fact]
    public void A_box_falls_only_on_ticks_and_carries_its_object()
    {
        // The body starts at the collider's centre, 99.5 + 0.5 = 100, and not at the object's own
        // position.
        var box = Body<PhyBoxEntity>(new(0, 99.5f, -2), owner => owner.Add<BoxVolume>().Center = new(0, 0.5f, 2));
        var ticks = "";
        manager.OnBeforeUpdate = () => ticks += $"({manager.Index}";
        manager.OnAfterUpdate = () => ticks += $"{manager.Index})";
        loop.Step(3);

        // The three loop steps above ran no tick. This call runs one by hand, and Index is still 0
        // in both callbacks.
        manager.UphysicsUpdate();
        Assert.Equal((-10501372995, 428446592284), (box._box!.LinearVelocity.y.RawValue, box._box.Position.y.RawValue));
        Assert.Equal("(00)", ticks);

        manager.isEdit = true;
        loop.Step(9);
        Assert.Equal((-103588128167, 372262957314), (box._box.LinearVelocity.y.RawValue, box._box.Position.y.RawValue));
        // One tick by hand and nine from the loop make Index 10. The object gets the body's height
        // less the collider's offset: 86.674225 - 0.5 = 86.174225.
        Assert.Equal((10, new Vector3(0, 86.174225f, -2)), (manager.Index, box.Transform.Position));
        Assert.False(HostApp.AutoSimulation);
    }

    [Fact]
    public void Each_component_reads_its_collider_in_its_own_way()
    {
        var size = new Vector3(1.1f, 123.456789f, 1);
        var box = Body<PhyBoxEntity>(default, owner => owner.Add<BoxVolume>().Size = size);
        var terrain = Body<PhyTerrainEntity>(
            new(100, 0, 0),
            owner => owner.Add<BoxVolume>(v => (v.Size, v.Center) = (size, new(5, 0, 5)))
        );
        var capsule = Body<PhyCapsuleEntity>(new(1, 2, 3), owner => owner.Add<CapsuleVolume>().Center = Vector3.One);
        capsule.Transform.LocalScale = terrain.Transform.LocalScale = new Vector3(2, 1, 3);
        loop.Step();

        // The box sheds the float's error: 1.1 becomes 4724464025, not the 4724464128 that 1.1f
        // holds, and the height is rounded to four places.
        Assert.Equal(4724464025 / 2, box._box!.HalfWidth.RawValue);
        Assert.Equal((long)(123.4568m * (1L << 32)), box._box.Height.RawValue);
        var ground = Assert.IsType<Kelvane.Physics.Core.Bodies.Box>(manager.space!.Entities[1]);
        // The terrain keeps the float's exact value. Its position is the collider's centre alone,
        // without the owner's x of 100.
        Assert.Equal(
            (4724464128, new FixVector3(5, 0, 5), false),
            (ground.Width.RawValue, ground.Position, ground.IsDynamic)
        );
        Assert.Equal(2, ((BoxShape)terrain.Shape).Length.Float);

        var body = capsule.shape!;
        Assert.Equal(
            (1.5f, 2f, 5f, new FixVector3(1, 2, 3)),
            (body.Radius.Float, body.Length.Float, body.Mass.Float, body.Position)
        );
        // The shape follows the owner's scale, 1.5 * 3 = 4.5, while the body above keeps its
        // radius of 1.5.
        Assert.Equal(4.5f, ((CapsuleShape)capsule.Shape).Radius.Float);
        Assert.Same(capsule, capsule.Shape.Tag);
        Assert.Same(capsule.Shape, capsule.Shape);
    }

    [Fact]
    public void A_box_comes_to_rest_on_terrain()
    {
        // The terrain's top lies at y = 1, half its height of 2.
        Body<PhyTerrainEntity>(default, owner => owner.Add<BoxVolume>().Size = new(20, 2, 20));
        var box = Body<PhyBoxEntity>(new(0, 3, 0), owner => owner.Add<BoxVolume>());
        manager.isEdit = true;
        loop.Step(100);
        // It sinks by the allowed 0.01, and by up to 0.025 more as the soft contacts carry its weight.
        Assert.InRange(box.Transform.Position.Y, 1.465, 1.49);
    }

    [Fact]
    public void An_old_manager_does_not_take_the_new_one_with_it_and_what_is_missing_is_reported()
    {
        var newer = new SceneObject("Physics").Add<PhyMgr>();
        manager.Owner.DestroyNow();
        Body<PhyBoxEntity>(default, owner => owner.Add<BoxVolume>());
        // With no CapsuleVolume on its object, the capsule reports an error and adds no entity, so
        // the newer space holds just the box.
        Body<PhyCapsuleEntity>(default, _ => { });
        loop.Step();
        Assert.Single(newer.space!.Entities);

        newer.Owner.DestroyNow();
        Body<PhyBoxEntity>(default, owner => owner.Add<BoxVolume>());
        loop.Step();
        Assert.Collection(
            loop.Errors,
            first => Assert.Contains("CapsuleVolume", first),
            second => Assert.Contains("PhyMgr", second)
        );
    }

    /// <summary>
    /// Adds the collider before the component, so that the component finds it when it starts.
    /// </summary>
    private static T Body<T>(Vector3 position, Action<SceneObject> addCollider)
        where T : PhyComponent, new()
    {
        var owner = new SceneObject("Body");
        owner.Transform.Position = position;
        addCollider(owner);
        return owner.Add<T>();
    }
}
