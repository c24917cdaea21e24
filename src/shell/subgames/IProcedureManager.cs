namespace DownLoad.Procedure;

/// <summary>The machine that downloads one sub-game, as its procedures see it.</summary>
public interface IProcedureManager
{
    /// <summary>Null before the first start, and after completion or shutdown.</summary>
    ProcedureBase? CurrentProcedure { get; }

    /// <summary>Real seconds since the current procedure was entered; 0 without one.</summary>
    float CurrentProcedureTime { get; }

    /// <summary>Also the sub-game's folder, on the server and on the device.</summary>
    string GameName { get; set; }

    /// <summary>Ends the current procedure and reports the outcome. Only the first report reaches the game.</summary>
    void CompleteCallback(bool flag);

    /// <param name="progress">From 0 to 1.</param>
    void ProgressCallBack(float progress);

    /// <summary>Sets the flag that the game gets back with the outcome.</summary>
    void setIsDownGame(bool isDownGame);

    /// <summary>Takes a sub-game's assets out of the main resource module. Its files stay.</summary>
    void CleanGameAssetInfo(string? GroupName);

    /// <summary>Cleans the sub-game, sets the per-game resource module up for it, and begins the updates.</summary>
    void Initialize();

    /// <inheritdoc cref="StartProcedure(Type)"/>
    void StartProcedure<T>()
        where T : ProcedureBase, new();

    /// <summary>Ends the current procedure and enters that one, which is made on first use.</summary>
    void StartProcedure(Type procedureType);

    /// <inheritdoc cref="StartProcedure(Type)"/>
    void ChangeState<T>()
        where T : ProcedureBase, new();

    /// <inheritdoc cref="HasProcedure(Type)"/>
    bool HasProcedure<T>()
        where T : ProcedureBase;

    /// <summary>Whether the procedure has been started.</summary>
    bool HasProcedure(Type procedureType);

    /// <inheritdoc cref="GetProcedure(Type)"/>
    T? GetProcedure<T>()
        where T : ProcedureBase;

    /// <summary>Null unless the procedure has been started.</summary>
    ProcedureBase? GetProcedure(Type procedureType);
}
