using System.Reflection;
using Kelvane.Engine;
using Kelvane.Framework;

namespace Kelvane.Shell.HotUpdate;

/// <summary>
/// The two entries of a loaded game. What they throw is logged and counted, and they are called again all the same.
/// </summary>
internal sealed class GameModule
{
    private const string EntryTypeName = "HotFix_Project.HotFixGameMain.HotFix_GameLaunch.HotFix_GameMain";

    private readonly Action enter;
    private readonly Action<float, float> update;
    private readonly GameFaults faults;

    /// <exception cref="FrameworkException">The module lacks the entry type or one of its methods.</exception>
    public GameModule(Assembly assembly, GameFaults faults)
    {
        Assembly = assembly;
        this.faults = faults;
        var type =
            assembly.GetType(EntryTypeName)
            ?? throw new FrameworkException($"The module has no type '{EntryTypeName}'.");
        enter = Bind<Action>(type, "HotFixEnter");
        update = Bind<Action<float, float>>(type, "HotFixUpdate", typeof(float), typeof(float));
    }

    public Assembly Assembly { get; }

    public void Enter()
    {
        try
        {
            enter();
        }
        catch (Exception exception)
        {
            faults.Add(exception, isUpdate: false);
        }
    }

    public void Update()
    {
        try
        {
            update(FrameTime.Delta, FrameTime.UnscaledDelta);
            faults.Passed();
        }
        catch (Exception exception)
        {
            faults.Add(exception, isUpdate: true);
        }
    }

    private static T Bind<T>(Type type, string name, params Type[] parameters)
        where T : Delegate =>
        type.GetMethod(name, BindingFlags.Public | BindingFlags.Static, parameters)?.CreateDelegate<T>()
        ?? throw new FrameworkException($"The module's entry type has no static method '{name}'.");
}
