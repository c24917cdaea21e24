/*
 * Lets code that uses windows run without them, as long as it does not depend on a window object
 * or a dialog's answer to continue.
 */
using System.Reflection;

namespace Kelvane.Lockstep.Services.Presentation;

/// <summary>Opens no windows, and calls no callbacks.</summary>
public class PureUIService : PureBaseService, IUIService
{
    public bool IsDebugMode { get; set; }

    /// <summary>
    /// Needs InitReference to have run, because the inherited lookup goes through the container.
    /// </summary>
    public T GetIService<T>()
        where T : IService => GetService<T>();

    public void RegisterAssembly(Assembly uiAssembly) { }

    public void OpenWindow(string dir, EWindowDepth dep, UICallback? callback = null) { }

    public void OpenWindow(WindowCreateInfo info, UICallback? callback = null) { }

    public void CloseWindow(string dir) { }

    public void CloseWindow(object window) { }

    public void ShowDialog(string title, string body, Action<bool> callback) { }
}
