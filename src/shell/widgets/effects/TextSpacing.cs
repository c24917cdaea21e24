using System.Numerics;
using System.Runtime.InteropServices;
using Kelvane.Engine;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;

namespace Kelvane.Shell.Widgets.Effects;

/// <summary>
/// Spreads the letters of the label on the same object: the k-th of a line moves right by k spacings.
/// </summary>
public class TextSpacing : SceneComponent, IMeshEffect
{
    private const int VerticesPerCharacter = 6;

    private float _textSpacing = 1;

    public float textSpacing
    {
        get => _textSpacing;
        set
        {
            _textSpacing = value;
            Owner?.Get<UIElement>()?.Invalidate();
        }
    }

    public void Apply(List<UIVertex> vertices)
    {
        if (Owner.Get<Label>() is not { } label)
        {
            Log.Error("Missing Text component");
            return;
        }

        var mesh = CollectionsMarshal.AsSpan(vertices);
        foreach (var characters in label.Text.AsSpan().Split('\n'))
        {
            // A line's record takes in its line feed, which the last line lacks.
            var start = characters.Start.Value * VerticesPerCharacter;
            var line = new Line(
                start,
                Math.Min((characters.End.Value + 1) * VerticesPerCharacter, mesh.Length) - start
            );
            for (var i = line.StartVertexIndex; i <= line.EndVertexIndex; i++)
                mesh[i].Position += new Vector2(_textSpacing * ((i - start) / VerticesPerCharacter), 0);
        }
    }
}

/// <summary>The vertices of one line of a text.</summary>
public readonly record struct Line(int StartVertexIndex, int VertexCount)
{
    public int EndVertexIndex => StartVertexIndex + VertexCount - 1;
}
