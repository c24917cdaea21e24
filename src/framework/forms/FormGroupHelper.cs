using Kelvane.Engine.Scenes;

namespace Kelvane.Framework.Forms;

/// <summary>A component on a group's object that turns the group's depth into a drawing order.</summary>
public abstract class FormGroupHelper : SceneComponent
{
    public abstract void SetDepth(int depth);
}
