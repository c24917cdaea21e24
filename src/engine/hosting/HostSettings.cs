using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;

namespace Kelvane.Engine.Hosting;

/// <summary>The platform that the application behaves as, whatever it runs on.</summary>
public enum HostPlatform
{
    Desktop,
    Editor,
    Android,
    Ios,
}

/// <summary>What the program around the engine decides. The defaults run without a window.</summary>
public sealed class HostSettings
{
    public string Version { get; set; } = "1.0";

    public HostPlatform Platform { get; set; }

    /// <summary>The folder that the application is installed in.</summary>
    public string InstallFolder { get; set; } = AppContext.BaseDirectory;

    /// <summary>The read-only files that are packaged with the application.</summary>
    public string StreamingFolder
    {
        get => field ?? Path.Join(InstallFolder, "streaming");
        set;
    }

    /// <summary>Downloads, preferences and settings.</summary>
    public string PersistentFolder { get; set; } =
        Path.Join(
            Environment.GetFolderPath(
                Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.DoNotVerify
            ),
            "Kelvane"
        );

    /// <summary>The name of <see cref="CacheFolder"/> in <see cref="PersistentFolder"/>, unless another is set.</summary>
    public const string CacheFolderName = "cache";

    /// <summary>Files that may be deleted between runs.</summary>
    public string CacheFolder
    {
        get => field ?? Path.Join(PersistentFolder, CacheFolderName);
        set;
    }

    public bool IsReachable { get; set; } = true;

    /// <summary>False where a tool inspects a scene instead of playing it.</summary>
    public bool IsPlaying { get; set; } = true;

    /// <summary>The engine has no physics of its own; this only records that a scene brought one.</summary>
    public bool AutoSimulation { get; set; } = true;

    /// <summary>Real time, for time-outs.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Opens a web address. Null uses the system's browser.</summary>
    public Action<Uri>? Browser { get; set; }

    public IDisplay Display { get; set; } = new HeadlessDisplay();

    public IInputSource Input { get; set; } = new QueuedInput();
}
