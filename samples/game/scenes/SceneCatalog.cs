using Kelvane.Engine.Drawing;
using ScriptHotFix.Scenes.Lockstep;
using ScriptHotFix.Scenes.Navigation;
using ScriptHotFix.Scenes.Physics;
using ScriptHotFix.Scenes.Widgets;

namespace ScriptHotFix.Scenes;

/// <summary>A scene as the menu offers it.</summary>
/// <param name="Name">What <c>--scene</c> and the log call it.</param>
/// <param name="Type">A <see cref="SampleScene"/>.</param>
internal sealed record SceneEntry(string Name, string Title, string Summary, Rgba Color, Type Type);

/// <summary>The scenes, in the order of the menu.</summary>
internal static class SceneCatalog
{
    public static readonly SceneEntry[] All =
    [
        new(
            "physics",
            "Physics",
            "Walk and drive among crates, a hinge and hills, all in fixed point.",
            Palette.Amber,
            typeof(PhysicsScene)
        ),
        new(
            "navigation",
            "Navigation",
            "Colliders in quad trees, and an agent that finds its way on a nav mesh.",
            Palette.Mint,
            typeof(NavigationScene)
        ),
        new(
            "lockstep",
            "Lockstep",
            "Two clients and a relay over TCP, with delayed input, prediction and rollback.",
            Palette.Sky,
            typeof(LockstepScene)
        ),
        new(
            "widgets",
            "Widgets",
            "Tabs, a carousel, pages, reels and text effects, from a sub-game.",
            Palette.Violet,
            typeof(WidgetsScene)
        ),
    ];
}
