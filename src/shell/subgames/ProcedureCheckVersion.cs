using Kelvane.Engine;
using Kelvane.Resources;
using Kelvane.Shell;
using Kelvane.Shell.Updating;

namespace DownLoad.Procedure;

/// <summary>Fetches the sub-game's version document, and finds out whether its stored list is out of date.</summary>
public sealed class ProcedureCheckVersion : ProcedureBase
{
    private readonly WebReplies replies;
    private bool m_CheckVersionComplete;
    private bool m_NeedUpdateVersion;
    private ContentVersionInfo? m_ContentVersionInfo;
    private string m_appResVersion = "";
    private IProcedureManager m_ProcedureOwner = null!;
    private string documentAddress = "";

    public ProcedureCheckVersion() => replies = new WebReplies(this, OnWebRequestSuccess, OnWebRequestFailure);

    public override void OnEnter(IProcedureManager procedureOwner)
    {
        Log.Info("OnEnter：ProcedureCheckVersion");
        var data = GameEntry.BuiltinData;
        m_ProcedureOwner = procedureOwner;
        (m_CheckVersionComplete, m_NeedUpdateVersion, m_ContentVersionInfo) = (false, false, null);
        m_appResVersion = data.GetLaunchText("ResVersion");
        replies.Subscribe();

        var versionFolder = data.IsLaunchFlagOn("HotFixIsUseGameVersion") ? m_appResVersion + "/" : "";
        var prefix = $"{data.CdnURL}/{procedureOwner.GameName}/{versionFolder}";
        GameEntry.ResourceGame.UpdatePrefixUri = prefix;
        documentAddress = prefix + data.GetLaunchText("ContentVersionInfo");
        Log.Info(documentAddress);
        GameEntry.WebRequest.Get(documentAddress, this);
    }

    public override void OnUpdate(IProcedureManager procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        if (m_NeedUpdateVersion)
        {
            VersionListUpdate.Announce(m_ContentVersionInfo!, GameEntry.DataNode.Data);
            procedureOwner.ChangeState<ProcedureUpdateVersion>();
        }
        else if (m_CheckVersionComplete)
        {
            procedureOwner.ChangeState<ProcedureCheckResources>();
        }
    }

    public override void OnLeave(IProcedureManager procedureOwner, bool isShutdown) => replies.Unsubscribe();

    private void OnWebRequestSuccess(string document)
    {
        // A proxy's page or a broken document fails as a document that could not be fetched does.
        if ((m_ContentVersionInfo = ContentVersionInfo.Parse(document, out var reason)) is not { } latest)
        {
            OnWebRequestFailure($"{ContentVersionInfo.ParseFailure(reason)} The document is '{documentAddress}'.");
            return;
        }
        latest.LogBesideLocalVersion();
        var resources = GameEntry.ResourceGame;
        try
        {
            m_NeedUpdateVersion =
                resources.CheckVersionList(latest.InternalResourceVersion) == CheckVersionListResult.NeedUpdate;
        }
        catch (Exception exception)
        {
            m_ProcedureOwner.Fail(exception);
            return;
        }
        m_CheckVersionComplete = true;
        Log.Info(
            "m_CheckVersionComplete {0} {1}  {2}",
            m_CheckVersionComplete,
            m_NeedUpdateVersion,
            resources.UpdatePrefixUri
        );
    }

    private void OnWebRequestFailure(string errorMessage)
    {
        m_ProcedureOwner.CompleteCallback(false);
        Log.Warning("Check version failure, error message is '{0}'.", errorMessage);
    }
}
