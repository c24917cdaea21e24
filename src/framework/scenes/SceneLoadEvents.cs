using Kelvane.Framework.Events;

namespace Kelvane.Framework.Scenes;

/// <summary>The end of a load that <see cref="SceneLoader"/> was asked for.</summary>
public abstract class SceneLoadEvent : BusEvent
{
    public string SceneAssetName { get; internal set; } = "";

    public object? UserData { get; internal set; }

    public override void Clear() => (SceneAssetName, UserData) = ("", null);
}

/// <summary>The scene's objects are running.</summary>
public sealed class SceneLoadSucceeded : SceneLoadEvent;

/// <summary>The scene could not be loaded.</summary>
public sealed class SceneLoadFailed : SceneLoadEvent
{
    public string ErrorMessage { get; internal set; } = "";
}
