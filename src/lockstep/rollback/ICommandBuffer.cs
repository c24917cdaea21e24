namespace Kelvane.Lockstep.Rollback;

/// <summary>
/// Undoes the chain of nodes from <paramref name="maxTickNode"/> back to <paramref name="minTickNode"/>.
/// </summary>
public delegate void FuncUndoCommands(CommandNode minTickNode, CommandNode maxTickNode, object? param);

/// <summary>Records commands tick by tick, and undoes them from a tick on.</summary>
public interface ICommandBuffer
{
    /// <summary>Without an undo function, each command is undone in turn, newest first.</summary>
    void Init(object? param, FuncUndoCommands? funcUndoCommand);

    /// <summary>Undoes and drops every command of <paramref name="dstTick"/> or later.</summary>
    void Jump(int curTick, int dstTick);

    void Clean(int maxVerifiedTick);

    /// <summary>Does the command and records it. Ticks must not decrease.</summary>
    void Execute(int tick, ICommand? cmd);
}
