using Kelvane.Mathematics;
using Kelvane.Physics.Character.Controllers;
using Kelvane.Physics.Character.Vehicles;
using Kelvane.Physics.Core.Constraints;
using Kelvane.Physics.Core.Constraints.Contacts;
using Kelvane.Physics.Core.Constraints.Motors;
using Kelvane.Physics.Core.Entities;
using Kelvane.Physics.Core.Updateables;

namespace Kelvane.Benchmarks.Stress;

/// <summary>One frame of a group's energy, in joules, counted from the frame before the ledger began.</summary>
/// <param name="Change">The group's mechanical energy (kinetic, spin included, plus m·g·y) less that at the start.</param>
/// <param name="MotorWork">The work that the motors on the group's joints have done since the start.</param>
/// <param name="SolverWork">The kinetic energy that the solver has added to the group since the start.</param>
/// <param name="OutsideContacts">
/// The constraints that join the group to dynamic bodies outside it in this frame: contacts, and the constraints of
/// characters that stand on it and of vehicles whose wheels do, which push it too.
/// </param>
public sealed record EnergyFrame(
    int Frame,
    double Speed,
    double Change,
    double MotorWork,
    double SolverWork,
    int OutsideContacts
);

/// <summary>
/// Keeps account of the mechanical energy of a group of bodies, step by step, against the work of the velocity motors
/// on the joints that act on them.
/// </summary>
/// <remarks>
/// A group that starts at rest and is touched only by kinematic bodies can gain energy only from its motors: an
/// inelastic contact or a joint that holds takes energy away. What the group gains beyond its motors' work comes from
/// nowhere. A motor's work in a step is its impulse times the relative speed it leaves, which a velocity motor that
/// reaches its goal makes exact. The ledger only reads the bodies, between the narrow phase and the solver and again
/// after the solver, so it changes nothing that the scene does.
/// </remarks>
public sealed class EnergyLedger : Updateable, IBeforeSolverUpdateable, IBeforePositionUpdateUpdateable
{
    private readonly StressScene scene;
    private readonly HashSet<Entity> group;
    private readonly List<EnergyFrame> frames = [];
    private readonly double start;
    private double motorWork;
    private double solverWork;
    private double beforeSolver;

    private EnergyLedger(StressScene scene, HashSet<Entity> group)
    {
        (this.scene, this.group) = (scene, group);
        start = Energy();
    }

    public IReadOnlyList<EnergyFrame> Frames => frames;

    public IReadOnlyCollection<Entity> Group => group;

    /// <summary>Starts a ledger for the body and every body joined to it by joints, directly or through others.</summary>
    public static EnergyLedger Start(StressScene scene, Entity body)
    {
        var ledger = new EnergyLedger(scene, JointGroup(scene, body));
        scene.Space.Add(ledger);
        return ledger;
    }

    /// <summary>Runs a frame of the scene and records it.</summary>
    public BlowUp? Step()
    {
        var frame = scene.Frame;
        var blowUp = scene.Step();
        var outside = 0;
        foreach (var updateable in scene.Space.Solver.SolverUpdateables)
        {
            if (updateable.IsActiveInSolver && TouchesFromOutside(updateable))
                outside++;
        }
        var speed = 0.0;
        foreach (var body in group)
            speed = Math.Max(speed, StressScene.Speed(body));
        frames.Add(new EnergyFrame(frame, speed, Energy() - start, motorWork, solverWork, outside));
        return blowUp;
    }

    /// <summary>The largest rise of the group's energy beyond its motors' work, and the frames it took.</summary>
    public (double Gain, int From, int To) LargestGain()
    {
        var (gain, from, to) = (0.0, 0, 0);
        var (lowest, lowestFrame) = (0.0, frames.Count > 0 ? frames[0].Frame - 1 : 0);
        foreach (var frame in frames)
        {
            var surplus = frame.Change - frame.MotorWork;
            if (surplus < lowest)
                (lowest, lowestFrame) = (surplus, frame.Frame);
            if (surplus - lowest > gain)
                (gain, from, to) = (surplus - lowest, lowestFrame, frame.Frame);
        }
        return (gain, from, to);
    }

    void IBeforeSolverUpdateable.Update(Fix64 dt) => beforeSolver = Kinetic();

    void IBeforePositionUpdateUpdateable.Update(Fix64 dt)
    {
        solverWork += Kinetic() - beforeSolver;
        foreach (var updateable in scene.Space.Solver.SolverUpdateables)
        {
            if (!IsContact(updateable) && Touches(updateable))
                motorWork += Work(updateable);
        }
    }

    private static HashSet<Entity> JointGroup(StressScene scene, Entity body)
    {
        var group = new HashSet<Entity> { body };
        for (var grew = true; grew; )
        {
            grew = false;
            foreach (var updateable in scene.Space.Solver.SolverUpdateables)
            {
                if (IsContact(updateable) || !updateable.InvolvedEntities.Any(group.Contains))
                    continue;
                foreach (var entity in updateable.InvolvedEntities)
                    grew |= entity.IsDynamic && group.Add(entity);
            }
        }
        return group;
    }

    private static double Work(SolverUpdateable updateable)
    {
        var work = 0.0;
        if (updateable is SingleRowMotor { IsActive: true, IsActiveInSolver: true } motor)
            work += (double)motor.TotalImpulse * (double)motor.RelativeVelocity;
        if (updateable is SolverGroup members)
        {
            foreach (var member in members.SolverUpdateables)
                work += Work(member);
        }
        return work;
    }

    // What touches a body rather than joins it: contacts, a compound's among them, which come as a group of
    // manifolds, and the constraints of a character or a vehicle that stands on it.
    private static bool IsContact(SolverUpdateable updateable) =>
        updateable
            is ContactManifoldConstraint
                or ContactManifoldConstraintGroup
                or CharacterMotionConstraint
                or Vehicle;

    private bool Touches(SolverUpdateable updateable) => updateable.InvolvedEntities.Any(group.Contains);

    private bool TouchesFromOutside(SolverUpdateable updateable) =>
        Touches(updateable) && updateable.InvolvedEntities.Any(entity => entity.IsDynamic && !group.Contains(entity));

    private double Kinetic()
    {
        var energy = 0.0;
        foreach (var body in group)
        {
            var speed = StressScene.Speed(body);
            energy += 0.5 * (double)body.Mass * speed * speed;
        }
        return energy;
    }

    private double Energy()
    {
        var energy = Kinetic();
        foreach (var body in group)
            energy += (double)body.Mass * -(double)StressScene.GravityY * (double)body.Position.y;
        return energy;
    }
}
