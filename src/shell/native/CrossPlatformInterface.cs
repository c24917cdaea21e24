/*
 * Picks the bridge to the native host from HostApp.Platform on first use and keeps it, so a later
 * platform change has no effect until Reset drops the instance.
 */
using Kelvane.Engine.Hosting;

namespace Kelvane.Shell.Native;

/// <summary>Chooses the <see cref="CrossPlatform"/> for the running platform, once in a process.</summary>
public sealed class CrossPlatformInterface
{
    private static CrossPlatformInterface? instance;

    public static CrossPlatformInterface Instance => instance ??= new CrossPlatformInterface();

    public static CrossPlatform platform => Instance.CrossPlatFormInstance;

    /// <summary>
    /// Other platforms get the base class, which answers messages itself.
    /// </summary>
    public CrossPlatform CrossPlatFormInstance { get; } =
        HostApp.Platform switch
        {
            HostPlatform.Ios => new IosCrossPlatform(),
            HostPlatform.Android => new AndroidCrossPlatform(),
            _ => new CrossPlatform(),
        };

    internal static void Reset() => instance = null;
}
