using Kelvane.Engine.Scenes;
using Kelvane.Framework.Downloads;
using Kelvane.Framework.Events;
using Kelvane.Framework.Forms;
using Kelvane.Framework.Localization;
using Kelvane.Framework.Pooling;
using Kelvane.Framework.Procedures;
using Kelvane.Framework.Scenes;
using Kelvane.Framework.Web;

namespace Kelvane.Framework;

/// <summary>Puts the framework into a scene.</summary>
public static class FrameworkScene
{
    /// <summary>Makes the object "Framework", with a child for each of the standard components.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("Framework");
        root.AddService<FrameworkCore>();
        root.AddService<EventBus>();
        root.AddService<ConfigStore>();
        root.AddService<DataNodes>();
        root.AddService<DataTables>();
        root.AddService<DownloadComponent>();
        root.AddService<EntityStore>();
        root.AddService<FormManager>();
        root.AddService<Localizer>();
        root.AddService<LogOverlay>();
        root.AddService<ObjectPoolComponent>();
        root.AddService<ProcedureRunner>();
        root.AddService<SceneLoader>();
        root.AddService<SettingStore>();
        root.AddService<SoundPlayer>();
        root.AddService<StateMachines>();
        root.AddService<WebRequests>();
        return root;
    }

    /// <summary>Adds a component on a child of its own, which is named after it.</summary>
    public static T AddService<T>(this SceneObject root, Action<T>? setup = null)
        where T : FrameworkComponent, new() => new SceneObject(typeof(T).Name, root).Add(setup);
}
