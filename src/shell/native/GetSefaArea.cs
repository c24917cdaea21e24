using Kelvane.Engine.Hosting;
using Kelvane.Engine.Scenes;

namespace Kelvane.Shell.Native;

/// <summary>The part of the screen that the UI should fit into, in pixels.</summary>
public static class GetSefaArea
{
    internal static Area WholeScreen => new(0, 0, HostApp.ScreenWidth, HostApp.ScreenHeight);

    public static Area GetSafeArea() =>
        HostApp.Platform == HostPlatform.Ios ? CrossPlatformInterface.platform.GetSafeArea() : WholeScreen;
}
