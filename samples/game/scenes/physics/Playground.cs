using System.Numerics;
using Kelvane.Bridge.Physics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Mathematics.Algebra;
using Kelvane.Physics.Core;
using Kelvane.Physics.Core.Bodies;
using Kelvane.Physics.Core.Constraints.Composed;
using Kelvane.Physics.Core.Entities;

namespace ScriptHotFix.Scenes.Physics;

/// <summary>The things in the yard. Boxes and capsules are the bridge's components; the rest is made in code.</summary>
internal sealed class Playground(SceneObject world, Space space)
{
    private static readonly Rgba Stone = Rgba.Hex(0x9aa2d8);

    public void Build()
    {
        AddCrates();
        AddStairs();
        AddLowGate();
        AddLooseShapes();
        AddTurnstile();
        AddRamp();
    }

    private void AddCrates()
    {
        const float Side = 1.25f;
        for (var level = 0; level < 4; level++)
        {
            for (var i = 0; i < 4 - level; i++)
            {
                var position = new Vector3(4 + (i + level / 2f) * 1.375f, (level + 0.5f) * Side, -6);
                AddBox(position, new Vector3(Side), Palette.Amber, isStatic: false);
            }
        }
    }

    private void AddStairs()
    {
        for (var step = 1; step <= 5; step++)
        {
            var height = 0.375f * step;
            AddBox(new Vector3(-11, height / 2, 3 - 1.5f * step), new Vector3(4, height, 1.5f), Stone, isStatic: true);
        }
    }

    /// <summary>A gate under which the character fits only when it crouches.</summary>
    private void AddLowGate()
    {
        AddBox(new Vector3(-7.25f, 0.5f, 4), new Vector3(0.5f, 1, 1), Stone, isStatic: true);
        AddBox(new Vector3(-3.75f, 0.5f, 4), new Vector3(0.5f, 1, 1), Stone, isStatic: true);
        AddBox(new Vector3(-5.5f, 1.375f, 4), new Vector3(4.5f, 0.75f, 1.25f), Palette.Violet, isStatic: true);
    }

    private void AddLooseShapes()
    {
        for (var i = 0; i < 3; i++)
        {
            var ball = new Sphere(new FixVector3(-5 + 2 * i, 1 + i, -3 - i), 0.7m, mass: 1);
            ball.AngularDamping = 0.6m;
            AddWithShadow(ball, 1.5f).AddShape(PrimitiveKind.Sphere, Palette.Sky, new Vector3(1.4f));

            var barrel = new Cylinder(new FixVector3(11 + i, 0.8m, -2 + 2 * i), 1.6m, 0.65m, mass: 2);
            AddWithShadow(barrel, 1.7f).AddShape(PrimitiveKind.Cylinder, Palette.Violet, new Vector3(1.3f, 1.6f, 1.3f));

            // A cone's position is its centre of mass, a quarter of the way up.
            var cone = new Cone(new FixVector3(2, 0.3m, 4 - 3 * i), 1.2m, 0.5m, mass: 1);
            AddWithShadow(cone, 1.3f).AddMesh(ConeMesh(1.2f, 0.5f), Palette.Rose);

            AddCapsule(new Vector3(-12.25f + 1.25f * i, 2.875f - 0.375f * i, -4.5f + 1.5f * i));
        }
    }

    /// <summary>A beam on an upright hinge, which the hinge's motor turns until something holds it back.</summary>
    private void AddTurnstile()
    {
        var hub = new FixVector3(-3, 0.7m, -8);
        var beam = new Box(hub, 7, 0.8m, 0.5m, mass: 20);
        Add(beam).AddShape(PrimitiveKind.Cube, Palette.Rose, new Vector3(7, 0.8f, 0.5f));
        world.AddShape(PrimitiveKind.Cylinder, Palette.Text, new Vector3(0.8f, 1.4f, 0.8f), (Vector3)hub);

        // No first body: the hinge is fixed to the world.
        var hinge = new RevoluteJoint(null, beam, hub, FixVector3.Up);
        hinge.Motor.IsActive = true;
        hinge.Motor.Settings.VelocityMotor.GoalVelocity = 1;
        hinge.Motor.Settings.MaximumForce = 1500;
        space.Add(hinge);
    }

    // The box component takes no rotation from its object, so a tilted box is made in code.
    private void AddRamp()
    {
        var ramp = new Box(new FixVector3(12, 0.3m, -9), 5, 1, 8)
        {
            Rotation = FixQuaternion.CreateFromAxisAngle(FixVector3.Right, 0.22m),
        };
        Add(ramp).AddShape(PrimitiveKind.Cube, Stone, new Vector3(5, 1, 8));
    }

    private void AddBox(Vector3 position, Vector3 size, Rgba color, bool isStatic)
    {
        var box = world.AddShape(PrimitiveKind.Cube, color, size, position);
        box.Add<BoxVolume>();
        box.Add<PhyBoxEntity>(entity => entity.isStatic = isStatic);
        box.Add<BodyView>();
    }

    // The component takes the collider's height for the length between the centres of the two ends.
    private void AddCapsule(Vector3 position)
    {
        var capsule = world.AddMesh(ShapeMesh.NewCapsule(radius: 0.5f, length: 1), Palette.Mint).Owner;
        capsule.Transform.Position = position;
        capsule.Add<CapsuleVolume>(volume => (volume.Radius, volume.Height) = (0.5f, 1));
        capsule.Add<PhyCapsuleEntity>();
        capsule.Add<BodyView>();
    }

    private SceneObject Add(Entity body)
    {
        space.Add(body);
        return BodyView.Of(body, world);
    }

    private SceneObject AddWithShadow(Entity body, float width)
    {
        var view = Add(body);
        Shadow.Add(view, PrimitiveKind.Cylinder, width, width);
        return view;
    }

    private static ShapeMesh ConeMesh(float height, float radius)
    {
        const int Sides = 16;
        var (tip, foot) = (new Vector3(0, 0.75f * height, 0), new Vector3(0, -0.25f * height, 0));
        return Enumerable
            .Range(0, Sides)
            .SelectMany(i => new[] { tip, Rim(i), Rim(i + 1), foot, Rim(i + 1), Rim(i) })
            .ToMesh();

        Vector3 Rim(int i) => foot + radius * new Vector3(float.SinPi(2f * i / Sides), 0, float.CosPi(2f * i / Sides));
    }
}
