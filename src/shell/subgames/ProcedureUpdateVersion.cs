using Kelvane.Engine;
using Kelvane.Shell;
using Kelvane.Shell.Updating;

namespace DownLoad.Procedure;

/// <summary>Downloads the sub-game's version list.</summary>
public sealed class ProcedureUpdateVersion : ProcedureBase
{
    private VersionListUpdate update = null!;
    private bool hasFailed;

    public override void OnInit(IProcedureManager procedureOwner) => update = new(failed: _ => hasFailed = true);

    public override void OnEnter(IProcedureManager procedureOwner)
    {
        Log.Info("OnEnter：ProcedureUpdateVersion");
        hasFailed = false;
        update.Start(GameEntry.ResourceGame, GameEntry.DataNode.Data);
    }

    // A failure is reported from here, because the game may answer it by shutting down the module that found it.
    public override void OnUpdate(IProcedureManager procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        if (hasFailed)
            procedureOwner.CompleteCallback(false);
        else if (update.IsComplete)
            procedureOwner.ChangeState<ProcedureCheckResources>();
    }
}
