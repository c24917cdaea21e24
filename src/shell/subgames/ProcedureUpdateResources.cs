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

    private readonly UpdateProgress progress = new();
    private IProcedureManager m_procedureOwner = null!;
    private bool m_UpdateResourcesComplete;
    private bool hasFailed;

    public override void OnEnter(IProcedureManager procedureOwner)
    {
        m_procedureOwner = procedureOwner;
        Log.Info("OnEnter：ProcedureUpdateResources");
        (m_UpdateResourcesComplete, hasFailed) = (false, false);
        progress.Begin(GameEntry.DataNode.Data);

        var bus = GameEntry.Event;
        bus.Subscribe<GameResourceUpdateStartEventArgs>(OnResourceUpdateStart);
        bus.Subscribe<GameResourceUpdateChangedEventArgs>(OnResourceUpdateChanged);
        bus.Subscribe<GameResourceUpdateSuccessEventArgs>(OnResourceUpdateSuccess);
        bus.Subscribe<GameResourceUpdateFailureEventArgs>(OnResourceUpdateFailure);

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
        if (hasFailed)
            procedureOwner.CompleteCallback(false);
        else if (m_UpdateResourcesComplete)
            procedureOwner.ChangeState<ProcedureApplyResources>();
    }

    public override void OnLeave(IProcedureManager procedureOwner, bool isShutdown)
    {
        var bus = GameEntry.Event;
        bus.Unsubscribe<GameResourceUpdateStartEventArgs>(OnResourceUpdateStart);
        bus.Unsubscribe<GameResourceUpdateChangedEventArgs>(OnResourceUpdateChanged);
        bus.Unsubscribe<GameResourceUpdateSuccessEventArgs>(OnResourceUpdateSuccess);
        bus.Unsubscribe<GameResourceUpdateFailureEventArgs>(OnResourceUpdateFailure);
    }

    private static void WarnInvalid(string name) => Log.Warning(Prefix + "Update resource '{0}' is invalid.", name);

    private void RefreshProgress() => m_procedureOwner.ProgressCallBack(progress.Fraction);

    private void RefreshIf(bool wasExpected, string name)
    {
        if (wasExpected)
            RefreshProgress();
        else
            WarnInvalid(name);
    }

    private void OnUpdateResourcesComplete(IResourceGroup resourceGroup, bool result)
    {
        (m_UpdateResourcesComplete, hasFailed) = (result, !result);
        if (result)
            Log.Info(Prefix + "Update resources complete with no errors.");
        else
            Log.Error(Prefix + "Update resources complete with errors.");
    }

    private void OnResourceUpdateStart(object? sender, GameResourceUpdateStartEventArgs e)
    {
        if (progress.Start(e.Name))
            return;
        WarnInvalid(e.Name);
        RefreshProgress();
    }

    private void OnResourceUpdateChanged(object? sender, GameResourceUpdateChangedEventArgs e) =>
        RefreshIf(progress.Change(e.Name, e.CurrentLength), e.Name);

    private void OnResourceUpdateSuccess(object? sender, GameResourceUpdateSuccessEventArgs e)
    {
        Log.Info(Prefix + "Update resource '{0}' success.", e.Name);
        RefreshIf(progress.Succeed(e.Name, e.ZipLength), e.Name);
    }

    private void OnResourceUpdateFailure(object? sender, GameResourceUpdateFailureEventArgs e)
    {
        if (e.RetryCount >= e.TotalRetryCount)
        {
            Log.Error(Prefix + UpdateProgress.Describe(e));
            return;
        }
        Log.Info(UpdateProgress.Describe(e));
        RefreshIf(progress.Remove(e.Name), e.Name);
    }
}
