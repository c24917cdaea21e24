/*
 * Requests the version document on entry and waits in Update until one of the two reply handlers
 * ends the wait. A document that parses sets the download prefix and has the stored list checked
 * against its InternalResourceVersion: an outdated list leads to ProcedureUpdateVersion, a current
 * one to ProcedureCheckResources. A failed request or a broken document counts as "no update
 * needed", so start-up goes on with the stored list.
 */
using Kelvane.Engine;
using Kelvane.Framework.Procedures;
using Kelvane.Resources;
using Kelvane.Shell.Updating;

namespace Kelvane.Shell.Procedures;

/// <summary>
/// Fetches the version document, and finds out whether the stored version list is older than the server's.
/// </summary>
public sealed class ProcedureCheckVersion : StartupProcedure
{
    private readonly WebReplies replies;
    private bool m_CheckVersionComplete;
    private bool m_NeedUpdateVersion;
    private ContentVersionInfo? m_ContentVersionInfo;
    private string m_appResVersion = "";
    private string documentAddress = "";

    public ProcedureCheckVersion() => replies = new WebReplies(this, OnWebRequestSuccess, OnWebRequestFailure);

    /// <summary>
    /// With a CdnURL of "cdn" and a ResVersion of "1.2" this gives "cdn/1.2" when the flag is on,
    /// and "cdn" when it is off. Enter must set m_appResVersion before the first read.
    /// </summary>
    private string ContentBase =>
        BuiltinData.IsLaunchFlagOn("HotFixIsUseGameVersion")
            ? $"{BuiltinData.CdnURL}/{m_appResVersion}"
            : BuiltinData.CdnURL;

    private protected override void Enter(ProcedureMachine machine)
    {
        Log.Info("OnEnter：ProcedureCheckVersion");
        BuiltinData.sendPlatformAnalysisData("12", "检测版本号 ProcedureCheckVersion ");
        (m_CheckVersionComplete, m_NeedUpdateVersion, m_ContentVersionInfo) = (false, false, null);
        m_appResVersion = BuiltinData.GetLaunchText("ResVersion");
        // Subscribing comes before the request, so that no reply can arrive unheard.
        replies.Subscribe();
        documentAddress = $"{ContentBase}/{BuiltinData.GetLaunchText("ContentVersionInfo")}";
        Log.Info(documentAddress);
        GameEntry.WebRequest.Get(documentAddress, this);
    }

    private protected override void Update(ProcedureMachine machine)
    {
        if (!m_CheckVersionComplete)
            return;
        if (!m_NeedUpdateVersion)
        {
            machine.ChangeTo<ProcedureCheckResources>();
            return;
        }
        // The document is not null here: m_NeedUpdateVersion turns true only after a parse that
        // succeeded, and the failure path sets it back to false.
        VersionListUpdate.Announce(m_ContentVersionInfo!, machine.Data);
        machine.ChangeTo<ProcedureUpdateVersion>();
    }

    private protected override void Leave() => replies.Unsubscribe();

    private void OnWebRequestSuccess(string document)
    {
        // A proxy's page or a broken document says no more of the release than no answer does.
        if ((m_ContentVersionInfo = ContentVersionInfo.Parse(document, out var reason)) is not { } latest)
        {
            OnWebRequestFailure(ContentVersionInfo.ParseFailure(reason));
            return;
        }
        latest.LogBesideLocalVersion();
        GameEntry.Resource.UpdatePrefixUri = ContentBase.Replace('\\', '/');
        m_CheckVersionComplete = true;
        m_NeedUpdateVersion =
            GameEntry.Resource.CheckVersionList(latest.InternalResourceVersion) == CheckVersionListResult.NeedUpdate;
    }

    private void OnWebRequestFailure(string errorMessage)
    {
        (m_CheckVersionComplete, m_NeedUpdateVersion) = (true, false);
        Log.Warning("Check version failure, error message is '{0}'.", errorMessage);
        BuiltinData.NoteServerFailure($"The content server did not serve '{documentAddress}': {errorMessage}");
    }
}
