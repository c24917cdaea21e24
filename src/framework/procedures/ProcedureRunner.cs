using Kelvane.Engine;

namespace Kelvane.Framework.Procedures;

/// <summary>Runs the application's procedures. The entrance is entered once every component has started.</summary>
public sealed class ProcedureRunner : FrameworkComponent, IFrameworkModule
{
    private readonly List<Procedure> registered = [];
    private bool hasStarted;
    private bool hasEntered;

    public Type? Entrance { get; set; }

    /// <summary>Null until the entrance is entered.</summary>
    public ProcedureMachine? Machine { get; private set; }

    public Procedure? Current => Machine?.Current;

    FrameStage IFrameworkModule.Stage => FrameStage.Procedures;

    public void Register(params IEnumerable<Procedure> procedures)
    {
        if (hasEntered)
            throw new FrameworkException("Procedures must be registered before the entrance is entered.");
        registered.AddRange(procedures);
    }

    void IFrameworkModule.Update(float elapseSeconds, float realElapseSeconds)
    {
        if (hasEntered)
        {
            Machine?.Update(elapseSeconds, realElapseSeconds);
        }
        else if (hasStarted && Entrance is not null)
        {
            hasEntered = true;
            Machine = new ProcedureMachine(registered);
            Machine.ChangeTo(Entrance);
        }
    }

    void IFrameworkModule.Shutdown() => Machine?.Shutdown();

    protected override void OnStart() => hasStarted = true;
}
