using Kelvane.Engine;
using Kelvane.Engine.Routines;
using Kelvane.Resources;
using Kelvane.Shell;

namespace DownLoad.Procedure;

/// <summary>Downloads one sub-game while the game runs, and merges its assets into the main resource module.</summary>
/// <remarks>
/// Start it with <see cref="ProcedureAskPlatformVer"/>, and call <see cref="Shutdown"/> before making the next one:
/// all managers share the per-game resource module. A procedure that throws is logged, and completes with false.
/// </remarks>
public sealed class ProcedureManager : IProcedureManager
{
    private readonly Dictionary<Type, ProcedureBase> m_ProcedureBaseList = [];
    private readonly Action<float>? m_progressCallBack;

    // Kept, so that a manager which outlives a restart of the framework leaves the new module alone.
    private readonly ResourceGameComponent resources = GameEntry.ResourceGame;
    private Action<bool, bool>? m_loadendCallBack;
    private Routine? m_updateCoroutine;
    private bool m_isDownGame;
    private double enteredAt;

    /// <param name="gameName">The sub-game, whose assets leave the main module at once.</param>
    /// <param name="loadendCallBack">Called at most once, with success and the flag that the game set.</param>
    /// <param name="progressCallBack">Takes the share of the bytes that has arrived, if any must be fetched.</param>
    public ProcedureManager(string gameName, Action<bool, bool>? loadendCallBack, Action<float>? progressCallBack)
    {
        (GameName, m_loadendCallBack, m_progressCallBack) = (gameName, loadendCallBack, progressCallBack);
        Initialize();
    }

    public ProcedureBase? CurrentProcedure { get; private set; }

    public float CurrentProcedureTime => CurrentProcedure is null ? 0 : (float)(FrameTime.UnscaledNow - enteredAt);

    public string GameName { get; set; }

    public void Initialize()
    {
        CleanGameAssetInfo(GameName);
        resources.setGameName(GameName);
        resources.Shutdown();
        resources.Start();
        m_updateCoroutine?.Stop();
        m_updateCoroutine = GameEntry.UI.StartRoutine(UpdateEachFrame());
    }

    public void CleanGameAssetInfo(string? GroupName)
    {
        var main = GameEntry.Resource;
        if (string.IsNullOrEmpty(GroupName) || main.GetResourceGroup(GroupName + "/") is not { } group)
            return;
        foreach (var resourceName in group.GetResourceNames())
            main.RemoveAssetInfoByResourceName(resourceName);
        main.RemoveResourceGroup(GroupName + "/");
    }

    public void StartProcedure<T>()
        where T : ProcedureBase, new() => StartProcedure(typeof(T));

    public void StartProcedure(Type procedureType)
    {
        EndCurrentProcedure();
        var procedure = GetProcedure(procedureType) ?? (ProcedureBase)Activator.CreateInstance(procedureType)!;
        CurrentProcedure = m_ProcedureBaseList[procedureType] = procedure;
        enteredAt = FrameTime.UnscaledNow;
        try
        {
            procedure.OnInit(this);
            procedure.OnEnter(this);
        }
        catch (Exception exception)
        {
            this.Fail(exception);
        }
    }

    public void ChangeState<T>()
        where T : ProcedureBase, new() => StartProcedure<T>();

    public bool HasProcedure<T>()
        where T : ProcedureBase => HasProcedure(typeof(T));

    public bool HasProcedure(Type procedureType) => m_ProcedureBaseList.ContainsKey(procedureType);

    public T? GetProcedure<T>()
        where T : ProcedureBase => (T?)GetProcedure(typeof(T));

    public ProcedureBase? GetProcedure(Type procedureType) => m_ProcedureBaseList.GetValueOrDefault(procedureType);

    public void CompleteCallback(bool flag)
    {
        EndCurrentProcedure();
        Interlocked.Exchange(ref m_loadendCallBack, null)?.Invoke(flag, m_isDownGame);
    }

    public void ProgressCallBack(float progress) => m_progressCallBack?.Invoke(progress);

    public void setIsDownGame(bool isDownGame) => m_isDownGame = isDownGame;

    /// <summary>Stops whatever is under way, without a report. Assets that were merged stay.</summary>
    public void Shutdown()
    {
        m_loadendCallBack = null;
        EndCurrentProcedure();
        m_ProcedureBaseList.Clear();
        m_updateCoroutine?.Stop();
        m_updateCoroutine = null;
        resources.Shutdown();
    }

    /// <summary>An update over and above the one that the manager gives itself each frame.</summary>
    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        try
        {
            CurrentProcedure?.OnUpdate(this, elapseSeconds, realElapseSeconds);
        }
        catch (Exception exception)
        {
            this.Fail(exception);
        }
    }

    /// <inheritdoc cref="Update"/>
    public void update(float dt) => Update(dt, dt);

    private IEnumerator<Wait> UpdateEachFrame()
    {
        while (true)
        {
            Update(0, 0);
            yield return Wait.NextFrame;
        }
    }

    private void EndCurrentProcedure()
    {
        var procedure = CurrentProcedure;
        CurrentProcedure = null;
        procedure?.OnLeave(this, isShutdown: true);
        procedure?.OnDestroy(this);
    }
}

/// <summary>Ways to log why a sub-game cannot be had, and then tell the game.</summary>
internal static class ProcedureFailure
{
    public static void Fail(this IProcedureManager owner, Exception exception)
    {
        Log.Exception(exception);
        owner.CompleteCallback(false);
    }

    public static void Fail(this IProcedureManager owner, LogLevel level, string reason)
    {
        Log.Write(level, reason);
        owner.CompleteCallback(false);
    }
}
