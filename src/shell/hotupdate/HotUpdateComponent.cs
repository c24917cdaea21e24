using System.Reflection;
using Kelvane.Engine;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Routines;
using Kelvane.Engine.Scenes.Saving;
using Kelvane.Framework;

namespace Kelvane.Shell.HotUpdate;

/// <summary>Loads the game's module, checks its signature, enters it and calls it every frame.</summary>
/// <remarks>During a fresh update the old module goes on being called, until the new one is entered.</remarks>
public sealed class HotUpdateComponent : FrameworkComponent
{
    /// <summary>The asset folder of the module, its signature and the metadata files.</summary>
    public const string AssetFolder = "Assets/RawGameResources/OrlixHotFix/HotFix/";

    private const string s_HotfixAssemblyName = "ScriptHotFix";
    private const string ModuleFile = s_HotfixAssemblyName + ".dll.bytes";

    /// <summary>When clear, the game is a module that the host has loaded, and the preload procedure runs it.</summary>
    public bool Define_isUseHotUpdate = true;

    /// <summary>
    /// Loads the module from its bytes in the editor too, where it is otherwise found in the process.
    /// </summary>
    public bool is_UseHotUpdateDll;

    private static HotFileSet s_files = new([ModuleFile]);

    private CancellationTokenSource? loading;
    private GameModule? game;
    private bool isPackaged;
    private byte[]? signature;

    public static IReadOnlyList<string> AOTMetaAssemblyFiles => s_files.Names;

    public IHotUpdateRuntime Runtime { get; set; } = new LoadContextRuntime();

    /// <summary>Whether loading has started.</summary>
    public bool isStartModel { get; private set; }

    /// <summary>Whether the game has been entered since the framework last started, by either path.</summary>
    public bool HasEnteredGame { get; private set; }

    /// <summary>What the game has thrown since the framework last started, by either path.</summary>
    internal GameFaults GameFaults { get; } = new();

    private static BuiltinDataComponent Data => GameEntry.BuiltinData;

    private bool LoadsFromBytes => is_UseHotUpdateDll || HostApp.Platform != HostPlatform.Editor;

    /// <inheritdoc cref="HotFileSet.this"/>
    public static byte[] ReadBytesFromStreamingAssets(string name) => s_files[name];

    /// <inheritdoc cref="HotFileSet.GetHotfixDLLBytes"/>
    public static Task<byte[]> GetHotfixDLLBytes(string assetName) => HotFileSet.GetHotfixDLLBytes(assetName);

    /// <summary>Begins to load the module, and calls <see cref="StartGame"/> when it has arrived.</summary>
    public void LoadHotfixDLL()
    {
        Data.UIFormLogic_GameLaunchLoading?.SetTipText("加载配置文件");
        isStartModel = true;
        Log.Info("dll加载库 start");
        loading?.Cancel();
        loading = new CancellationTokenSource();
        StartRoutine(HotfixStart(LoadFiles(loading.Token), loading.Token));
    }

    /// <summary>Enters the module that was loaded last, in place of the one that is running.</summary>
    /// <exception cref="FrameworkException">
    /// There is no such module, it fails its signature check or lacks its entries.
    /// </exception>
    /// <remarks>A downloaded module whose signature does not match is fetched again once in a start, in place of it.</remarks>
    public void StartGame()
    {
        var module = LoadsFromBytes ? LoadVerified(ReadBytesFromStreamingAssets(ModuleFile)) : FindModuleInProcess();
        if (module is null)
            return;
        Log.Debug(
            "{0} was {1}.",
            module.GetName().Name,
            LoadsFromBytes ? "loaded from its bytes" : "found in the process"
        );
        Data.UIFormLogic_GameLaunchLoading?.SetProgress(1, "");
        var retired = module;
        try
        {
            var next = new GameModule(module, GameFaults);
            (retired, game) = (game?.Assembly, next);
            Enter(next);
        }
        finally
        {
            if (retired is not null)
                Runtime.Unload(retired);
        }
    }

    /// <summary>Does nothing: a module is let go when the next is entered, or when the framework shuts down.</summary>
    public void CloseHotfixDLL() { }

    internal static void Reset() => s_files = new HotFileSet([ModuleFile]);

    internal Assembly FindModuleInProcess() =>
        Runtime.Find(s_HotfixAssemblyName)
        ?? throw new FrameworkException($"The process has no module named '{s_HotfixAssemblyName}'.");

    internal void Enter(GameModule module)
    {
        HasEnteredGame = true;
        SceneJson.PreferModule(module.Assembly);
        module.Enter();
    }

    protected override void OnUpdate() => game?.Update();

    protected override void OnDestroyed()
    {
        Log.Debug("HotUpdateComponent OnDestroy");
        loading?.Cancel();
        if (game is not null)
            Runtime.Unload(game.Assembly);
        game = null;
        base.OnDestroyed();
    }

    private static bool IsModulePackaged() =>
        GameEntry.Base.EditorResourceMode
        || (
            GameEntry.Resource.GetBinaryPath(AssetFolder + ModuleFile, out var isReadOnly, out _, out _, out _)
            && isReadOnly
        );

    private async Task<bool> LoadFiles(CancellationToken cancellation)
    {
        (isPackaged, signature) = (IsModulePackaged(), null);
        if (!await s_files.LoadMetadataForAOTAssembly(cancellation))
            return false;
        Log.Info("dll补充元数据 start");
        if (isPackaged || !LoadsFromBytes || !Data.HasLaunchKey(ModuleSignature.PublicKeyName))
            return true;
        signature = await HotFileSet.LoadOrStall(ModuleFile + ModuleSignature.Suffix, cancellation);
        return signature is not null;
    }

    /// <summary>Removes the copies of the module and its signature, for the check that this start goes back to.</summary>
    private static bool FetchAgain()
    {
        const string Reason = "the module's signature does not match";
        if (!Data.MayCheckAgain || !GameEntry.Resource.RemoveCopy(AssetFolder + ModuleFile, Reason))
            return false;
        GameEntry.Resource.RemoveCopy(AssetFolder + ModuleFile + ModuleSignature.Suffix, Reason);
        Data.CheckAgain();
        return true;
    }

    private IEnumerator<Wait> HotfixStart(Task<bool> load, CancellationToken cancellation)
    {
        while (!load.IsCompleted)
            yield return Wait.NextFrame;
        if (cancellation.IsCancellationRequested)
            yield break;
        try
        {
            if (load.GetAwaiter().GetResult())
                StartGame();
        }
        catch (Exception exception)
        {
            Data.Stall(exception);
        }
        StopRoutines();
    }

    // A downloaded module's checksum comes from the server that sent it, and so proves nothing about its author.
    /// <returns>The module, or null when its copies are fetched again.</returns>
    private Assembly? LoadVerified(byte[] image)
    {
        if (isPackaged)
            return Runtime.Load(image);
        if (!Data.HasLaunchKey(ModuleSignature.PublicKeyName))
            Log.Warning(
                "The downloaded code is unsigned: the launch data has no '{0}'.",
                ModuleSignature.PublicKeyName
            );
        else if (
            ModuleSignature.FindProblem(image, signature, Data.GetLaunchText(ModuleSignature.PublicKeyName)) is
            { } problem
        )
        {
            // A copy that a bad disk has changed can match a checksum by chance, but not a signature: the server's
            // copy decides.
            if (problem != ModuleSignature.Mismatch || !FetchAgain())
                throw new FrameworkException($"The downloaded module '{ModuleFile}' is refused: {problem}.");
            return null;
        }
        else
            Log.Info("The signature of '{0}' is good.", ModuleFile);
        return Runtime.Load(image);
    }
}
