using System.Reflection;

namespace Kelvane.Lockstep.Services.Presentation;

/// <summary>Opens and closes the game's windows.</summary>
public interface IUIService : IService
{
    bool IsDebugMode { get; }

    T GetIService<T>()
        where T : IService;

    void RegisterAssembly(Assembly uiAssembly);

    void OpenWindow(string dir, EWindowDepth dep, UICallback? callback = null);

    void OpenWindow(WindowCreateInfo info, UICallback? callback = null);

    void CloseWindow(string dir);

    void CloseWindow(object window);

    void ShowDialog(string title, string body, Action<bool> callback);
}

/// <summary>Given the window once it is open.</summary>
public delegate void UICallback(object windowObj);

/// <summary>The layer that a window opens in, from back to front.</summary>
public enum EWindowDepth
{
    Normal,
    Notice,
    Forward,
}

/// <summary>A window's resource and layer.</summary>
public struct WindowCreateInfo(string dir, EWindowDepth dep)
{
    public string resDir = dir;
    public EWindowDepth depth = dep;
}
