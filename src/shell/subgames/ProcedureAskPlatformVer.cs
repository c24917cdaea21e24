using System.Text.Json.Nodes;
using Kelvane.Engine;
using Kelvane.Shell;
using Kelvane.Shell.Updating;

namespace DownLoad.Procedure;

/// <summary>Asks the version service for the content server. Without one, the sub-game's stored list is used.</summary>
public sealed class ProcedureAskPlatformVer : ProcedureBase
{
    private readonly VersionQuery query;

    public ProcedureAskPlatformVer() => query = new VersionQuery(this, OnReply);

    /// <inheritdoc cref="VersionQuery.AskVerInfo"/>
    public void AskVerInfo(string bigVer, int resVer, string appID, string source, string os, string pURL) =>
        query.AskVerInfo(bigVer, resVer, appID, source, os, pURL);

    public override void OnEnter(IProcedureManager procedureOwner)
    {
        Log.Info("OnEnter：ProcedureAskPlatformVer");
        query.Begin();
    }

    public override void OnUpdate(IProcedureManager procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        if (!query.Update())
            return;
        if (query.ResultInt == VersionQuery.DEF_Result_Success)
            procedureOwner.ChangeState<ProcedureCheckVersion>();
        else
            procedureOwner.ChangeState<ProcedureCheckResources>();
    }

    public override void OnLeave(IProcedureManager procedureOwner, bool isShutdown) => query.End();

    // The base is shared with start-up and with every later sub-game, so a refusal must not empty it.
    private void OnReply(JsonObject reply)
    {
        GameEntry.BuiltinData.SetHubrexResultJson(reply);
        if (query.ResultInt == VersionQuery.DEF_Result_Success)
            GameEntry.BuiltinData.SetCdnURL(query.CdnURL);
    }
}
