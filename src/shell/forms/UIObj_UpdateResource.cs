using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Forms;

/// <summary>A strip that shows the progress of a resource update.</summary>
public class UIObj_UpdateResource : SceneComponent
{
    public Label m_DescriptionText = null!;
    public ProgressBar m_ProgressSlider = null!;

    /// <param name="progress">From 0 to 1.</param>
    public void SetProgress(float progress, string description) =>
        (m_ProgressSlider.Value, m_DescriptionText.Text) = (progress, description);
}
