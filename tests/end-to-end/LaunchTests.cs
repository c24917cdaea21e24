/*
 * Runs the client's start inside the test process and checks how it passes, waits in or stops
 * before the end of ProcedureLaunch. Each test first sets what the start will read, such as launch
 * data, options, stored preferences or the SDK's slowness, and then calls Start. It advances the
 * loop by hand until the form opens or the start stalls, and from there plays the user with clicks
 * and the host with bridge messages. Results are read from the GameEntry statics and from what the
 * rig and its loop recorded.
 */
using Kelvane.Desktop;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.UI;
using Kelvane.Shell;
using Kelvane.Shell.Native;
using Kelvane.Shell.Procedures;

namespace Kelvane.EndToEnd.Tests;

public sealed class LaunchTests : StartupRig
{
    private static readonly string StartGameMessage = BridgeMessage.Write(BridgeMessage.StartGame);

    /// <summary>
    /// xUnit builds a new instance for each test case, so this is in place before any Start, and a
    /// test can still overwrite it.
    /// </summary>
    public LaunchTests() => LaunchData["ShowPrivacypolicy_BeforeStartGame"] = "true";

    private static bool IsLaunching => GameEntry.Procedure.Current is ProcedureLaunch;

    [Fact]
    public void Agreeing_is_stored_and_then_the_start_waits_for_the_host()
    {
        // A slow SDK leaves the host's message to the test, so the launch stays waiting until
        // StartGameMessage is posted below.
        IsSdkSlow = true;
        Start();
        RunToForm();
        GameEntry.BuiltinData.OpenGameLaunchLoadingUI();
        Assert.Equal(
            "The privacy policy has not been accepted: --accept-privacy accepts it beforehand.",
            StartScene.State().Obstacle
        );
        // The two link buttons only open addresses; the panel stays up, so btn_agree can still be
        // clicked after them.
        Click("btn_xieyi");
        Click("btn_yinsi");
        Click("btn_agree");
        // Neither malformed text nor a message of another kind may end the wait, hence the check
        // that the launch still runs ten steps later.
        SimulatedActivity.Post("not JSON");
        SimulatedActivity.Post(BridgeMessage.Write("Other"));
        Loop.Step(10);

        Assert.Equal(["/agreement", "/privacy"], Loop.OpenedAddresses.Select(address => address.AbsolutePath));
        Assert.Equal(
            (1, false, true),
            (HostApp.Preferences.GetInt("isPrivacy"), Form.PrivacyPanel.IsActive, IsLaunching)
        );
        Assert.Equal(["SdkInit"], Themes);
        SimulatedActivity.Post(StartGameMessage);
        Loop.Step();
        Assert.False(IsLaunching);

        // The second start uses the same data folder, so the stored isPrivacy of 1 keeps the panel
        // hidden, and one step is enough to leave the launch.
        IsSdkSlow = false;
        Start();
        RunToForm();
        Assert.Equal((false, true), (Form.PrivacyPanel.IsActive, IsLaunching));
        Loop.Step();
        Assert.False(IsLaunching);
    }

    [Fact]
    public void Refusing_is_final_and_quits_a_second_later()
    {
        Start();
        RunToForm();
        Click("btn_disAgree");
        Assert.True(Form.PrivacyPanel.IsActive);
        // These clicks go to the buttons directly because the Click helper steps the loop first,
        // which would add to the time measured below.
        Button("btn_disAgree").Click();
        Button("btn_agree").Click();
        SimulatedActivity.Post(StartGameMessage);

        // Nine steps of 0.1 seconds make 0.9, still short of the second; the tenth reaches it.
        Loop.Step(9, 0.1f);
        Assert.False(Loop.Loop.IsQuitRequested);
        Loop.Step(1, 0.1f);
        Assert.True(Loop.Loop.IsQuitRequested && IsLaunching);
        // Exactly one report shows that the second refusal and the late agreement had no effect.
        Assert.Equal([("3", "拒绝隐私政策")], Reports);
        Assert.DoesNotContain("SdkInit", Themes);
    }

    [Fact]
    public void On_the_desktop_agreeing_is_enough_and_nothing_is_reported()
    {
        Options = Options with { Platform = HostPlatform.Desktop };
        Start();
        RunToForm();
        Click("btn_agree");
        Assert.False(IsLaunching);
        Assert.DoesNotContain(Loop.Messages, message => message.Contains("Communicate"));
    }

    [Fact]
    public void A_host_that_is_ready_early_is_remembered_until_the_form_is_open()
    {
        IsSdkSlow = true;
        Preferences.In(DataFolder).SetInt("isPrivacy", 1);
        Start();
        Loop.Step();
        // The message arrives after a single step, with consent already stored, and is not sent
        // again, so the launch can end only if it was kept.
        BridgeManager.Instance.NotifyCommunicate(StartGameMessage);
        Loop.StepUntil(() => !IsLaunching);
        Assert.NotNull(Form);
        Assert.Empty(Loop.Errors);
    }

    /// <summary>
    /// The setting "1" names no language: the start falls back to English but leaves "1" stored.
    /// Vietnamese is kept as the language while its variant is zh-cn.
    /// </summary>
    [Theory]
    [InlineData(null, "English", "en-us", "iconEN", "Accept")]
    [InlineData("ChineseSimplified", "ChineseSimplified", "zh-cn", "iconCN", "同意")]
    [InlineData("ChineseTraditional", "ChineseTraditional", "zh-tw", "iconHK", "Accept")]
    [InlineData("Hindi", "Hindi", "en-hin", "", "Accept")]
    [InlineData("Vietnamese", "Vietnamese", "zh-cn", "", "Accept")]
    [InlineData("1", "English", "en-us", "iconEN", "Accept")]
    public void The_language_setting_decides_variant_logo_and_texts(
        string? setting,
        string language,
        string variant,
        string logo,
        string caption
    )
    {
        var settingsFile = Path.Join(DataFolder, "settings.json");
        if (setting is not null)
            new Preferences(settingsFile).SetString("Setting.Language", setting);
        Start();
        RunToForm();

        Assert.Equal(
            (language, variant),
            (GameEntry.Localization.Language.ToString(), GameEntry.Resource.CurrentVariant)
        );
        // Joining the names of all active icons makes an empty string mean that none is shown, and
        // a second active icon would fail the comparison.
        Assert.Equal(
            logo,
            string.Concat(new[] { Form.iconEN, Form.iconCN, Form.iconHK }.Where(icon => icon!.IsActive))
        );
        Assert.Equal(caption, Button("btn_agree").Owner.GetInChildren<Label>()!.Text);
        Assert.Equal(setting ?? "English", new Preferences(settingsFile).GetString("Setting.Language"));
    }

    [Theory]
    [InlineData(null, "Can not read the launch data")]
    [InlineData("[1]", "Can not read the launch data")]
    [InlineData("""{"ShowLogWnd":"\ud800"}""", "Can not read the launch data")]
    [InlineData("""{"\udc00":"true"}""", "Can not read the launch data")]
    [InlineData("{}", "The launch data has no 'ShowLogWnd'.")]
    public void Bad_launch_data_is_shown_on_the_bare_window(string? text, string reason)
    {
        Start();
        // The file is changed between Start and the first steps, because the launch data is read
        // while the loop runs.
        File.Delete(LaunchDataFile);
        if (text is not null)
            File.WriteAllText(LaunchDataFile, text);
        Assert.StartsWith(reason, RunToStall());
        Assert.StartsWith(reason, GameEntry.BuiltinData.BareWindowNotice!.Text);
    }

    [Fact]
    public void A_missing_dictionary_only_warns_and_a_key_that_is_missed_later_is_shown_on_the_form()
    {
        File.Delete(Path.Join(StreamingFolder, BuiltinDataComponent.DictionaryPath));
        (LaunchData["ShowPrivacypolicy_BeforeStartGame"], LaunchData["ShowLogWnd"]) = ("TRUE", "true");
        // The missing key stops the start further on, which proves that the missing dictionary
        // alone did not.
        LaunchData.Remove("UseHotFix");
        Start();

        Assert.Equal("The launch data has no 'UseHotFix'.", RunToStall());
        Assert.Contains(new LogEntry(LogLevel.Warning, "Parse default dictionary failure."), Loop.Entries);
        // A stopped start shows its reason alone, and the text that the form would show is the key.
        Assert.Equal("", Form.m_DescriptionText.Text);
        Assert.Equal("CheckVersion.Tips", GameEntry.Localization.GetString("CheckVersion.Tips"));
        Assert.True(GameEntry.Debugger.IsActive);
    }

    [Fact]
    public void The_form_shows_progress_and_tips_and_is_made_anew_once_it_is_gone()
    {
        Start();
        RunToForm();
        // 45.6 percent is shown as 46, so the label rounds where truncation would give 45.
        Form.SetProgress(0.456f, "x");
        Assert.Equal(
            (0.456f, "x", "Loading...46%"),
            (Form.m_ProgressSlider.Value, Form.m_DescriptionText.Text, Form.m_DescTextA.Text)
        );

        Form.StartRoutine(Form.RefreshTipsText());
        HashSet<string> tips = [];
        // Each pass notes the tip and then advances two seconds, 600 in all, enough for all six
        // texts to turn up; the set ignores their order and repeats.
        for (var i = 0; i < 300; i++, Loop.Step(1, 2))
            tips.Add(Form.m_tipsText.Text);
        Assert.Equal(
            Enumerable.Range(1, 6).Select(n => GameEntry.Localization.GetString($"TipsText{n}")).ToHashSet(),
            tips
        );

        GameEntry.BuiltinData.CloseGameLaunchLoadingUI();
        var second = GameEntry.BuiltinData.OpenGameLaunchLoadingUI();
        Loop.Step();
        Assert.Same(second.Owner, Assert.Single(GameEntry.UI.FindGroup("Launch")!.Root.Children));
        second.Owner.DestroyNow();
        Assert.Null(Form);
    }

    private static PushButton Button(string name) => Form.PrivacyPanel.FindChild(name)!.Get<PushButton>()!;

    /// <summary>
    /// Steps once before clicking, so every use also moves the loop's time on.
    /// </summary>
    private void Click(string name)
    {
        Loop.Step();
        Loop.Click(Button(name).Owner);
    }
}
