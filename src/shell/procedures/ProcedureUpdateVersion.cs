/*
 * Hands the download to a VersionListUpdate and polls it; once it is complete,
 * ProcedureCheckResources compares the new list with what is installed.
 */
using Kelvane.Framework.Procedures;
using Kelvane.Shell.Updating;

namespace Kelvane.Shell.Procedures;

/// <summary>Downloads the server's version list.</summary>
public sealed class ProcedureUpdateVersion : StartupProcedure
{
    private readonly VersionListUpdate update = new(failed: message => BuiltinData.ShowStall(message));

    private protected override void Enter(ProcedureMachine machine)
    {
        BuiltinData.sendPlatformAnalysisData("13", "刷新版本号 ProcedureUpdateVersion");
        // The machine's data carries what ProcedureCheckVersion announced about the list, so that
        // step must come first.
        update.Start(GameEntry.Resource, machine.Data);
    }

    private protected override void Update(ProcedureMachine machine)
    {
        if (update.IsComplete)
            machine.ChangeTo<ProcedureCheckResources>();
    }
}
