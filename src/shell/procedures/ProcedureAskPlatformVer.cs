/*
 * Begins one version query on entry and polls it in later updates until it reports that it is
 * done. A success result leads to ProcedureCheckVersion, and any other to ProcedureCheckResources.
 * The query's callbacks work beside that path: OnReply stores the reply and the CDN address on
 * which ProcedureCheckVersion builds its own, while OnNoReply notes the failure, so that a later
 * step can add it to its error message.
 */
using System.Text.Json.Nodes;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Framework.Procedures;
using Kelvane.Shell.Updating;

namespace Kelvane.Shell.Procedures;

/// <summary>
/// Asks the version service for the content server. Without one, start-up goes on with the local lists.
/// </summary>
public sealed class ProcedureAskPlatformVer : StartupProcedure
{
    private readonly VersionQuery query;

    public ProcedureAskPlatformVer() => query = new VersionQuery(this, OnReply, OnNoReply);

    /// <inheritdoc cref="VersionQuery.AskVerInfo"/>
    public void AskVerInfo(string bigVer, int resVer, string appID, string source, string os, string pURL) =>
        query.AskVerInfo(bigVer, resVer, appID, source, os, pURL);

    private protected override void Enter(ProcedureMachine machine)
    {
        Log.Info("OnEnter：ProcedureAskPlatformVer");
        BuiltinData.sendPlatformAnalysisData("10", "请求配置 ProcedureAskPlatformVer");
        query.Begin();
    }

    private protected override void Update(ProcedureMachine machine)
    {
        if (!query.Update())
            return;
        if (query.ResultInt == VersionQuery.DEF_Result_Success)
            machine.ChangeTo<ProcedureCheckVersion>();
        else
            machine.ChangeTo<ProcedureCheckResources>();
    }

    private protected override void Leave() => query.End();

    private void OnNoReply(string errorMessage)
    {
        BuiltinData.sendPlatformAnalysisData("11", "请求配置 ProcedureAskPlatformVer err" + errorMessage);
        BuiltinData.NoteServerFailure($"The version service '{query.Address}' did not answer: {errorMessage}");
    }

    private void OnReply(JsonObject reply)
    {
        BuiltinData.SetHubrexResultJson(reply);
        // Only the exact text "true" swaps the query's CDN address for the launch text
        // "ForceHotFixURL"; "True" or "1" does not.
        var usesTestResources = HostApp.Preferences.GetString("IsLoadTestResources") == "true";
        BuiltinData.SetCdnURL(usesTestResources ? BuiltinData.GetLaunchText("ForceHotFixURL") : query.CdnURL);
    }
}
