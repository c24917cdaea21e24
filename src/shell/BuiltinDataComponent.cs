using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Requests;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Framework;
using Kelvane.Shell.Awaiting;
using Kelvane.Shell.Files;
using Kelvane.Shell.Forms;
using Kelvane.Shell.Native;
using Kelvane.Shell.Updating;

namespace Kelvane.Shell;

/// <summary>
/// Holds what the start-up procedures share: the launch data, the content server and the launch form.
/// </summary>
public sealed class BuiltinDataComponent : FrameworkComponent
{
    /// <summary>Below the streaming folder.</summary>
    public const string LaunchDataPath = "Framework/BuiltinConfig/GameLaunchData.txt";

    /// <inheritdoc cref="LaunchDataPath"/>
    public const string DictionaryPath = "Framework/BuiltinConfig/DefaultDictionary.xml";

    private const string LaunchFormParent = "UIRoot/UI Form Instances/UI Group - Launch";
    private const string PrivacyKey = "ShowPrivacypolicy_BeforeStartGame";

    public SceneObject? Prefab_UIGO_GameLaunchLoading;

    /// <summary>Shows <see cref="StallReason"/> when there is no launch form to show it.</summary>
    public Label? BareWindowNotice;

    private UIFormLogic_GameLaunchLoading? m_UIFormLogic_GameLaunchLoading;
    private bool m_isRestartUpdate;
    private bool m_isCheckAgain;
    private bool m_hasCheckedAgain;

    /// <summary>Null before the form is opened, and once it has been closed or destroyed.</summary>
    public UIFormLogic_GameLaunchLoading? UIFormLogic_GameLaunchLoading =>
        m_UIFormLogic_GameLaunchLoading is { IsDestroyed: false } form ? form : null;

    /// <summary>The launch data; null until it has been read.</summary>
    public JsonObject? GameLaunchJson { get; private set; }

    /// <summary>For the game to use. The shell does not set it.</summary>
    public ContentVersionInfo? ContentVersionInfo { get; set; }

    /// <summary>The last reply of the version service.</summary>
    public JsonObject? HubrexResultJson { get; private set; }

    /// <summary>The content server's base address.</summary>
    public string CdnURL { get; private set; } = "";

    /// <summary>The logged message that says why start-up cannot go on; null while it can.</summary>
    public string? StallReason { get; private set; }

    /// <summary>
    /// Which server did not serve this check for updates, and why. Start-up goes on without it, but names it when it
    /// then fails for want of what that server would have sent.
    /// </summary>
    internal string? ServerFailure { get; private set; }

    internal bool AsksForPrivacyConsent => HasLaunchKey(PrivacyKey) && IsLaunchFlagOn(PrivacyKey);

    public void SetHubrexResultJson(JsonObject? reply) => HubrexResultJson = reply;

    public void SetCdnURL(string address) => CdnURL = address;

    public bool HasLaunchKey(string key) => GameLaunchJson?.ContainsKey(key) == true;

    /// <exception cref="FrameworkException">The launch data lacks the key.</exception>
    public string GetLaunchText(string key) => LaunchValue(key).ToString();

    /// <summary>Whether the value is exactly the text "true".</summary>
    /// <inheritdoc cref="GetLaunchText" path="/exception"/>
    public bool IsLaunchFlagOn(string key) =>
        LaunchValue(key) is JsonValue value && value.TryGetValue(out string? text) && text == "true";

    /// <summary>Reads the launch data, unless it has been read.</summary>
    public async Task InitBuildInfoAsync()
    {
        if (GameLaunchJson is not null)
            return;
        var request = await ReadPackaged(LaunchDataPath);
        try
        {
            GameLaunchJson = JsonText.ParseObject(request.Text);
        }
        catch (JsonException exception)
        {
            throw new FrameworkException(
                $"Can not read the launch data '{request.Address}': {request.Error ?? exception.Message}"
            );
        }
    }

    public async Task InitDefaultDictionaryAsync()
    {
        var request = await ReadPackaged(DictionaryPath);
        if (!IsDestroyed && !GameEntry.Localization.Parse(request.Text))
            Log.Warning("Parse default dictionary failure.");
    }

    /// <summary>Makes the launch form if there is none, and initialises it either way.</summary>
    public UIFormLogic_GameLaunchLoading OpenGameLaunchLoadingUI()
    {
        var form = m_UIFormLogic_GameLaunchLoading = UIFormLogic_GameLaunchLoading ?? CreateLaunchForm();
        form.Init();
        return form;
    }

    public void CloseGameLaunchLoadingUI()
    {
        UIFormLogic_GameLaunchLoading?.Owner.Destroy();
        m_UIFormLogic_GameLaunchLoading = null;
    }

    /// <summary>Asks for a fresh check for updates, which ends by entering the game again.</summary>
    public void restartUpdate() => m_isRestartUpdate = true;

    /// <summary>Reports a start-up milestone to the Android host, when the launch data asks for that.</summary>
    public void sendPlatformAnalysisData(string point, string pointDesc)
    {
        try
        {
            if (HostApp.Platform != HostPlatform.Android || !IsLaunchFlagOn("isReportPlatformAnalysisData"))
                return;
            var data = new JsonObject { ["point"] = point, ["desc"] = pointDesc };
            CrossPlatformInterface.platform.Communicate(BridgeMessage.Write(BridgeMessage.ReportClientEvent, data));
        }
        catch (Exception)
        {
            Log.Warning("sendPlatformAnalysisData err");
        }
    }

    /// <summary>
    /// The application's version. "1.0" marks a test build, which goes by the launch data's "testVersion".
    /// </summary>
    public string GetSimpleAppVersion() => HostApp.Version == "1.0" ? GetLaunchText("testVersion") : HostApp.Version;

    public byte[] getTexture2DToJpgByte(Bitmap texture) => texture.EncodeJpeg();

    public byte[] getTexture2DToPngByte(Bitmap texture) => texture.EncodePng();

    internal bool TakeRestartRequest() => Interlocked.Exchange(ref m_isRestartUpdate, false);

    /// <summary>Whether this start may still go back to the check for updates, to fetch copies that were removed.</summary>
    internal bool MayCheckAgain => !m_hasCheckedAgain;

    /// <summary>
    /// Asks for one more check for updates, for downloaded copies that were found wrong and removed. It is asked for
    /// once in a start, so that what the server sends then is final.
    /// </summary>
    internal void CheckAgain() => (m_isCheckAgain, m_hasCheckedAgain) = (true, true);

    internal bool TakeCheckAgainRequest() => Interlocked.Exchange(ref m_isCheckAgain, false);

    /// <summary>Opens the launch form in its group, at the start of a check for updates.</summary>
    internal UIFormLogic_GameLaunchLoading InitGameLaunchUI()
    {
        (StallReason, ServerFailure) = (null, null);
        GameEntry.UI.AddGroup(GetLaunchText("UIGroup_Launch"));
        var form = OpenGameLaunchLoadingUI();
        form.ShowCheckingVersion();
        return form;
    }

    /// <summary>Logs why start-up cannot go on, and shows it to the player.</summary>
    internal void Stall(LogLevel level, string reason)
    {
        Log.Write(level, reason);
        ShowStall(reason);
    }

    /// <inheritdoc cref="Stall(LogLevel, string)"/>
    internal void Stall(Exception exception)
    {
        Log.Exception(exception);
        ShowStall(exception.Message);
    }

    /// <param name="failure">Such as "The version service 'http://host/service/sync/resversion' did not answer: …".</param>
    internal void NoteServerFailure(string failure) => ServerFailure = failure;

    /// <summary>The reason, followed by the server that failed this check, if one did.</summary>
    internal string WithServerFailure(string reason) => ServerFailure is { } cause ? $"{reason} {cause}" : reason;

    internal void ShowStall(string reason)
    {
        StallReason = reason;
        if (UIFormLogic_GameLaunchLoading is { } form)
        {
            // A start that has stopped is going nowhere: a bar, empty or full, would say otherwise.
            form.HideProgress();
            form.SetTipText(reason);
        }
        else
            BareWindowNotice?.Text = reason;
    }

    private static async Task<Request> ReadPackaged(string path)
    {
        using var request = Request.Get(AssetWork.GetStreamingAssetsPath(path));
        await request;
        return request;
    }

    private JsonNode LaunchValue(string key) =>
        GameLaunchJson?[key] ?? throw new FrameworkException($"The launch data has no '{key}'.");

    private UIFormLogic_GameLaunchLoading CreateLaunchForm()
    {
        if (Prefab_UIGO_GameLaunchLoading?.Get<UIFormLogic_GameLaunchLoading>() is null)
            throw new FrameworkException("The scene has no template for the launch form.");
        var parent =
            GameEntry.UI.Owner.FindChild(LaunchFormParent)
            ?? throw new FrameworkException($"The scene has no '{LaunchFormParent}'.");
        return Prefab_UIGO_GameLaunchLoading.Copy(parent).Get<UIFormLogic_GameLaunchLoading>()!;
    }
}
