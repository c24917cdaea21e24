using Kelvane.Engine.Scenes;

namespace ExtendUILib;

/// <summary>
/// A widget that can be switched on and off. Visibility is an object's own flag, whatever its parents'.
/// </summary>
public class UIViewUnit : SceneComponent
{
    public bool IsVisible => GetVisible(this);

    public static bool GetVisible(SceneComponent element) => element.Owner.IsActive;

    public static void SetVisible(SceneComponent? element, bool isVisible) => element?.Owner.IsActive = isVisible;

    public void SetVisible(bool isVisible) => SetVisible(this, isVisible);
}
