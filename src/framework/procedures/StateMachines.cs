using Kelvane.Engine;

namespace Kelvane.Framework.Procedures;

/// <summary>Updates the state machines that were made through it, and shuts them down with the framework.</summary>
public sealed class StateMachines : FrameworkComponent, IFrameworkModule
{
    private readonly List<ProcedureMachine> machines = [];

    FrameStage IFrameworkModule.Stage => FrameStage.Procedures;

    /// <summary>Makes a machine. It idles until it is changed to its first state.</summary>
    public ProcedureMachine Create(params IEnumerable<Procedure> states)
    {
        var machine = new ProcedureMachine(states);
        machines.Add(machine);
        return machine;
    }

    void IFrameworkModule.Update(float elapseSeconds, float realElapseSeconds)
    {
        for (var i = 0; i < machines.Count; i++)
        {
            var call = (machine: machines[i], elapseSeconds, realElapseSeconds);
            Log.Guard(call, static call => call.machine.Update(call.elapseSeconds, call.realElapseSeconds));
        }
    }

    void IFrameworkModule.Shutdown()
    {
        foreach (var machine in machines.ToArray())
            Log.Guard(machine.Shutdown);
        machines.Clear();
    }
}
