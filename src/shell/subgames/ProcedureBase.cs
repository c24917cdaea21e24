namespace DownLoad.Procedure;

/// <summary>A step in the download of a sub-game.</summary>
public abstract class ProcedureBase
{
    /// <summary>Called before every entry, not only the first.</summary>
    public virtual void OnInit(IProcedureManager procedureOwner) { }

    public virtual void OnEnter(IProcedureManager procedureOwner) { }

    public virtual void OnUpdate(IProcedureManager procedureOwner, float elapseSeconds, float realElapseSeconds) { }

    public virtual void OnLeave(IProcedureManager procedureOwner, bool isShutdown) { }

    /// <summary>Called after every leave. The procedure may still be started again.</summary>
    public virtual void OnDestroy(IProcedureManager procedureOwner) { }
}
