namespace Kelvane.Lockstep.Rollback;

/// <summary>The commands of one service, linked in the order they were executed.</summary>
public class CommandBuffer : ICommandBuffer
{
    private CommandNode? _tail;
    private object? _param;
    private FuncUndoCommands? _funcUndoCommand;

    public void Init(object? param, FuncUndoCommands? funcUndoCommand)
    {
        _param = param;
        _funcUndoCommand = funcUndoCommand;
    }

    public void Execute(int tick, ICommand? cmd)
    {
        if (cmd is null)
            return;
        cmd.Do(_param);
        var node = new CommandNode(tick, cmd, _tail);
        _tail?.next = node;
        _tail = node;
    }

    public void Jump(int curTick, int dstTick)
    {
        if (_tail is not { } newest || dstTick > newest.Tick)
            return;
        var oldest = newest;
        while (oldest.pre is { } older && older.Tick >= dstTick)
            oldest = older;

        _tail = oldest.pre;
        _tail?.next = null;
        oldest.pre = null;
        (_funcUndoCommand ?? UndoCommands)(oldest, newest, _param);
    }

    /// <summary>Keeps everything, because a replay may jump back behind a verified tick.</summary>
    public void Clean(int maxVerifiedTick) { }

    /// <summary>The default undo function.</summary>
    public void UndoCommands(CommandNode? minTickNode, CommandNode? maxTickNode, object? param)
    {
        for (var node = maxTickNode; node is not null; node = node == minTickNode ? null : node.pre)
            node.cmd.Undo(_param);
    }
}
