using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;

namespace Kelvane.Engine.UI;

/// <summary>
/// Builds UI in code. Each widget is a new child that covers its parent until it is placed with <c>At</c>.
/// </summary>
public static class UIBuilding
{
    /// <summary>Makes the object a layer that sorts by itself and takes the pointer.</summary>
    public static SceneObject MakeLayer(this SceneObject node, int sortingOrder = 0)
    {
        var layer = node.GetOrAdd<UILayer>();
        (layer.HasOwnSorting, layer.SortingOrder) = (true, sortingOrder);
        node.GetOrAdd<PointerReceiver>();
        return node;
    }

    /// <summary>Adds an object that shows nothing, to hold others.</summary>
    public static SceneObject AddPanel(this SceneObject parent, string name) =>
        new SceneObject(name, parent).Rect.Stretch().Owner;

    public static Picture AddPicture(this SceneObject parent, string name, Rgba color, float cornerRadius = 0) =>
        parent.AddPanel(name).Add<Picture>(picture => (picture.Color, picture.CornerRadius) = (color, cornerRadius));

    public static Label AddLabel(
        this SceneObject parent,
        string name,
        string text,
        float fontSize = 24,
        Rgba? color = null
    ) =>
        parent
            .AddPanel(name)
            .Add<Label>(label => (label.Text, label.FontSize, label.Color) = (text, fontSize, color ?? Rgba.White));

    /// <summary>Adds a rounded button whose caption is the label of its child "Text".</summary>
    public static PushButton AddButton(
        this SceneObject parent,
        string name,
        string caption,
        Rgba color,
        float fontSize = 24
    )
    {
        var button = parent.AddPicture(name, color, cornerRadius: 10).Owner;
        button.AddLabel("Text", caption, fontSize);
        return button.Add<PushButton>();
    }

    /// <summary>Adds a bar with round ends, whose filled part is its child "Fill".</summary>
    public static ProgressBar AddProgressBar(this SceneObject parent, string name, Rgba track, Rgba fill)
    {
        var bar = parent.AddPicture(name, track, float.MaxValue).Owner;
        return bar.Add<ProgressBar>(progress => progress.Fill = bar.AddPicture("Fill", fill, float.MaxValue).Owner);
    }

    /// <inheritdoc cref="LayoutRect.Place"/>
    public static T At<T>(this T widget, float x, float y, float width, float height, Vector2? anchor = null)
        where T : SceneComponent
    {
        widget.Owner.Rect.Place(x, y, width, height, anchor);
        return widget;
    }
}
