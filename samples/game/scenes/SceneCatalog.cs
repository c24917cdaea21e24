using Kelvane.Engine.Drawing;
using ScriptHotFix.Scenes.Lockstep;
using ScriptHotFix.Scenes.Navigation;
using ScriptHotFix.Scenes.Physics;
using ScriptHotFix.Scenes.Widgets;

namespace ScriptHotFix.Scenes;

/// <summary>A scene as the menu offers it.</summary>
/// <param name="Name">What <c>--scene</c> and the log call it, and the start of its keys in content/Texts.xml.</param>
/// <param name="Type">A <see cref="SampleScene"/>.</param>
internal sealed record SceneEntry(string Name, Rgba Color, Type Type)
{
    /// <summary>In the player's language.</summary>
    public string Title => SampleGame.Text(Name + ".Title");

    /// <inheritdoc cref="Title"/>
    public string Summary => SampleGame.Text(Name + ".Summary");
}

/// <summary>The scenes, in the order of the menu.</summary>
internal static class SceneCatalog
{
    public static readonly SceneEntry[] All =
    [
        new("physics", Palette.Amber, typeof(PhysicsScene)),
        new("navigation", Palette.Mint, typeof(NavigationScene)),
        new("lockstep", Palette.Sky, typeof(LockstepScene)),
        new("widgets", Palette.Violet, typeof(WidgetsScene)),
    ];
}
