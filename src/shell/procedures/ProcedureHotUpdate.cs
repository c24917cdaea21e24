/*
 * Loads the metadata in two stages: the file set first gets its files ready, then a worker thread
 * hands them one by one to the runtime. The worker publishes its progress in a static field;
 * Update moves the shown value towards it and goes on to ProcedurePreload once the completion flag
 * is set. Flag and progress are static, so a later entry in the same process skips the load until
 * Reset clears them.
 */
using Kelvane.Engine;
using Kelvane.Framework.Procedures;
using Kelvane.Shell.HotUpdate;

namespace Kelvane.Shell.Procedures;

/// <summary>Hands the runtime the metadata of the host's modules that the game relies on, once in a process.</summary>
public sealed class ProcedureHotUpdate : StartupProcedure
{
    /// <summary>
    /// The most that the shown progress grows in one update. If the target jumps to 1, the bar
    /// shows 0.16, 0.32 and so on to 0.96, and reaches 1 in the seventh update.
    /// </summary>
    private const float ProgressStep = 0.16f;

    private static HotFileSet s_files = new(DefaultMetadataFiles);
    private static bool m_ProcedureComplete;
    /// <summary>
    /// Written by the worker and read by Update without a lock, hence volatile.
    /// </summary>
    private static volatile float _Progress;
    private static float _ProgressTime;

    private CancellationTokenSource? leaving;

    /// <summary>The files of the libraries that the client carries for the game.</summary>
    public static IReadOnlyList<string> DefaultMetadataFiles =>
        [
            "Kelvane.Containers.dll.bytes",
            "Kelvane.Mathematics.dll.bytes",
            "Kelvane.Physics.dll.bytes",
            "Kelvane.Lockstep.dll.bytes",
            "Kelvane.Collision2D.dll.bytes",
            "Kelvane.Engine.dll.bytes",
            "Kelvane.Bridge.dll.bytes",
            "Kelvane.Framework.dll.bytes",
            "Kelvane.Resources.dll.bytes",
            "Kelvane.Shell.dll.bytes",
        ];

    /// <summary>The files to load, each a module's name and ".dll.bytes". The host may set others, or none.</summary>
    public static IReadOnlyList<string> AOTMetaAssemblyFiles
    {
        get => s_files.Names;
        // An equal list in the same order keeps the present set and its state. A different one
        // takes effect at the next load, because a running load holds the set it was started with.
        set => s_files = value.SequenceEqual(s_files.Names) ? s_files : new HotFileSet(value);
    }

    /// <inheritdoc cref="HotFileSet.this"/>
    public static byte[] ReadBytesFromStreamingAssets(string name) => s_files[name];

    /// <inheritdoc cref="HotFileSet.GetHotfixDLLBytes"/>
    public static Task<byte[]> GetHotfixDLLBytes(string assetName) => HotFileSet.GetHotfixDLLBytes(assetName);

    /// <summary>Does nothing: metadata cannot be taken back.</summary>
    public void CloseHotfixDLL() { }

    internal static void Reset() =>
        (s_files, m_ProcedureComplete, _Progress, _ProgressTime) = (new(DefaultMetadataFiles), false, 0, 0);

    private protected override void Enter(ProcedureMachine machine)
    {
        LaunchForm?.SetTipText("加载引擎dll文件");
        Log.Debug("ProcedureHotUpdate OnEnter");
        // Without hot update there is nothing to load, so the step counts as done. The "|=" keeps
        // a completion from an earlier entry.
        m_ProcedureComplete |= !GameEntry.HotUpdate.Define_isUseHotUpdate;
        if (m_ProcedureComplete)
            return;
        leaving = new CancellationTokenSource();
        LoadHotfixDLL(s_files, GameEntry.HotUpdate.Runtime, leaving.Token).LogFailure();
    }

    private protected override void Update(ProcedureMachine machine)
    {
        // This comes first because it may already have changed the procedure, after which nothing
        // more may be done here.
        if (CheckAgainForRemovedCopies(machine))
            return;
        // Read once, so that the comparison and the minimum see the same value even if the worker
        // writes in between.
        var target = _Progress;
        if (target > _ProgressTime)
            _ProgressTime = MathF.Min(_ProgressTime + ProgressStep, target);
        LaunchForm?.SetProgress(_ProgressTime, "");
        if (m_ProcedureComplete)
            machine.ChangeTo<ProcedurePreload>();
    }

    private protected override void Leave()
    {
        // There is no token source when Enter found nothing to load.
        leaving?.Cancel();
        LaunchForm?.SetTipText("");
    }

    private static async Task LoadHotfixDLL(HotFileSet files, IHotUpdateRuntime runtime, CancellationToken cancellation)
    {
        Log.Info("dll加载库 start");
        // A false result ends the load without setting the completion flag, so Update does not go
        // on to ProcedurePreload.
        if (!await files.LoadMetadataForAOTAssembly(cancellation))
            return;
        await Task.Run(() => LoadMetadataForAOTAssemblies(files, runtime, cancellation), cancellation);
        // Leaving may cancel after the worker's last check. Without this line, an abandoned load
        // would still set the static completion flag.
        cancellation.ThrowIfCancellationRequested();
        m_ProcedureComplete = true;
    }

    /// <summary>Runs on a worker thread. A file that the runtime refuses does not stop the others.</summary>
    private static void LoadMetadataForAOTAssemblies(
        HotFileSet files,
        IHotUpdateRuntime runtime,
        CancellationToken cancellation
    )
    {
        const MetadataMode Mode = MetadataMode.SuperSet;
        Log.Info("dll补充元数据 start");
        foreach (var (index, name) in files.Names.Index())
        {
            var result = runtime.AcceptMetadata(files[name], Mode);
            cancellation.ThrowIfCancellationRequested();
            Log.Info("LoadMetadataForAOTAssembly:{0}. mode:{1} ret:{2}", name, Mode, (int)result);
            // The index starts at 0, so with ten files the first gives 0.1 and the last gives 1.
            // An empty list skips the loop, and with it the division.
            _Progress = (index + 1f) / files.Names.Count;
        }
    }
}
