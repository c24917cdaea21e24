using Kelvane.Engine;
using Kelvane.Resources;
using Kelvane.Resources.Events;
using Kelvane.Shell;
using Kelvane.Shell.Updating;

namespace DownLoad.Procedure;

/// <summary>Downloads the sub-game's resources that changed, and reports the progress in bytes.</summary>
public sealed class ProcedureUpdateResources : ProcedureBase
{
    private const string Prefix = "ProcedureUpdateResources ";
    private const string Invalid = Prefix + "Update resource '{0}' is invalid.";

    private static readonly UpdateLogTexts Texts = new(
        InvalidStart: Invalid,
        InvalidChange: Invalid,
        Success: Prefix + "Update resource '{0}' success.",
        InvalidSuccess: Invalid,
        InvalidFailure: Invalid,
        FinalFailurePrefix: Prefix
    );

    private readonly UpdateListener<
        GameResourceUpdateStartEventArgs,
        GameResourceUpdateChangedEventArgs,
        GameResourceUpdateSuccessEventArgs,
        GameResourceUpdateFailureEventArgs
    > updates;
    private IProcedureManager m_procedureOwner = null!;
    private bool m_UpdateResourcesComplete;

    public ProcedureUpdateResources() => updates = new(Texts, RefreshProgress);

    public override void OnEnter(IProcedureManager procedureOwner)
    {
        m_procedureOwner = procedureOwner;
        Log.Info("OnEnter：ProcedureUpdateResources");
        m_UpdateResourcesComplete = false;
        updates.Progress.Begin(GameEntry.DataNode.Data);
        updates.Subscribe(GameEntry.Event);

        Log.Warning("资源更新设置进度 0");
        procedureOwner.ProgressCallBack(0);
        // The game may have answered the first report by cancelling.
        if (procedureOwner.CurrentProcedure != this)
            return;
        Log.Info(Prefix + "Start update resources...");
        GameEntry.ResourceGame.UpdateResources(OnUpdateResourcesComplete);
    }

    public override void OnUpdate(IProcedureManager procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        if (m_UpdateResourcesComplete)
            procedureOwner.ChangeState<ProcedureApplyResources>();
    }

    public override void OnLeave(IProcedureManager procedureOwner, bool isShutdown) =>
        updates.Unsubscribe(GameEntry.Event);

    private void RefreshProgress() => m_procedureOwner.ProgressCallBack(updates.Progress.Fraction);

    // The answer follows the events of the resources, so it is logged after their lines.
    private void OnUpdateResourcesComplete(IResourceGroup resourceGroup, UpdateOutcome result)
    {
        if (result)
        {
            m_UpdateResourcesComplete = true;
            Log.Info(Prefix + "Update resources complete with no errors.");
            return;
        }
        Log.Error(result.Describe(Prefix + "Update resources complete with errors."));
        m_procedureOwner.CompleteCallback(false);
    }
}
