using static Kelvane.Physics.Tests.Core.Fixtures;

namespace Kelvane.Physics.Tests.Core;

public class BufferedStateTests
{
    [Fact]
    public void Readers_see_the_last_step_and_a_pose_blended_by_the_time_left_over()
    {
        var cube = Cube(0);
        cube.LinearVelocity = new FixVector3(8, 0, 0);
        var space = SteppedBy(0.125m, cube);
        space.BufferedStates.Enabled = true;

        space.Update(0.3125m);
        cube.Position = new FixVector3(7, 0, 0);

        Assert.Equal(2, cube.BufferedStates.States.Position.x);
        Assert.Equal((Fix64)1.5m, cube.BufferedStates.InterpolatedStates.WorldTransform.Translation.x);
        space.BufferedStates.Enabled = false;
        Assert.Equal(7, cube.BufferedStates.States.Position.x);
        Assert.Equal(7, cube.BufferedStates.InterpolatedStates.Position.x);
    }

    [Fact]
    public void Interpolating_leaves_the_live_orientation_alone()
    {
        var cube = Cube(0);
        var space = SteppedBy(1, cube);
        space.BufferedStates.Enabled = true;
        var negated = cube.Rotation = new FixQuaternion(0, 0, 0, -1);

        space.Update(0.5m);

        Assert.Equal(negated, cube.Rotation);
    }

    [Fact]
    public void Queued_writes_apply_in_order_before_the_next_step()
    {
        var cube = Cube(0);
        var space = SteppedBy(1, cube);
        var states = cube.BufferedStates.States;
        states.WriteBuffer = space.EntityStateWriteBuffer;
        var halfTurn = new FixQuaternion(0, 1, 0, 0);

        states.MotionState = new MotionState
        {
            Position = FixVector3.One,
            Orientation = halfTurn,
            LinearVelocity = FixVector3.Up,
        };
        states.Position = FixVector3.Right;
        Assert.Equal(FixVector3.Zero, cube.Position);
        space.Update();

        Assert.Equal((new FixVector3(1, 1, 0), halfTurn), (cube.Position, cube.Rotation));
    }

    [Fact]
    public void Every_entity_keeps_its_own_snapshot_as_others_come_and_go()
    {
        var space = SteppedBy(1);
        space.BufferedStates.Enabled = true;
        for (var i = 0; i < 70; i++)
        {
            var cube = Cube(2 * i);
            cube.LinearVelocity = new FixVector3(0, i + 1, 0);
            space.Add(cube);
        }
        var last = space.Entities[69];
        space.Remove(space.Entities[0]);

        Assert.Same(last, space.Entities[0]);
        var snapshot = new MotionState[69];
        space.BufferedStates.ReadBuffers.GetStates(snapshot);
        Assert.Equal(space.Entities.Select(entity => entity.MotionState), snapshot);
        Assert.All(
            space.Entities,
            entity => Assert.Equal(entity.Position, entity.BufferedStates.InterpolatedStates.Position)
        );
    }

    [Fact]
    public void The_two_stages_refuse_to_be_switched_or_read_out_of_turn()
    {
        var manager = SteppedBy(1, Cube(0)).BufferedStates;
        Assert.Throws<InvalidOperationException>(() => manager.ReadBuffers.GetStates(new MotionState[1]));
        Refuses<InvalidOperationException>(
            "Cannot enable interpolated",
            () => manager.InterpolatedStates.Enabled = true
        );
        manager.Enabled = true;
        Refuses<InvalidOperationException>("Cannot disable read buffers", () => manager.ReadBuffers.Enabled = false);
        Refuses<ArgumentException>("Array is not large enough", () => manager.InterpolatedStates.GetStates([]));
    }
}
