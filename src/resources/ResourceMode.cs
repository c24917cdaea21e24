namespace Kelvane.Resources;

/// <summary>Where a resource module gets its content.</summary>
public enum ResourceMode : byte
{
    Unspecified,

    /// <summary>Only what ships with the application.</summary>
    Package,

    /// <summary>Checked and downloaded before use.</summary>
    Updatable,

    /// <summary>As <see cref="Updatable"/>, and a load starts the download of a resource that is not ready.</summary>
    UpdatableWhilePlaying,
}

/// <summary>Whether the stored version list is as new as the announced one.</summary>
public enum CheckVersionListResult : byte
{
    Updated,
    NeedUpdate,
}
