/*
 * Carries the checked command line from ClientCommand.Read to the code that runs the client, with
 * init-only properties that are set once, at construction.
 */
using Kelvane.Engine.Hosting;

namespace Kelvane.Desktop;

/// <summary>What the command line asks for. Paths are absolute.</summary>
internal sealed record ClientOptions
{
    public string? StreamingFolder { get; init; }

    /// <summary>
    /// Null keeps the persistent folder that the host settings start with.
    /// </summary>
    public string? DataFolder { get; init; }

    public HostPlatform Platform { get; init; }

    public bool IsHeadless { get; init; }

    /// <summary>
    /// Above 0 when Read sets it.
    /// </summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public IReadOnlyList<string> Fonts { get; init; } = [];
    public bool UsesLooseFiles { get; init; }
    public string? Module { get; init; }
    public bool UsesHotUpdate { get; init; } = true;
    public bool UsesHotUpdateDll { get; init; }
    public string ConfigListAddress { get; init; } = "";
    public bool AcceptsPrivacy { get; init; }

    /// <summary>Null for the shell's default list.</summary>
    public IReadOnlyList<string>? MetadataModules { get; init; }
}
