using Kelvane.Engine.Scenes.Saving;
using Kelvane.Framework;
using Kelvane.Framework.Forms;

namespace Kelvane.Shell.Forms;

/// <summary>Opens and closes the forms of the shell and the game, all in one group.</summary>
public sealed class UIExtendComponent : FrameworkComponent
{
    /// <summary>The start scene creates it.</summary>
    public const string GroupName = "test";

    public const string SimpleDialogAsset =
        "Asset/RawGameResources/UI/GameLaunch/UISimpleDialogForm" + SceneJson.TemplateExtension;

    private const int Priority = 50;

    /// <summary>Opens a form that pauses those it covers, and gives its serial id.</summary>
    public int OpenUIForm(string assetName, object? userData = null) =>
        GameEntry.UI.Open(assetName, GroupName, Priority, pauseCoveredForms: true, userData);

    public void CloseUIForm(UIFormLogic uiLogic) => GameEntry.UI.Close(uiLogic.Form);

    public void OpenSimpleDialog(DialogParams? dialogParams) => OpenUIForm(SimpleDialogAsset, dialogParams);
}
