using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Framework;
using Kelvane.Framework.Procedures;
using Kelvane.Shell.Forms;

namespace Kelvane.Shell.Procedures;

/// <summary>
/// A step of start-up: it begins one operation on entry, and chooses the next step in a later update.
/// </summary>
/// <remarks>If it throws, start-up waits there: the error is logged once and shown, and no more updates come.</remarks>
public abstract class StartupProcedure : Procedure
{
    /// <summary>1 when the game asked for this round of updates, 0 on a cold start.</summary>
    private protected const string RestartFlag = "isTestUpDateFlag";

    private bool hasFailed;

    private protected static BuiltinDataComponent BuiltinData => GameEntry.BuiltinData;

    private protected static UIFormLogic_GameLaunchLoading? LaunchForm => BuiltinData.UIFormLogic_GameLaunchLoading;

    /// <summary>Whether the operation fails by throwing in a later frame, where only the log hears of it.</summary>
    private protected virtual bool FailsThroughTheLog => false;

    protected sealed override void OnEnter(ProcedureMachine machine)
    {
        hasFailed = false;
        if (FailsThroughTheLog)
            Log.Written += ShowRaisedError;
        Attempt(machine, static (procedure, machine) => procedure.Enter(machine));
    }

    protected sealed override void OnUpdate(ProcedureMachine machine, float elapseSeconds, float realElapseSeconds)
    {
        if (!hasFailed)
            Attempt(machine, static (procedure, machine) => procedure.Update(machine));
    }

    protected sealed override void OnLeave(ProcedureMachine machine, bool isShutdown)
    {
        Log.Written -= ShowRaisedError;
        Leave();
    }

    /// <summary>
    /// Goes back to the check for updates when copies of the game's code were found wrong and removed, so that this
    /// start fetches them again. Returns whether it did.
    /// </summary>
    private protected static bool CheckAgainForRemovedCopies(ProcedureMachine machine)
    {
        if (!BuiltinData.TakeCheckAgainRequest())
            return false;
        // Setting the same mode again arms the module for one more check.
        GameEntry.Resource.SetResourceMode(GameEntry.Resource.ResourceMode);
        machine.ChangeTo<ProcedureCheckResources>();
        return true;
    }

    private protected abstract void Enter(ProcedureMachine machine);

    private protected abstract void Update(ProcedureMachine machine);

    /// <summary>Also called when the framework shuts down.</summary>
    private protected virtual void Leave() { }

    /// <summary>Adds what the procedure knows of the cause to the message of a failure.</summary>
    private protected virtual string Explain(string reason) => reason;

    private void Attempt(ProcedureMachine machine, Action<StartupProcedure, ProcedureMachine> step)
    {
        try
        {
            step(this, machine);
        }
        catch (Exception exception)
        {
            hasFailed = true;
            BuiltinData.Stall(exception);
        }
    }

    // Any thread may log, and the operation may yet complete in the frame of the error.
    private void ShowRaisedError(LogEntry entry)
    {
        if (entry.Exception is not { } error || error is not FrameworkException && !StorageFault.Is(error))
            return;
        FrameLoop.Current.Post(() =>
        {
            if (GameEntry.Procedure.Current != this)
                return;
            var reason = Explain(error.Message);
            if (reason != error.Message)
                Log.Error(reason);
            BuiltinData.ShowStall(reason);
        });
    }
}
