/*
 * Puts the resource module in package mode and starts its initialisation, whose callback only sets
 * a flag; a later update sees the flag and changes to ProcedureHotUpdate.
 */
using Kelvane.Engine;
using Kelvane.Framework.Procedures;
using Kelvane.Resources;

namespace Kelvane.Shell.Procedures;

/// <summary>Takes in the packaged resources of a build that does not update.</summary>
public sealed class ProcedureInitResources : StartupProcedure
{
    private bool m_InitResourcesComplete;

    private protected override bool FailsThroughTheLog => true;

    private protected override void Enter(ProcedureMachine machine)
    {
        Log.Info("ProcedureInitResources");
        // Cleared before the call, so that a callback that came at once would not be overwritten.
        m_InitResourcesComplete = false;
        GameEntry.Resource.SetResourceMode(ResourceMode.Package);
        GameEntry.Resource.InitResources(() =>
        {
            m_InitResourcesComplete = true;
            Log.Info("Init resources complete.");
        });
    }

    private protected override void Update(ProcedureMachine machine)
    {
        if (m_InitResourcesComplete)
            machine.ChangeTo<ProcedureHotUpdate>();
    }
}
