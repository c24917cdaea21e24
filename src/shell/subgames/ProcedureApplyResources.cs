using Kelvane.Engine;
using Kelvane.Resources;
using Kelvane.Shell;
using Kelvane.Shell.Updating;

namespace DownLoad.Procedure;

/// <summary>Merges the sub-game into the main resource module. It succeeds only if every resource is ready.</summary>
public sealed class ProcedureApplyResources : ProcedureBase
{
    private readonly ResourceCheck merge = new();
    private IProcedureManager m_procedureOwner = null!;
    private bool hasFailed;

    public override void OnEnter(IProcedureManager procedureOwner)
    {
        m_procedureOwner = procedureOwner;
        Log.Info("OnEnter：ProcedureApplyResources");
        var (main, game) = (GameEntry.Resource, procedureOwner.GameName);
        if (main.ResourceMode == ResourceMode.Package)
        {
            procedureOwner.Fail(LogLevel.Error, $"Game '{game}' can not be merged in package resource mode.");
            return;
        }
        hasFailed = false;
        main.ResourceCheckFailure += OnCheckFailure;
        main.CheckResources(ignoreOtherVariant: true, game, merge.Begin());
    }

    public override void OnUpdate(IProcedureManager procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        if (hasFailed || merge.IsComplete)
            procedureOwner.CompleteCallback(!hasFailed && !merge.NeedsUpdate);
    }

    public override void OnLeave(IProcedureManager procedureOwner, bool isShutdown) =>
        GameEntry.Resource.ResourceCheckFailure -= OnCheckFailure;

    private void OnCheckFailure(string prefix) => hasFailed |= prefix == m_procedureOwner.GameName + "/";
}
