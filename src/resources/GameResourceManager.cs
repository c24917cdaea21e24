using Kelvane.Resources.Storage;

namespace Kelvane.Resources;

/// <inheritdoc cref="IGameResourceManager"/>
public sealed class GameResourceManager() : ResourceModule(isMain: false), IGameResourceManager
{
    private string _prefix = "";

    internal override string Prefix => ResourcePaths.CheckPrefix(_prefix);

    /// <summary>
    /// A name that could not be a folder below the roots is refused when a path is first built from it.
    /// </summary>
    public void setGameName(string? name) => _prefix = name + "/";

    public string getGameName() => _prefix;

    public void ShutdownManager() => Shutdown();
}
