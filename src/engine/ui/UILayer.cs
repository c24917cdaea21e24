using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.UI;

/// <summary>
/// A canvas: the elements below it are drawn, parents before children. Elements under no layer are not.
/// </summary>
public sealed class UILayer : SceneComponent
{
    /// <summary>Takes a layer within another out of that one's order, to be drawn by its own sorting order.</summary>
    public bool HasOwnSorting { get; set; }

    /// <summary>Higher orders are drawn over lower ones. Equal ones are drawn in scene order.</summary>
    public int SortingOrder { get; set; }
}
