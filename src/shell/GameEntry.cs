using Kelvane.Engine.Scenes;
using Kelvane.Framework;
using Kelvane.Framework.Downloads;
using Kelvane.Framework.Events;
using Kelvane.Framework.Forms;
using Kelvane.Framework.Localization;
using Kelvane.Framework.Network;
using Kelvane.Framework.Pooling;
using Kelvane.Framework.Procedures;
using Kelvane.Framework.Scenes;
using Kelvane.Framework.Web;
using Kelvane.Resources;
using Kelvane.Shell.Configuration;
using Kelvane.Shell.Forms;
using Kelvane.Shell.HotUpdate;

namespace Kelvane.Shell;

/// <summary>The way to every component of the framework and of the shell.</summary>
/// <remarks>
/// The properties are filled when this component starts, and again after each restart, so do not keep their values.
/// One whose component the scene lacks is null.
/// </remarks>
public sealed class GameEntry : SceneComponent
{
    public static FrameworkCore Base { get; private set; } = null!;
    public static ConfigStore Config { get; private set; } = null!;
    public static DataNodes DataNode { get; private set; } = null!;
    public static DataTables DataTable { get; private set; } = null!;
    public static LogOverlay Debugger { get; private set; } = null!;
    public static DownloadComponent Download { get; private set; } = null!;
    public static EntityStore Entity { get; private set; } = null!;
    public static EventBus Event { get; private set; } = null!;
    public static StateMachines Fsm { get; private set; } = null!;
    public static Localizer Localization { get; private set; } = null!;
    public static NetworkChannels Network { get; private set; } = null!;
    public static ObjectPoolComponent ObjectPool { get; private set; } = null!;
    public static ProcedureRunner Procedure { get; private set; } = null!;
    public static ResourceComponent Resource { get; private set; } = null!;
    public static ResourceGameComponent ResourceGame { get; private set; } = null!;
    public static SceneLoader Scene { get; private set; } = null!;
    public static SettingStore Setting { get; private set; } = null!;
    public static SoundPlayer Sound { get; private set; } = null!;
    public static FormManager UI { get; private set; } = null!;
    public static WebRequests WebRequest { get; private set; } = null!;

    public static BuiltinDataComponent BuiltinData { get; private set; } = null!;
    public static UIExtendComponent UIExtend { get; private set; } = null!;
    public static HotUpdateComponent HotUpdate { get; private set; } = null!;
    public static GameConfigDownLoadComponent GameConfigDownLoadComponent { get; private set; } = null!;

    internal static void Gather()
    {
        InitBuiltinComponents();
        InitCustomComponents();
    }

    protected override void OnStart() => Gather();

    private static void InitBuiltinComponents()
    {
        Base = Find<FrameworkCore>();
        Config = Find<ConfigStore>();
        DataNode = Find<DataNodes>();
        DataTable = Find<DataTables>();
        Debugger = Find<LogOverlay>();
        Download = Find<DownloadComponent>();
        Entity = Find<EntityStore>();
        Event = Find<EventBus>();
        Fsm = Find<StateMachines>();
        Localization = Find<Localizer>();
        Network = Find<NetworkChannels>();
        ObjectPool = Find<ObjectPoolComponent>();
        Procedure = Find<ProcedureRunner>();
        Resource = Find<ResourceComponent>();
        ResourceGame = Find<ResourceGameComponent>();
        Scene = Find<SceneLoader>();
        Setting = Find<SettingStore>();
        Sound = Find<SoundPlayer>();
        UI = Find<FormManager>();
        WebRequest = Find<WebRequests>();
    }

    private static void InitCustomComponents()
    {
        BuiltinData = Find<BuiltinDataComponent>();
        UIExtend = Find<UIExtendComponent>();
        HotUpdate = Find<HotUpdateComponent>();
        GameConfigDownLoadComponent = Find<GameConfigDownLoadComponent>();
    }

    private static T Find<T>()
        where T : FrameworkComponent => ComponentRegistry.Find<T>()!;
}
