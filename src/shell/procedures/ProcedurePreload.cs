/*
 * Enter starts the game in one of two ways: with hot update on, the component loads the game's
 * code; otherwise a module found in the process is wrapped in a GameModule and entered, and Update
 * drives it from here. Update also watches for restart requests and for removed copies of the
 * code, both of which lead back to earlier steps.
 */
using Kelvane.Engine;
using Kelvane.Framework.Procedures;
using Kelvane.Shell.HotUpdate;

namespace Kelvane.Shell.Procedures;

/// <summary>Enters the game, and stays current while it runs, to serve its requests for a fresh update.</summary>
public sealed class ProcedurePreload : StartupProcedure
{
    private const bool m_showUI = false;

    private GameModule? inProcessGame;

    private protected override void Enter(ProcedureMachine machine)
    {
        Log.Debug("ProcedurePreload OnEnter（）" + m_showUI);
        Log.Info("ProcedurePreload OnEnter（）启动游戏场景");
        BuiltinData.sendPlatformAnalysisData("15", "更新文件完成 ProcedurePreload");
        var hotUpdate = GameEntry.HotUpdate;
        if (hotUpdate.Define_isUseHotUpdate)
        {
            hotUpdate.LoadHotfixDLL();
            return;
        }
        inProcessGame = new GameModule(hotUpdate.FindModuleInProcess(), hotUpdate.GameFaults);
        hotUpdate.Enter(inProcessGame);
    }

    private protected override void Update(ProcedureMachine machine)
    {
        // One branch runs per update, so the in-process game gets no update in a frame that
        // changes the procedure.
        if (BuiltinData.TakeRestartRequest())
            restartUpdate(machine);
        else if (CheckAgainForRemovedCopies(machine)) { }
        else if (!GameEntry.HotUpdate.Define_isUseHotUpdate)
            inProcessGame?.Update();
    }

    private static void restartUpdate(ProcedureMachine machine)
    {
        BuiltinData.InitGameLaunchUI();
        // With 1 here, ProcedureUpdateResources ends a download by restarting the framework.
        machine.Data.Set(RestartFlag, 1);
        // Setting the same mode again arms the module for one more check.
        GameEntry.Resource.SetResourceMode(GameEntry.Resource.ResourceMode);
        // Where there is nothing to update from, the procedure changes to itself, so that Enter
        // starts the game again.
        if (!GameEntry.Base.EditorResourceMode && BuiltinData.IsLaunchFlagOn("UseHotFix"))
            machine.ChangeTo<ProcedureAskPlatformVer>();
        else
            machine.ChangeTo<ProcedurePreload>();
    }
}
