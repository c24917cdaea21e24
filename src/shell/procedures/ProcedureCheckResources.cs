using Kelvane.Engine;
using Kelvane.Framework.Procedures;
using Kelvane.Resources;
using Kelvane.Shell.Updating;

namespace Kelvane.Shell.Procedures;

/// <summary>Compares the stored version list with what is installed, and counts what must be downloaded.</summary>
public sealed class ProcedureCheckResources : StartupProcedure
{
    private readonly ResourceCheck check = new();

    private protected override bool FailsThroughTheLog => true;

    // Start-up goes on without a server that did not answer, so a first start fails here for want of its list.
    private protected override string Explain(string reason) => BuiltinData.WithServerFailure(reason);

    private protected override void Enter(ProcedureMachine machine)
    {
        Log.Info("OnEnter：ProcedureCheckResources");
        BuiltinData.sendPlatformAnalysisData("14", "检测更新文件 ProcedureCheckResources");
        GameEntry.Resource.CheckResources(check.Begin());
    }

    private protected override void Update(ProcedureMachine machine)
    {
        if (!check.IsComplete)
            return;
        if (!check.NeedsUpdate)
        {
            machine.ChangeTo<ProcedureHotUpdate>();
            return;
        }
        check.Announce(machine.Data);
        machine.ChangeTo<ProcedureUpdateResources>();
    }
}
