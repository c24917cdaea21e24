using Kelvane.Engine;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Framework.Forms;

namespace Kelvane.Shell.Forms;

/// <summary>
/// A title, a message and up to three buttons, filled from the <see cref="DialogParams"/> it is opened with.
/// </summary>
public class UIFormLogic_SimpleDialog : UIFormLogic
{
    public Label m_TitleText = null!;
    public Label m_MessageText = null!;
    public SceneObject[] m_ModeObjects = [];
    public Label[] m_ConfirmTexts = [];
    public Label[] m_CancelTexts = [];
    public Label[] m_OtherTexts = [];

    private Action<object?>? m_OnClickConfirm;
    private Action<object?>? m_OnClickCancel;
    private Action<object?>? m_OnClickOther;

    public int DialogMode { get; private set; } = 1;
    public bool PauseGame { get; private set; }
    public object? UserData { get; private set; }

    public void OnConfirmButtonClick() => CloseAndCall(m_OnClickConfirm, UserData);

    public void OnCancelButtonClick() => CloseAndCall(m_OnClickCancel, UserData);

    public void OnOtherButtonClick() => CloseAndCall(m_OnClickOther, UserData);

    public void Close() => GameEntry.UIExtend.CloseUIForm(this);

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData is not DialogParams parameters)
        {
            Log.Warning("DialogParams is invalid.");
            return;
        }
        Fill(parameters);
        if (PauseGame)
            GameEntry.Base.Pause();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        if (PauseGame)
            GameEntry.Base.Resume();
        Fill(new DialogParams());
        base.OnClose(isShutdown, userData);
    }

    private static void SetCaptions(Label[] captions, string? text, string defaultKey)
    {
        foreach (var caption in captions)
            caption.Text = string.IsNullOrEmpty(text) ? GameEntry.Localization.GetString(defaultKey) : text;
    }

    // Both arrive as arguments, because closing clears them.
    private void CloseAndCall(Action<object?>? callback, object? userData)
    {
        Close();
        callback?.Invoke(userData);
    }

    private void Fill(DialogParams p)
    {
        (DialogMode, PauseGame, UserData) = (p.Mode, p.PauseGame, p.UserData);
        for (var i = 0; i < m_ModeObjects.Length; i++)
            m_ModeObjects[i].IsActive = i + 1 == DialogMode;
        (m_TitleText.Text, m_MessageText.Text) = (p.Title ?? "", p.Message ?? "");
        SetCaptions(m_ConfirmTexts, p.ConfirmText, "Dialog.ConfirmButton");
        SetCaptions(m_CancelTexts, p.CancelText, "Dialog.CancelButton");
        SetCaptions(m_OtherTexts, p.OtherText, "Dialog.OtherButton");
        (m_OnClickConfirm, m_OnClickCancel, m_OnClickOther) = (p.OnClickConfirm, p.OnClickCancel, p.OnClickOther);
    }
}
