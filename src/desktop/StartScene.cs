using Kelvane.Framework;

namespace Kelvane.Desktop;

/// <summary>The scene that the client starts with. It is built again each time the framework restarts.</summary>
internal static class StartScene
{
    public static void Build(ClientOptions options) => FrameworkScene.Build();
}
