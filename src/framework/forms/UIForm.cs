namespace Kelvane.Framework.Forms;

/// <summary>An instance of a form template. Once it is closed it is used again, under a new serial id.</summary>
public sealed class UIForm
{
    internal UIForm(string assetName, UIFormLogic logic)
    {
        (AssetName, Logic) = (assetName, logic);
        logic.Form = this;
    }

    public string AssetName { get; }

    public UIFormLogic Logic { get; }

    /// <summary>That of its latest opening.</summary>
    public int SerialId { get; internal set; }

    /// <summary>Null while the form is closed.</summary>
    public FormGroup? Group { get; internal set; }

    /// <summary>From 1 for the rearmost form of its group; 0 while it is closed.</summary>
    public int DepthInGroup { get; internal set; }

    public bool PausesCoveredForms { get; internal set; }

    public bool IsCovered { get; internal set; }

    /// <summary>A paused form is hidden and gets no updates.</summary>
    public bool IsPaused { get; internal set; }
}
