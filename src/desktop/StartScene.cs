/*
 * Builds the framework's scene from code and reports how far start-up has got. Play loads the
 * optional module, then gives the client two callbacks: one waits for the preparation and calls
 * Build, the other is State. Build makes the framework root first, because later steps look up the
 * core, localizer, form manager and procedure runner in it. State keeps nothing of its own: it
 * finds the live components through ComponentRegistry, so it also works after a restart has built
 * the scene again.
 */
using System.Runtime.Loader;
using Kelvane.Desktop.Templates;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Framework;
using Kelvane.Framework.Forms;
using Kelvane.Framework.Localization;
using Kelvane.Framework.Network;
using Kelvane.Framework.Procedures;
using Kelvane.Resources;
using Kelvane.Shell;
using Kelvane.Shell.Configuration;
using Kelvane.Shell.Forms;
using Kelvane.Shell.HotUpdate;
using Kelvane.Shell.Localization;
using Kelvane.Shell.Native;
using Kelvane.Shell.Procedures;
using Kelvane.Shell.Scenes;

namespace Kelvane.Desktop;

/// <summary>The scene that the client starts with. It is built again each time the framework restarts.</summary>
internal static class StartScene
{
    /// <summary>
    /// Given to the dialog group only; the Launch group is added without a depth and takes
    /// AddGroup's default.
    /// </summary>
    private const int DialogGroupDepth = 4;

    /// <summary>A game whose update throws in this many frames in a row ends a run of counted frames at once.</summary>
    public const int BrokenGameUpdates = 10;

    /// <summary>Runs the client on this scene, and gives its exit code.</summary>
    public static int Play(ClientOptions options) => Play(options, Task.CompletedTask);

    /// <inheritdoc cref="Play(ClientOptions)"/>
    /// <param name="preparation">Work that goes on while the window opens, and that the scene waits for.</param>
    public static int Play(ClientOptions options, Task preparation)
    {
        // The module is loaded before the client exists, so one that fails to load raises its
        // ClientException before a scene is built.
        if (options.Module is { } module)
            LoadIntoProcess(module);
        return new Client(options).Play(BuildWhenPrepared, State);

        void BuildWhenPrepared()
        {
            // Blocks until the work is done. GetResult rethrows the work's own exception, where
            // Wait would wrap it in an AggregateException, and then nothing is built.
            preparation.GetAwaiter().GetResult();
            Build(options);
        }
    }

    public static void Build(ClientOptions options)
    {
        var root = FrameworkScene.Build();
        root.GetInChildren<FrameworkCore>()!.EditorResourceMode = options.UsesLooseFiles;
        root.GetInChildren<Localizer>()!.Parser = new XmlLocalizationHelper();
        root.AddService<NetworkChannels>();
        root.AddService<ResourceComponent>(resources => resources.InitialResourceMode = ResourceMode.Updatable);
        root.AddService<ResourceGameComponent>(resources => resources.InitialResourceMode = ResourceMode.Updatable);
        AddShell(root, options);
        SetUpForms(root.GetInChildren<FormManager>()!);
        SetUpProcedures(root.GetInChildren<ProcedureRunner>()!, options);
        AddNativeBridge();
        root.Add<GameEntry>();
    }

    /// <summary>Where start-up is, for a <see cref="FrameLimit"/>.</summary>
    public static StartState State()
    {
        // Once the game is entered there is nothing to wait for, so the first value is null. Nine
        // failed updates in a row leave IsGameBroken false, and the tenth sets it.
        if (ComponentRegistry.Find<HotUpdateComponent>() is { HasEnteredGame: true } hotUpdate)
            return hotUpdate.GameFaults is { First: { } first } faults
                ? new(
                    null,
                    GameFailure: Describe(faults.Count, first),
                    IsGameBroken: faults.UpdatesInARow >= BrokenGameUpdates
                )
                : new(null);
        // The arms are tried in order: a stall reason outranks an open privacy panel, and it alone
        // marks start-up as failed. If Find gives null, neither pattern matches and the last arm
        // names the current procedure.
        return ComponentRegistry.Find<BuiltinDataComponent>() switch
        {
            { StallReason: { } reason } => new(reason, HasFailed: true),
            { UIFormLogic_GameLaunchLoading.PrivacyPanel.IsActive: true } => new(
                "The privacy policy has not been accepted: --accept-privacy accepts it beforehand."
            ),
            _ => new($"Start-up is waiting in {ComponentRegistry.Find<ProcedureRunner>()?.Current?.GetType().Name}."),
        };
    }

    private static string Describe(int count, Exception first) =>
        $"The game threw {count} {(count == 1 ? "time" : "times")}. The first: {first.GetType()}: {first.Message}";

    private static void AddShell(SceneObject root, ClientOptions options)
    {
        root.AddService<BuiltinDataComponent>(data =>
        {
            data.Prefab_UIGO_GameLaunchLoading = LaunchFormTemplate.Build();
            data.BareWindowNotice = new SceneObject("Bare window").MakeLayer().AddText("Notice", 22, Theme.Text);
            data.BareWindowNotice.Owner.Rect.Stretch(margin: 120);
        });
        root.AddService<UIExtendComponent>();
        root.AddService<HotUpdateComponent>(hotUpdate =>
            (hotUpdate.Define_isUseHotUpdate, hotUpdate.is_UseHotUpdateDll) = (
                options.UsesHotUpdate,
                options.UsesHotUpdateDll
            )
        );
        root.AddService<GameConfigDownLoadComponent>(configs =>
            (configs.m_isUseGameConfigDownLoad, configs.DefaultListAddress) = (true, options.ConfigListAddress)
        );
        // The game finds the update strip here, to copy it into a layer of its own.
        new SceneObject("Templates", root).Add<AssetSceneHelper>(templates =>
            (templates.UObjKeys, templates.UObjs) = ([nameof(UIObj_UpdateResource)], [UpdateStripTemplate.Build()])
        );
    }

    private static void SetUpForms(FormManager forms)
    {
        forms.GroupHelperType = typeof(UIGroupHelper);
        forms.AddGroup("Launch");
        forms.AddGroup(UIExtendComponent.GroupName, DialogGroupDepth);
        forms.RegisterTemplate(UIExtendComponent.SimpleDialogAsset, DialogTemplate.Build());
    }

    private static void SetUpProcedures(ProcedureRunner procedures, ClientOptions options)
    {
        // Null leaves the list that ProcedureHotUpdate already has. Otherwise a name such as Core
        // becomes Core.dll.bytes.
        if (options.MetadataModules is { } modules)
            ProcedureHotUpdate.AOTMetaAssemblyFiles = [.. modules.Select(name => name + ".dll.bytes")];
        procedures.Register(
            new ProcedureLaunch(),
            new ProcedureAskPlatformVer(),
            new ProcedureCheckVersion(),
            new ProcedureUpdateVersion(),
            new ProcedureInitResources(),
            new ProcedureCheckResources(),
            new ProcedureUpdateResources(),
            new ProcedureHotUpdate(),
            new ProcedurePreload(),
            new ProcedureDownConfig()
        );
        // The entrance is given by type, so it has to be one of the procedures registered above.
        procedures.Entrance = typeof(ProcedureLaunch);
    }

    private static void AddNativeBridge()
    {
        // A lookup that is already set is kept, also when a restart builds the scene again. The
        // object below takes the component's name because SimulatedActivity.Post addresses its
        // messages to that name.
        AndroidCrossPlatform.ActivityLookup ??= () => new SimulatedActivity();
        new SceneObject(nameof(NativePlatformMessageManager)).Add<NativePlatformMessageManager>();
    }

    private static void LoadIntoProcess(string module)
    {
        try
        {
            // The path must be absolute. A missing file raises an IOException and a file that is
            // no assembly a BadImageFormatException; both become a ClientException.
            AssemblyLoadContext.Default.LoadFromAssemblyPath(module);
        }
        catch (Exception exception) when (exception is IOException or BadImageFormatException)
        {
            throw new ClientException($"Cannot load the module '{module}': {exception.Message.Trim()}");
        }
    }
}
