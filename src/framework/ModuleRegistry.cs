using Kelvane.Engine;

namespace Kelvane.Framework;

/// <summary>The modules of the running framework.</summary>
/// <remarks>
/// When the scene ends they are shut down in the reverse of their update order, while all components still exist, and
/// forgotten: a restart begins with new ones.
/// </remarks>
public static class ModuleRegistry
{
    private static IFrameworkModule[] modules = [];
    private static WeakReference<FrameLoop>? attachedLoop;

    /// <summary>The module of that type, made and registered on first use.</summary>
    public static T Get<T>()
        where T : class, IFrameworkModule, new() => Find<T>() ?? Add(new T());

    /// <summary>The first registered module of that class or interface, or null.</summary>
    public static T? Find<T>()
        where T : class => modules.OfType<T>().FirstOrDefault();

    public static T Add<T>(T module)
        where T : class, IFrameworkModule
    {
        AttachTo(FrameLoop.Current);
        modules = [.. modules.Append(module).OrderBy(each => each.Stage).ThenByDescending(each => each.Priority)];
        return module;
    }

    /// <summary>Shuts a registered module down ahead of the rest.</summary>
    public static void Remove(IFrameworkModule module)
    {
        if (!IsRegistered(module))
            return;
        modules = [.. modules.Where(other => other != module)];
        Log.Guard(module.Shutdown);
    }

    private static bool IsRegistered(IFrameworkModule module) => Array.IndexOf(modules, module) >= 0;

    private static void AttachTo(FrameLoop loop)
    {
        if (attachedLoop is not null && attachedLoop.TryGetTarget(out var attached) && attached == loop)
            return;
        attachedLoop = new WeakReference<FrameLoop>(loop);
        modules = [];
        foreach (var stage in Enum.GetValues<FrameStage>())
            loop.AddCallback(stage, () => Update(stage));
        loop.SceneEnding += ShutdownAll;
    }

    private static void Update(FrameStage stage)
    {
        foreach (var module in modules)
        {
            if (module.Stage == stage && IsRegistered(module))
                Log.Guard(module, static module => module.Update(FrameTime.Delta, FrameTime.UnscaledDelta));
        }
    }

    private static void ShutdownAll()
    {
        while (modules is [.., var last])
            Remove(last);
        ReferencePool.Clear();
    }
}
