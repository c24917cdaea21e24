/*
 * Listens to the resource module's update events while it downloads, and waits for its completion
 * callback. The listener keeps the UpdateProgress and calls RefreshProgress, which draws it on the
 * launch form. On success, RestartFlag chooses between a framework restart and ProcedureHotUpdate.
 * On failure the completion flag stays false, so the procedure remains here with the error
 * reported through Stall.
 */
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
    private static readonly UpdateLogTexts Texts = new(
        InvalidStart: "Update resource OnResourceUpdateStart() '{0}' is invalid.",
        InvalidChange: "Update resource  OnResourceUpdateChanged() '{0}'  ne.CurrentLength '{1}' is invalid.",
        Success: "Update resource OnResourceUpdateSuccess() '{0}' success.",
        InvalidSuccess: "Update resource OnResourceUpdateSuccess() '{0}' ne.ZipLength '{1}' is invalid.",
        InvalidFailure: "Update resource OnResourceUpdateFailure '{0}' is invalid.",
        FinalFailurePrefix: ""
    );

    private readonly UpdateListener<
        ResourceUpdateStartEventArgs,
        ResourceUpdateChangedEventArgs,
        ResourceUpdateSuccessEventArgs,
        ResourceUpdateFailureEventArgs
    > updates;
    private bool m_UpdateResourcesComplete;

    /// <summary>
    /// Built in the constructor because a field initialiser cannot refer to the instance method
    /// RefreshProgress.
    /// </summary>
    public ProcedureUpdateResources() => updates = new(Texts, RefreshProgress);

    private UpdateProgress Progress => updates.Progress;

    private protected override void Enter(ProcedureMachine machine)
    {
        BuiltinData.sendPlatformAnalysisData("15", "开始更新文件 ProcedureUpdateResources");
        Log.Info("OnEnter：ProcedureUpdateResources");
        m_UpdateResourcesComplete = false;
        // Progress takes its start from the data that ProcedureCheckResources announced, so this
        // must come before the two entries are removed. Removing them keeps the figures of this
        // round out of a later one.
        Progress.Begin(machine.Data);
        machine.Data.Remove(ResourceCheck.CountName);
        machine.Data.Remove(ResourceCheck.TotalZipLengthName);
        // Subscribing comes before UpdateResources, so that the events of the first files are
        // counted too.
        updates.Subscribe(GameEntry.Event);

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

    /// <summary>
    /// Pairs with the subscription in Enter. Without it, a second round of updates in the same
    /// process would handle each event twice.
    /// </summary>
    private protected override void Leave() => updates.Unsubscribe(GameEntry.Event);

    /// <summary>
    /// Without a launch form nothing is drawn, but the listener goes on counting.
    /// </summary>
    private void RefreshProgress() => LaunchForm?.SetProgress(Progress.Fraction, Progress.Describe());

    // The answer follows the events of the resources, so it is logged after their lines.
    private void OnUpdateResourcesComplete(IResourceGroup resourceGroup, UpdateOutcome result)
    {
        // The outcome serves as the condition itself, and on failure also describes what went
        // wrong.
        if (result)
        {
            m_UpdateResourcesComplete = true;
            Log.Info("Update resources complete with no errors.");
        }
        else
            BuiltinData.Stall(
                LogLevel.Error,
                BuiltinData.WithServerFailure(result.Describe("Update resources complete with errors."))
            );
    }
}
