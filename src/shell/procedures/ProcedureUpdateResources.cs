using Kelvane.Engine;
using Kelvane.Framework;
using Kelvane.Framework.Procedures;
using Kelvane.Resources;
using Kelvane.Resources.Events;
using Kelvane.Shell.Updating;

namespace Kelvane.Shell.Procedures;

/// <summary>Downloads the resources that changed, and shows how many of their bytes have arrived.</summary>
public sealed class ProcedureUpdateResources : StartupProcedure
{
    private readonly UpdateProgress progress = new();
    private bool m_UpdateResourcesComplete;

    private protected override void Enter(ProcedureMachine machine)
    {
        BuiltinData.sendPlatformAnalysisData("15", "开始更新文件 ProcedureUpdateResources");
        Log.Info("OnEnter：ProcedureUpdateResources");
        m_UpdateResourcesComplete = false;
        progress.Begin(machine.Data);
        machine.Data.Remove(ResourceCheck.CountName);
        machine.Data.Remove(ResourceCheck.TotalZipLengthName);

        GameEntry.Event.Subscribe<ResourceUpdateStartEventArgs>(OnResourceUpdateStart);
        GameEntry.Event.Subscribe<ResourceUpdateChangedEventArgs>(OnResourceUpdateChanged);
        GameEntry.Event.Subscribe<ResourceUpdateSuccessEventArgs>(OnResourceUpdateSuccess);
        GameEntry.Event.Subscribe<ResourceUpdateFailureEventArgs>(OnResourceUpdateFailure);

        LaunchForm?.ShowCheckingVersion();
        Log.Info("Start update resources...");
        GameEntry.Resource.UpdateResources(OnUpdateResourcesComplete);
    }

    private protected override void Update(ProcedureMachine machine)
    {
        if (!m_UpdateResourcesComplete)
            return;
        // A game that is running holds the old assets, so only a restart lets it see the new ones.
        if (machine.Data.Get<int>(RestartFlag) == 1)
            FrameworkCore.Restart();
        else
            machine.ChangeTo<ProcedureHotUpdate>();
    }

    private protected override void Leave()
    {
        GameEntry.Event.Unsubscribe<ResourceUpdateStartEventArgs>(OnResourceUpdateStart);
        GameEntry.Event.Unsubscribe<ResourceUpdateChangedEventArgs>(OnResourceUpdateChanged);
        GameEntry.Event.Unsubscribe<ResourceUpdateSuccessEventArgs>(OnResourceUpdateSuccess);
        GameEntry.Event.Unsubscribe<ResourceUpdateFailureEventArgs>(OnResourceUpdateFailure);
    }

    private void RefreshProgress() => LaunchForm?.SetProgress(progress.Fraction, progress.Describe());

    private void OnUpdateResourcesComplete(IResourceGroup resourceGroup, bool result)
    {
        m_UpdateResourcesComplete = result;
        if (result)
            Log.Info("Update resources complete with no errors.");
        else
            BuiltinData.Stall(LogLevel.Error, "Update resources complete with errors.");
    }

    private void OnResourceUpdateStart(object? sender, ResourceUpdateStartEventArgs e)
    {
        if (progress.Start(e.Name))
            return;
        Log.Warning("Update resource OnResourceUpdateStart() '{0}' is invalid.", e.Name);
        RefreshProgress();
    }

    private void OnResourceUpdateChanged(object? sender, ResourceUpdateChangedEventArgs e)
    {
        const string Invalid = "Update resource  OnResourceUpdateChanged() '{0}'  ne.CurrentLength '{1}' is invalid.";
        if (progress.Change(e.Name, e.CurrentLength))
            RefreshProgress();
        else
            Log.Warning(Invalid, e.Name, e.CurrentLength);
    }

    private void OnResourceUpdateSuccess(object? sender, ResourceUpdateSuccessEventArgs e)
    {
        const string Invalid = "Update resource OnResourceUpdateSuccess() '{0}' ne.ZipLength '{1}' is invalid.";
        Log.Info("Update resource OnResourceUpdateSuccess() '{0}' success.", e.Name);
        if (progress.Succeed(e.Name, e.ZipLength))
            RefreshProgress();
        else
            Log.Warning(Invalid, e.Name, e.ZipLength);
    }

    private void OnResourceUpdateFailure(object? sender, ResourceUpdateFailureEventArgs e)
    {
        var message = UpdateProgress.Describe(e);
        if (e.RetryCount >= e.TotalRetryCount)
        {
            Log.Error(message);
            return;
        }
        Log.Info(message);
        if (progress.Remove(e.Name))
            RefreshProgress();
        else
            Log.Warning("Update resource OnResourceUpdateFailure '{0}' is invalid.", e.Name);
    }
}
