using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Requests;

namespace Kelvane.Shell.Updating;

/// <summary>Asks the version service where the content server is, once for each <see cref="Begin"/>.</summary>
internal sealed class VersionQuery
{
    public const int DEF_Result_Success = 1;
    public const int DEF_Result_Fail = 2;

    private const string ServicePath = "/service/sync/resversion";

    private readonly object requester;
    private readonly Action<JsonObject> replied;
    private readonly Action<string>? unanswered;
    private readonly WebReplies replies;
    private bool m_AskPlatformComplete;
    private bool m_isRequestData;
    private string SERVICE_DOMAIN = "";

    /// <param name="requester">The user data of the request.</param>
    /// <param name="replied">Takes a well-formed reply, good or bad, once <see cref="ResultInt"/> is set.</param>
    /// <param name="unanswered">Takes the error message when the request fails or the reply is malformed.</param>
    public VersionQuery(object requester, Action<JsonObject> replied, Action<string>? unanswered = null)
    {
        (this.requester, this.replied, this.unanswered) = (requester, replied, unanswered);
        replies = new WebReplies(requester, OnWebRequestSuccess, OnWebRequestFailure);
    }

    /// <summary>One of the two results, or 0 when there is no answer.</summary>
    public int ResultInt { get; private set; }

    /// <summary>The content server that the reply named; empty unless it reported success.</summary>
    public string CdnURL { get; private set; } = "";

    /// <summary>Where the last query went: the service's address, or the launch data's text when it is no address.</summary>
    public string Address { get; private set; } = "";

    private static BuiltinDataComponent Data => GameEntry.BuiltinData;

    public void Begin()
    {
        (m_isRequestData, m_AskPlatformComplete) = (false, false);
        replies.Subscribe();
    }

    public void End() => replies.Unsubscribe();

    /// <summary>Sends the request as soon as there is a network. True when there is an outcome to act on.</summary>
    public bool Update()
    {
        if (!HostApp.IsReachable)
        {
            Data.UIFormLogic_GameLaunchLoading?.SetProgress(0, "Connessione di rete persa");
            return false;
        }
        if (!m_isRequestData)
        {
            m_isRequestData = true;
            Ask();
            Data.UIFormLogic_GameLaunchLoading?.SetProgress(0, "");
        }
        return m_AskPlatformComplete;
    }

    /// <summary>Posts the query.</summary>
    /// <param name="resVer">Only logged.</param>
    /// <param name="pURL">
    /// A host, which is asked over HTTP, or an "http://" or "https://" address. Empty means the last one used.
    /// </param>
    public void AskVerInfo(string bigVer, int resVer, string appID, string source, string os, string pURL)
    {
        (ResultInt, CdnURL) = (0, "");
        if (!string.IsNullOrEmpty(pURL))
            SERVICE_DOMAIN = pURL;
        Log.Info(
            "AskVerInfoCoro, bigVer: {0}, resVer: {1}, appID: {2}, source: {3}, os:{4}",
            bigVer,
            resVer,
            appID,
            source,
            os
        );
        var form = new FormFields()
            .Add("appid", appID)
            .Add("source", source)
            .Add("os", os)
            .Add("ver", bigVer)
            .Add("data", """{"flist":0}""");
        var address = ServiceAddress(SERVICE_DOMAIN);
        Address = address is null ? SERVICE_DOMAIN : address + ServicePath;
        if (address is not null)
            GameEntry.WebRequest.Post(Address, form, requester);
        else
            OnWebRequestFailure(
                $"The version service '{SERVICE_DOMAIN}' is neither a host nor an http or https address."
            );
    }

    /// <summary>Null for a scheme other than http and https.</summary>
    private static string? ServiceAddress(string host)
    {
        var schemeEnd = host.IndexOf("://", StringComparison.Ordinal);
        if (schemeEnd < 0)
            return "http://" + host.TrimEnd('/');
        var scheme = host[..schemeEnd];
        return
            scheme.Equals("http", StringComparison.OrdinalIgnoreCase)
            || scheme.Equals("https", StringComparison.OrdinalIgnoreCase)
            ? host.TrimEnd('/')
            : null;
    }

    private void Ask()
    {
        if (Data.GetLaunchText("InfoA") == "force")
        {
            var address = Data.GetLaunchText("ForceHotFixURL");
            Log.Warning("当前配置，测试 force 热更分支, 强制设置热更地址：{0}", address);
            Data.SetCdnURL(address);
            (ResultInt, m_AskPlatformComplete) = (DEF_Result_Success, true);
            return;
        }
        AskVerInfo(
            Data.GetSimpleAppVersion(),
            GameEntry.Base.InternalGameVersion,
            Data.GetLaunchText("appid"),
            Data.GetLaunchText("source"),
            Data.GetLaunchText("os"),
            Data.GetLaunchText("URL")
        );
    }

    private void OnWebRequestSuccess(string text)
    {
        Log.Info("接收到的服务器数据，最终：" + text);
        JsonObject reply;
        try
        {
            reply = JsonText.ParseObject(text);
            (ResultInt, CdnURL) = Read(reply);
        }
        catch (JsonException exception)
        {
            OnWebRequestFailure($"The reply is malformed: {exception.Message}");
            return;
        }
        replied(reply);
        m_AskPlatformComplete = true;
    }

    private void OnWebRequestFailure(string errorMessage)
    {
        m_AskPlatformComplete = true;
        unanswered?.Invoke(errorMessage);
        Log.Warning("ProcedureAskPlatformVer, OnWebRequestFailure, error message is '{0}'.", errorMessage);
    }

    private static (int Result, string Address) Read(JsonObject reply)
    {
        if (!reply.At<bool>("isSuccess"))
        {
            Log.Info(reply.At("error", "message").ToString());
            return (DEF_Result_Fail, "");
        }
        // The version must be there, though any value will do.
        reply.At("data", "flist", "ver");
        return (DEF_Result_Success, reply.At<string>("data", "flist", "url"));
    }
}
