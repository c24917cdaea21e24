/*
 * Runs scripted scenes of characters, a car and wind to pin down two properties of the simulation:
 * the same input ends in the same bits, and a warm step allocates nothing on the calling thread.
 * Match holds the scene for the first, with a moving platform added; its inputs come only from a
 * tick counter and the state of the scene, so that a run can be repeated.
 */
using static Kelvane.Physics.Tests.Character.CharacterScenes;
using static Kelvane.Physics.Tests.Scenes;

namespace Kelvane.Physics.Tests.Character;

/// <summary>
/// xUnit runs the tests of one collection one at a time, so no other test of this collection can
/// change a process-wide setting during a run.
/// </summary>
[Collection(ProcessWideSettings.Name)]
public class ScriptedMatchTests
{
    [Fact]
    public void A_thousand_scripted_ticks_end_in_the_same_bits_in_every_process()
    {
        var match = new Match();
        int touches = 0;
        for (int tick = 0; tick < 1000; tick++)
        {
            match.Tick();
            touches += match.CharactersTouch ? 1 : 0;
            Assert.InRange((double)match.Walker.Body.Position.y, 0.2, 4);
            Assert.InRange((double)match.Roller.Body.Position.y, 0.2, 4);
        }
        // The hash does not tell what happened, so these checks show that the characters really
        // met and that the car still drives on four wheels.
        Assert.InRange(touches, 100, 1000);
        Assert.Equal(4, match.Car.SupportedWheelCount);
        Assert.InRange((double)match.Car.Body.LinearVelocity.Length(), 4, 6);
        Assert.Equal(16837803372993006673UL, match.Space.StateHash());
    }

    [Fact]
    public void Walking_climbing_and_driving_allocate_nothing_once_warm()
    {
        var (character, car) = (Person(), Car(x: 30));
        var ledge = new StaticMesh(CubeVertices(20, 0.5, 20), CubeIndices, new(V(1, 0.25, 12)));
        var wind = new Wind(new InfiniteForceFieldShape());
        var space = WithGravity(Flat(Floor.Mesh), ledge, character, car, wind).AtSixtyHertz();
        void Lap()
        {
            for (int tick = 0; tick < 120; tick++)
            {
                character.Walk(tick < 60 ? Ahead : -Ahead);
                character.StanceManager.DesiredStance = tick % 60 < 50 ? Stance.Standing : Stance.Crouching;
                car.Drive(tick < 60 ? 2 : -2);
                space.Step();
            }
        }
        // Each lap goes forth and back with the same input, so buffers can grow to the size they
        // need before the measured lap.
        for (int i = 0; i < 5; i++)
            Lap();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Lap();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Two characters that walk into each other in a draught, a circling car and a shuttling platform.
    /// </summary>
    private sealed class Match
    {
        private readonly EntityMover mover = new(new Box(V(0, 0.1, -4), 3, 0.2m, 3));
        private readonly LinearInterpolationCurve3D route = new() { PostLoop = CurveEndpointBehavior.Mirror };
        private int tick;

        public Match()
        {
            route.ControlPoints.Add(0, mover.TargetPosition);
            route.ControlPoints.Add(8, V(0, 0.1, 4));
            var wind = new Wind(new BoundingSphereForceFieldShape(new(default, 5)));
            Space = WithGravity(Flat(Floor.Terrain), Walker, Roller, Car, mover.Entity, mover, wind);
        }

        public Space Space { get; }

        public CharacterController Walker { get; } = new(V(-1, 0.85, 0), standingSpeed: 2);

        public SphereCharacterController Roller { get; } =
            new(V(1, 0.85, 0), speed: 2) { ViewDirection = FixVector3.Forward };

        public Vehicle Car { get; } = CharacterScenes.Car(x: 30);

        /// <summary>
        /// Without a pair between the two bodies the pattern does not match and the answer is
        /// false.
        /// </summary>
        public bool CharactersTouch =>
            Space.NarrowPhase.GetPair(Walker.Body.CollisionInformation, Roller.Body.CollisionInformation)
                is CollidablePairHandler { Colliding: true };

        public void Tick()
        {
            // The counter is raised first, so the first tick is 1; at 0 both jump conditions would
            // hold. Both characters head for the origin and so keep meeting there, and the stance
            // alternates between the enum values 0 and 1 every 40 ticks.
            tick++;
            Walker.Walk(new FixVector2(-Walker.Body.Position.x, -Walker.Body.Position.z));
            Roller.Walk(new FixVector2(-Roller.Body.Position.x, -Roller.Body.Position.z));
            Walker.StanceManager.DesiredStance = (Stance)(tick / 40 % 2);
            Walker.TryToJump = tick % 37 == 0;
            Roller.TryToJump = tick % 53 == 0;
            Car.Drive(5, steering: 0.375, brake: tick % 200 is >= 100 and < 110);
            mover.TargetPosition = route.Evaluate(GameStep * tick);
            Space.Step();
        }
    }
}
