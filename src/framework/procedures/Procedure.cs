namespace Kelvane.Framework.Procedures;

/// <summary>A state of a <see cref="ProcedureMachine"/>. One object serves every entry into the state.</summary>
public abstract class Procedure
{
    /// <summary>Called once, before any procedure of the machine is entered.</summary>
    protected internal virtual void OnInit(ProcedureMachine machine) { }

    protected internal virtual void OnEnter(ProcedureMachine machine) { }

    protected internal virtual void OnUpdate(ProcedureMachine machine, float elapseSeconds, float realElapseSeconds) { }

    protected internal virtual void OnLeave(ProcedureMachine machine, bool isShutdown) { }
}
