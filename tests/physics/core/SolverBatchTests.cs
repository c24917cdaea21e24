/*
 * Checks that the solver, which works in batches of constraints, leaves exactly the same state as
 * plain passes over the whole constraint list. Each test calls a local or shared scene builder
 * twice, because the two spaces are stepped side by side and must start equal.
 * CompareWithPlainPasses turns off one space's solver, runs SolveInPlainPasses in its place and
 * compares state hashes after each step. The scenes cover stacks, joints, characters and vehicles,
 * and cases where the bodies a constraint works on have just changed.
 */
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Core;

public class SolverBatchTests
{
    /// <summary>
    /// The lower bound of 4 batches keeps the comparison meaningful: with everything in one batch,
    /// equal hashes would say little about batching.
    /// </summary>
    [Fact]
    public void Solving_batch_by_batch_gives_the_bits_of_passes_over_all_constraints() =>
        Assert.InRange(CompareWithPlainPasses(Stacks(), Stacks()), 4, int.MaxValue);

    [Fact]
    public void Joints_and_characters_are_solved_in_batches_of_their_own_bodies_with_the_bits_of_plain_passes()
    {
        Space Yard()
        {
            var space = WithGround();
            // The index unfolds into a 3 by 3 by 3 pile through integer division: i = 14 gives x =
            // 1.05, layer 14 / 9 = 1 so y = 1.5, and z = 0.
            for (int i = 0; i < 27; i++)
                space.Add(new Box(V(i % 3 * 1.05 - 1.05, 0.5 + i / 9, i / 3 % 3 * 1.05 - 1.05), 1, 1, 1, 1));
            for (int chain = 0; chain < 3; chain++)
            {
                Entity? previous = null;
                for (int n = 0; n < 6; n++)
                {
                    // Each chain hangs from the world by its first link: the first swings onto the pile, the others hang apart.
                    var link = new Box(V(n - 1 + 8 * chain, 4, 0), F(0.9), F(0.3), F(0.3), 1);
                    space.Add(link);
                    // Links stand 1 apart and are 0.9 long, so the anchor half a unit to the left
                    // lies in the gap between two neighbours.
                    var anchor = link.Position - V(0.5, 0, 0);
                    space.Add(new BallSocketJoint(previous, link, anchor));
                    // The first link has no predecessor: its joint gets null for the world, and
                    // there is no second body whose swing could be limited.
                    if (previous != null)
                        space.Add(new SwingLimit(previous, link, FixVector3.UnitX, FixVector3.UnitX, Fix64.PiOver4));
                    previous = link;
                }
            }
            foreach (var (x, z) in new[] { (-5, 0), (0, -5) })
            {
                var walker = new CharacterController(V(x, 0.845, z));
                // Negating the sign of the position points each walker at the pile: (-5, 0) gives
                // (1, 0) and (0, -5) gives (0, 1).
                walker.HorizontalMotionConstraint.MovementDirection = new(-Math.Sign(x), -Math.Sign(z));
                space.Add(walker);
            }
            return space;
        }

        Assert.InRange(CompareWithPlainPasses(Yard(), Yard()), 5, int.MaxValue);
    }

    /// <summary>
    /// The drive changes the belt's velocity inside its solver iterations, so contacts on the belt
    /// must see each new value in the same order as in plain passes. The drive is tried both
    /// directly in the solver and wrapped in a group. Only the hashes matter here, so the batch
    /// count is ignored.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contacts_follow_each_change_that_a_custom_constraint_makes_to_a_kinematic_body(bool inGroup)
    {
        Space Treadmill()
        {
            var belt = new Box(V(0, 0.5, 0), 20, 1, 20);
            var driver = new Box(V(0, 1.5, 0), 1, 1, 1, 1) { LinearVelocity = V(3, 0, 0) };
            var drive = new BeltDrive(driver, belt);
            var space = WithGround(belt, driver, new Box(V(0, 1.5, 5), 1, 1, 1, 1));
            var group = new CustomizableSolverGroup();
            if (inGroup)
                group.Add(drive);
            space.Add(inGroup ? group : drive);
            return space;
        }

        CompareWithPlainPasses(Treadmill(), Treadmill());
    }

    [Fact]
    public void A_character_is_solved_with_the_body_that_took_over_its_support()
    {
        Space Raft()
        {
            var old = new MorphableEntity(new BoxShape(6, 1, 6), 5) { Position = V(0, 0.5, 0) };
            var walker = new CharacterController(V(0, 1.85, 0));
            var space = WithGround(old, walker);
            // The walker needs some steps to find the deck as its support; the assertion makes
            // sure of that before the deck changes owner.
            space.Step(10);
            var deck = old.CollisionInformation;
            Assert.Same(deck, walker.SupportFinder.SupportData.SupportObject);

            // The old body must take another shape before its former collidable goes to a new
            // body. The new body copies the old position, so the old one may move away only
            // afterwards. The walker's support data was found before the swap, and its collidable
            // now belongs to a different body.
            old.SetCollisionInformation(new SphereShape(1).GetCollidableInstance());
            space.Add(new Entity(deck, 5) { Position = old.Position });
            old.Position = V(20, 1, 0);
            space.Add(new Box(V(2, 1.45, 0), 1, 1, 1, 1));
            walker.HorizontalMotionConstraint.MovementDirection = new(0, 1);
            return space;
        }

        CompareWithPlainPasses(Raft(), Raft());
    }

    [Fact]
    public void A_vehicle_is_solved_with_the_body_under_a_wheel_that_it_has_just_been_given()
    {
        Space Swap()
        {
            var wheel = new Wheel(
                new RaycastWheelShape(F(0.5), FixMatrix.Identity),
                new WheelSuspension(200, 10, FixVector3.Down, 1, FixVector3.Zero),
                new WheelDrivingMotor(1, 300, 100),
                new WheelBrake(1, 1, 0),
                new WheelSlidingFriction(4, 5)
            );
            var donor = new Vehicle(new Box(V(0, 1.8, 0), 1, F(0.2), 1, 5), [wheel]);
            // The heir does not update, so the support that the wheel found under the donor is
            // what the solver has to work with.
            var heir = new Vehicle(new Box(V(9, 0.5, 0), 1, 1, 1, 5)) { IsUpdating = false };
            var space = WithGround(new Box(V(0, 0.5, 0), 4, 1, 4, 5), donor, heir);
            // These steps let the wheel find the box beneath it. It then changes vehicle with that
            // support still set, which ties the heir to a body it had no constraint with before.
            space.Step(3);
            Assert.NotNull(wheel.SupportingEntity);
            donor.RemoveWheel(wheel);
            heir.AddWheel(wheel);
            space.Remove(donor);
            return space;
        }

        CompareWithPlainPasses(Swap(), Swap());
    }

    /// <summary>Steps two equal spaces, one of them by the plain passes. Returns the most batches in a step.</summary>
    private static int CompareWithPlainPasses(Space batched, Space plain)
    {
        // The disabled solver stage is skipped, and the end of the stage just before it runs the
        // plain passes instead, so they see the same state that the solver would have seen.
        plain.Solver.Enabled = false;
        plain.BeforeSolverUpdateables.Finishing += () => SolveInPlainPasses(plain.Solver);

        int mostBatches = 0;
        var batches = new SolverBatches();
        for (int step = 0; step < 150; step++)
        {
            batched.Step();
            plain.Step();
            // Comparing after each step stops at the first difference, before later steps can hide
            // where it began.
            Assert.Equal(plain.StateHash(), batched.StateHash());
            // Sorting the batched space's constraints again serves only to count batches; the
            // hashes have been compared by then.
            batches.Sort(batched.Solver.solverUpdateables, forWorkers: false);
            mostBatches = Math.Max(mostBatches, batches.Count);
        }
        return mostBatches;
    }

    /// <summary>Leaning stacks of boxes, balls and compounds, of which two are tied together.</summary>
    private static Space Stacks()
    {
        var bodies = new List<Entity>();
        for (int i = 0; i < 32; i++)
        {
            // Eight stacks of four: i = 10 gives stack 2, level 2, at x = 8.4 and y = 2.5. The
            // lean comes from the 0.2 that each level adds to x.
            var (stack, level) = Math.DivRem(i, 4);
            var position = V(4 * stack + 0.2 * level, 0.5 + level, 0);
            bodies.Add(
                (i % 3) switch
                {
                    0 => new Box(position, 1, 1, 1, 1),
                    1 => new Sphere(position, F(0.5), 2),
                    _ => new CompoundBody(
                        [
                            new CompoundShapeEntry(new BoxShape(1, 1, 1), position),
                            new CompoundShapeEntry(new SphereShape(F(0.3)), position + V(0, 0, 0.6)),
                        ],
                        3,
                        position
                    ),
                }
            );
        }
        // Bodies 10 and 22 are the spheres on level 2 of stacks 2 and 5, so this joint makes two
        // otherwise separate stacks share a chain of constraints.
        var space = WithGround([.. bodies, new BallSocketJoint(bodies[10], bodies[22], V(14, 3, 0))]);
        space.TimeStepSettings.TimeStepDuration = F(0.02);
        return space;
    }

    /// <summary>
    /// Reference for the batched solver: prepare all constraints, warm start all, then visit them
    /// in permuted order. The three phases must not be merged, since a warm start already changes
    /// velocities that another constraint's Update may read.
    /// </summary>
    private static void SolveInPlainPasses(Solver solver)
    {
        var all = solver.SolverUpdateables;
        foreach (var constraint in all)
        {
            constraint.UpdateSolverActivity();
            constraint.ResetIterationCounts();
            if (constraint.IsActiveInSolver)
                constraint.Update(solver.TimeStepSettings.TimeStepDuration);
        }
        foreach (var constraint in all.Where(constraint => constraint.IsActiveInSolver))
            constraint.ExclusiveUpdate();

        // The index advances after the Update calls and before the first visit. BeltDrive reads it
        // in Update, so moving this line would change its rate and with it the hash.
        solver.PermutationMapper.PermutationIndex++;
        // One counter runs through all passes: a limit of 10 with 5 constraints gives 50 visits.
        // With no constraints there are none, so no index is mapped for an empty list.
        for (int visit = 0; visit < solver.IterationLimit * all.Count; visit++)
        {
            var constraint = all[solver.PermutationMapper.GetMappedIndex(visit, all.Count)];
            // BeginIteration decides whether the constraint still takes part, and EndIteration
            // receives the size of the impulse just applied, from which the stop rules work.
            if (constraint.BeginIteration(solver.IterationLimit))
                constraint.EndIteration(constraint.SolveIteration());
        }
    }

    /// <summary>Brings a kinematic belt up to a body's speed, at a rate that shows the permutation it saw.</summary>
    private sealed class BeltDrive : TwoEntityConstraint
    {
        private Fix64 rate;

        public BeltDrive(Entity driver, Entity belt) => (ConnectionA, ConnectionB) = (driver, belt);

        /// <summary>
        /// An even permutation index gives the full dt and an odd one half of it, so a solver that
        /// calls Update at another moment relative to the index ends with different velocities.
        /// </summary>
        public override void Update(Fix64 dt) =>
            rate = Solver!.PermutationMapper.PermutationIndex % 2 == 0 ? dt : dt / 2;

        public override void ExclusiveUpdate() { }

        public override Fix64 SolveIteration()
        {
            // Closes the fraction rate of the gap: a lag of 3 at rate dt / 2 adds 1.5 * dt to the
            // belt. The driver's own velocity is left alone.
            var lag = ConnectionA!.LinearVelocity.x - ConnectionB!.LinearVelocity.x;
            ConnectionB.LinearVelocity += FixVector3.UnitX * (lag * rate);
            return Fix64.Abs(lag);
        }
    }
}
