using Kelvane.Engine.Input;
using Kelvane.Engine.Scenes;

namespace ScriptHotFix.Scenes.Widgets;

/// <summary>The content of one tab. It is updated only while the tab is shown.</summary>
internal abstract class WidgetPage : SceneComponent
{
    /// <summary>−1 or 1 in a frame in which the left or right arrow went down; otherwise 0.</summary>
    protected static int ArrowStep =>
        UserInput.WasPressed(InputKey.Left) ? -1
        : UserInput.WasPressed(InputKey.Right) ? 1
        : 0;

    public abstract void Build(Artwork art);
}
