using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Kelvane.Engine.Routines;

namespace Kelvane.Engine.Hosting;

/// <summary>The application, device and screen that the current loop runs on.</summary>
public static class HostApp
{
    private const string DeviceIdKey = "Engine.DeviceId";

    public static string Version => Settings.Version;

    public static HostPlatform Platform => Settings.Platform;

    public static string InstallFolder => Settings.InstallFolder;

    public static string StreamingFolder => Settings.StreamingFolder;

    public static string PersistentFolder => Settings.PersistentFolder;

    public static string CacheFolder => Settings.CacheFolder;

    public static bool IsReachable => Settings.IsReachable;

    public static bool IsPlaying => Settings.IsPlaying;

    public static bool AutoSimulation
    {
        get => Settings.AutoSimulation;
        set => Settings.AutoSimulation = value;
    }

    public static int ScreenWidth => Settings.Display.Width;

    public static int ScreenHeight => Settings.Display.Height;

    public static Preferences Preferences => FrameLoop.Current.Preferences;

    /// <summary>Made on first use, and then kept with the preferences.</summary>
    public static string DeviceId
    {
        get
        {
            if (!Preferences.Has(DeviceIdKey))
                Preferences.SetString(DeviceIdKey, Guid.NewGuid().ToString("N"));
            return Preferences.GetString(DeviceIdKey);
        }
    }

    public static string DeviceModel => $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})";

    private static HostSettings Settings => FrameLoop.Current.Settings;

    /// <summary>Asks the host to stop once this frame is over.</summary>
    public static void Quit() => FrameLoop.Current.IsQuitRequested = true;

    /// <summary>
    /// Opens an http or https address in the browser. Anything else, which could be a program, is refused.
    /// </summary>
    public static void OpenAddress(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            (Settings.Browser ?? OpenInSystemBrowser)(uri);
        else
            Log.Warning("'{0}' is not a web address.", address);
    }

    /// <summary>Next frame, has the display let go of the bitmaps and meshes that it no longer draws.</summary>
    public static Operation ReleaseUnusedAssets()
    {
        var operation = new Operation();
        FrameLoop.Current.Post(() =>
        {
            Settings.Display.ReleaseUnused();
            operation.Complete();
        });
        return operation;
    }

    private static void OpenInSystemBrowser(Uri uri)
    {
        try
        {
            Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true })?.Dispose();
        }
        catch (Win32Exception exception)
        {
            Log.Warning("No browser could open '{0}': {1}", uri, exception.Message);
        }
    }
}
