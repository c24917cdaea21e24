using System.Globalization;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Framework.Forms;
using Kelvane.Framework.Localization;
using Kelvane.Shell.Scenes;

namespace Kelvane.Shell.Forms;

/// <summary>The launch form: progress, tips and the privacy consent. It stays until the game closes it.</summary>
public class UIFormLogic_GameLaunchLoading : UIFormLogic
{
    /// <summary>The preference that is 1 once the player has accepted the privacy policy.</summary>
    public const string ConsentPreference = "isPrivacy";

    private const int TipCount = 6;
    private const float TipSeconds = 2;

    public Label m_DescriptionText = null!;
    public ProgressBar m_ProgressSlider = null!;
    public Label m_DescTextA = null!;
    public Label m_tipsText = null!;
    public SceneObject PrivacyPanel = null!;
    public SceneObject? iconCN;
    public SceneObject? iconHK;
    public SceneObject? iconEN;

    private Action<bool>? m_PrivacyCallback;
    private bool arePrivacyButtonsWired;

    /// <summary>
    /// Fits the form to its parent, shows the language's logo and wires the privacy buttons. It may be repeated.
    /// </summary>
    public void Init()
    {
        OnInit(null);
        ShowLogoFor(GameEntry.Localization.Language);
        if (arePrivacyButtonsWired || !GameEntry.BuiltinData.AsksForPrivacyConsent)
            return;
        arePrivacyButtonsWired = true;
        Wire(PrivacyPanelNames.Agreement, () => OpenLink("URL_agreement"));
        Wire(PrivacyPanelNames.Policy, () => OpenLink("URL_Privacy"));
        Wire(PrivacyPanelNames.Refuse, () => Answer(false));
        Wire(PrivacyPanelNames.Agree, Agree);
    }

    public void SetProgressBarShow(bool isShow) => m_ProgressSlider.Owner.IsActive = isShow;

    /// <param name="progress">From 0 to 1.</param>
    public void SetProgress(float progress, string description)
    {
        m_ProgressSlider.Value = progress;
        m_DescriptionText.Text = description;
        m_DescTextA.Text = string.Create(CultureInfo.InvariantCulture, $"Loading...{progress * 100:0}%");
    }

    public void SetTipText(string textStr) => m_tipsText.Text = textStr;

    /// <summary>Hides the bar and empties its percentage and its counter, until the next check for updates shows them.</summary>
    internal void HideProgress()
    {
        SetProgressBarShow(false);
        m_DescTextA.Text = "";
        m_DescriptionText.Text = "";
    }

    /// <summary>
    /// Calls back once with the player's answer: at once if the policy was accepted before, else from the panel.
    /// </summary>
    public void setPrivacyCallback(Action<bool> callback)
    {
        m_PrivacyCallback = callback;
        PrivacyPanel.IsActive = HostApp.Preferences.GetInt(ConsentPreference) == 0;
        if (!PrivacyPanel.IsActive)
            Answer(true);
    }

    /// <summary>A routine that shows a random tip every two seconds, until it is stopped.</summary>
    public IEnumerator<Wait> RefreshTipsText()
    {
        while (true)
        {
            SetTipText(GameEntry.Localization.GetString($"TipsText{SceneRandom.Integer(1, TipCount + 1)}"));
            yield return Wait.Seconds(TipSeconds);
        }
    }

    internal void ShowCheckingVersion()
    {
        SetProgressBarShow(true);
        SetProgress(0, GameEntry.Localization.GetString("CheckVersion.Tips"));
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Owner.Rect.Stretch();
    }

    private static void OpenLink(string launchKey) =>
        HostApp.OpenAddress(GameEntry.BuiltinData.GetLaunchText(launchKey));

    private void ShowLogoFor(Language language)
    {
        var isSimplified = language == Language.ChineseSimplified;
        iconCN?.IsActive = isSimplified;
        iconHK?.IsActive = language == Language.ChineseTraditional || (isSimplified && iconCN is null);
        iconEN?.IsActive = language == Language.English;
    }

    private void Wire(string buttonName, Action clicked) =>
        Transform.GetComponent<PushButton>(PrivacyPanelNames.Panel + "/" + buttonName)?.Clicked.Add(clicked);

    private void Agree()
    {
        HostApp.Preferences.SetInt(ConsentPreference, 1);
        PrivacyPanel.IsActive = false;
        Answer(true);
    }

    private void Answer(bool isAccepted) => Interlocked.Exchange(ref m_PrivacyCallback, null)?.Invoke(isAccepted);
}

/// <summary>The names of the privacy panel below the launch form and of its buttons, which the form looks up.</summary>
public static class PrivacyPanelNames
{
    public const string Panel = "PrivacyPanel";

    /// <summary>Opens the user agreement.</summary>
    public const string Agreement = "btn_xieyi";

    /// <summary>Opens the privacy policy.</summary>
    public const string Policy = "btn_yinsi";

    public const string Refuse = "btn_disAgree";
    public const string Agree = "btn_agree";
}
