using Kelvane.Engine.UI;
using Kelvane.Shell;
using Kelvane.Shell.Events;
using Kelvane.Shell.Scenes;

namespace Tovrin.UI;

/// <summary>A button that carries a JSON value for the game, and can report its clicks on the event bus.</summary>
public class ViewJsonBtn : SimpleSceneHelper
{
    public PushButton? BtnClick;

    /// <summary>The message of the <see cref="SimpleSceneObjectEventArgs"/> that a click fires.</summary>
    public string Msg_Click = "";

    public bool IsPostClickMsg;

    protected override void OnCreated()
    {
        base.OnCreated();
        BtnClick?.Clicked.Add(() =>
        {
            if (IsPostClickMsg)
                GameEntry.Event.Fire(this, SimpleSceneObjectEventArgs.Create(Owner, Msg_Click));
        });
    }
}
