using Kelvane.Engine;
using Kelvane.Resources;
using Kelvane.Resources.Storage;
using Kelvane.Shell;
using Kelvane.Shell.Updating;

namespace DownLoad.Procedure;

/// <summary>Compares the sub-game's stored list with what is installed, and counts what must be downloaded.</summary>
public sealed class ProcedureCheckResources : ProcedureBase
{
    private readonly ResourceCheck check = new();
    private bool hasFailed;

    public override void OnEnter(IProcedureManager procedureOwner)
    {
        Log.Info("OnEnter：ProcedureCheckResources");
        var (resources, game) = (GameEntry.ResourceGame, procedureOwner.GameName);
        if (!File.Exists(Path.Join(resources.ReadWritePath, game, ResourcePaths.RemoteVersionListFileName)))
        {
            procedureOwner.Fail(LogLevel.Warning, $"Game '{game}' has no stored version list.");
            return;
        }
        hasFailed = false;
        resources.ResourceCheckFailure += OnCheckFailure;
        resources.CheckResources(check.Begin());
    }

    public override void OnUpdate(IProcedureManager procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        if (hasFailed)
        {
            procedureOwner.CompleteCallback(false);
        }
        else if (check.NeedsUpdate)
        {
            check.Announce(GameEntry.DataNode.Data);
            procedureOwner.ChangeState<ProcedureUpdateResources>();
        }
        else if (check.IsComplete)
        {
            procedureOwner.ChangeState<ProcedureApplyResources>();
        }
    }

    public override void OnLeave(IProcedureManager procedureOwner, bool isShutdown) =>
        GameEntry.ResourceGame.ResourceCheckFailure -= OnCheckFailure;

    private void OnCheckFailure(string prefix) => hasFailed = true;
}
