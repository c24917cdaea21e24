using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Nodes;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scenes.Saving;

namespace Kelvane.Shell.Scenes;

/// <summary>Carries a JSON value for the game, and a transform: its own unless it is given another.</summary>
public class SimpleSceneHelper : SceneComponent
{
    public JsonNode? JsonData = new JsonObject();

    private SceneTransform? m_SelfTransform;

    [AllowNull, NotSaved]
    public SceneTransform SelfTransform
    {
        get => m_SelfTransform ??= Transform;
        set => m_SelfTransform = value;
    }

    protected override void OnCreated() => m_SelfTransform = Transform;
}
