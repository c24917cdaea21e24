using System.Text;
using Kelvane.Lockstep.Rollback;

namespace Kelvane.Lockstep.Services;

/// <summary>A service that rolls back by undoing the commands it executed in its buffer.</summary>
public abstract class BaseService : ServiceReferenceHolder, IService, ILifeCycle, ITimeMachine, IHashCode, IDumpStr
{
    /// <summary>Its commands get the service itself as their parameter.</summary>
    protected ICommandBuffer cmdBuffer = new CommandBuffer();

    protected BaseService() => cmdBuffer.Init(this, GetRollbackFunc());

    /// <summary>The tick of the common state service, which the container must therefore hold.</summary>
    public int CurTick => _commonStateService.Tick;

    public virtual void DoInit(object? objParent) { }

    public virtual void DoAwake(IServiceContainer services) { }

    public virtual void DoStart() { }

    public virtual void DoDestroy() { }

    public virtual void OnApplicationQuit() { }

    public virtual int GetHash(ref int idx) => 0;

    public virtual void DumpStr(StringBuilder sb, string prefix) { }

    /// <summary>Null undoes each command in turn. Called by the base constructor, before a subclass's own.</summary>
    protected virtual FuncUndoCommands? GetRollbackFunc() => null;

    public virtual void Backup(int tick) { }

    public virtual void RollbackTo(int tick) => cmdBuffer?.Jump(CurTick, tick);

    public virtual void Clean(int maxVerifiedTick) => cmdBuffer?.Clean(maxVerifiedTick);
}
