/*
 * Enter starts InitBuiltin, which reads the build info, applies the settings, reads the default
 * dictionary and opens the launch form. Meanwhile Update waits until the form is open, consent is
 * not refused and m_Complete is set. That flag comes from a build that asks for no consent, from
 * an acceptance outside Android, or from the host's "StartGame" message. The resource mode and a
 * launch flag then choose the next procedure.
 */
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Framework;
using Kelvane.Framework.Localization;
using Kelvane.Framework.Procedures;
using Kelvane.Shell.Native;

namespace Kelvane.Shell.Procedures;

/// <summary>
/// The entrance: reads the launch data, settles the language, opens the launch form and asks for consent.
/// </summary>
public sealed class ProcedureLaunch : StartupProcedure
{
    private const string LanguageSetting = "Setting.Language";

    private bool m_Complete;
    private bool isFormOpen;
    /// <summary>
    /// Outweighs m_Complete: after a refusal, even a "StartGame" message does not let start-up go
    /// on.
    /// </summary>
    private bool isRefused;

    private protected override void Enter(ProcedureMachine machine)
    {
        // Registered before the reads begin, so that a "StartGame" that arrives during them is
        // kept in m_Complete.
        BridgeManager.Instance.RegisterListener(OnNotifyCommunicate);
        (m_Complete, isFormOpen, isRefused) = (false, false, false);
        InitBuiltin(BuiltinData).LogFailure();
    }

    private protected override void Update(ProcedureMachine machine)
    {
        // The host may say "StartGame" at any time, also before there is launch data to go on with.
        if (!m_Complete || !isFormOpen || isRefused)
            return;
        // Marks a cold start. With 0 here, ProcedureUpdateResources goes on to ProcedureHotUpdate
        // after a download instead of restarting the framework.
        machine.Data.Set(RestartFlag, 0);
        var usesHotFix = BuiltinData.IsLaunchFlagOn("UseHotFix");
        if (GameEntry.Base.EditorResourceMode)
            machine.ChangeTo<ProcedureHotUpdate>();
        else if (usesHotFix)
            machine.ChangeTo<ProcedureAskPlatformVer>();
        else
            machine.ChangeTo<ProcedureInitResources>();
    }

    private protected override void Leave() => BridgeManager.Instance.RemoveListener(OnNotifyCommunicate);

    private static void Announce(string step) => Log.Debug($"InitBuiltin {step}()");

    private static void InitLanguageSettings()
    {
        Announce(nameof(InitLanguageSettings));
        var settings = GameEntry.Setting;
        // English stands in two cases: with no stored setting, when it is also saved, and with a
        // stored text that does not parse, which is left as it is.
        var language = Language.English;
        if (!settings.Has(LanguageSetting))
        {
            settings.SetString(LanguageSetting, language.ToString());
            settings.Save();
            Log.Info("No language settings complete, current language is '{0}'.", language);
        }
        else if (Localizer.TryParseLanguage(settings.GetString(LanguageSetting), out var chosen))
        {
            language = chosen;
        }
        GameEntry.Localization.Language = language;
        Log.Info("Init language settings complete, current language is '{0}'.", language);
    }

    private static void InitCurrentVariant()
    {
        Announce(nameof(InitCurrentVariant));
        if (GameEntry.Base.EditorResourceMode)
            return;
        // Depends on InitLanguageSettings having run. A first start has English and so takes
        // "en-us"; a language not named here takes "zh-cn".
        GameEntry.Resource.SetCurrentVariant(
            GameEntry.Localization.Language switch
            {
                Language.ChineseTraditional => "zh-tw",
                Language.English => "en-us",
                Language.Hindi => "en-hin",
                _ => "zh-cn",
            }
        );
        Log.Info("Init current variant complete.");
    }

    private static void InitSoundSettings()
    {
        Announce(nameof(InitSoundSettings));
        Log.Info("Init sound settings complete.");
    }

    private static void InitLogWnd()
    {
        Announce(nameof(InitLogWnd));
        GameEntry.Debugger.IsActive = BuiltinData.IsLaunchFlagOn("ShowLogWnd");
    }

    // The component is destroyed if the framework restarts during one of the reads.
    private async Task InitBuiltin(BuiltinDataComponent data)
    {
        try
        {
            Announce(nameof(data.InitBuildInfoAsync));
            await data.InitBuildInfoAsync();
            // Checked after each read, because the steps that follow use the framework's
            // components, which a restart may have replaced during the wait.
            if (data.IsDestroyed)
                return;
            InitLanguageSettings();
            InitCurrentVariant();
            InitSoundSettings();
            InitLogWnd();
            Announce(nameof(data.InitDefaultDictionaryAsync));
            await data.InitDefaultDictionaryAsync();
            if (!data.IsDestroyed)
                InitGameLaunchUI();
        }
        catch (Exception exception)
        {
            data.Stall(exception);
        }
    }

    private void InitGameLaunchUI()
    {
        Announce(nameof(InitGameLaunchUI));
        Log.Info("InitGameLaunchUI");
        var form = BuiltinData.InitGameLaunchUI();
        // Needed besides m_Complete, which a host message can set before the form exists.
        isFormOpen = true;
        if (BuiltinData.AsksForPrivacyConsent)
            form.setPrivacyCallback(OnPrivacyAnswer);
        else
            m_Complete = true;
    }

    private void OnPrivacyAnswer(bool isAccepted)
    {
        if (!isAccepted)
        {
            isRefused = true;
            BuiltinData.sendPlatformAnalysisData("3", "拒绝隐私政策");
            LaunchForm!.CallAfter(1, FrameworkCore.Quit);
        }
        else if (HostApp.Platform == HostPlatform.Android)
        {
            // On Android, acceptance does not complete the step. It sends the SdkInit message, and
            // Update goes on waiting until the host answers with "StartGame".
            CrossPlatformInterface.platform.Communicate(BridgeMessage.Write(BridgeMessage.SdkInit));
        }
        else
        {
            m_Complete = true;
        }
    }

    /// <summary>
    /// The "|=" keeps the flag once it is set, so later messages with another theme do not clear
    /// it.
    /// </summary>
    private void OnNotifyCommunicate(string data) =>
        m_Complete |= BridgeMessage.ThemeOf(data) == BridgeMessage.StartGame;
}
