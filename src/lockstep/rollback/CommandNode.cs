namespace Kelvane.Lockstep.Rollback;

/// <summary>One recorded command, linked to its older and its newer neighbour.</summary>
public class CommandNode(int tick, ICommand cmd, CommandNode? pre = null, CommandNode? next = null)
{
    public CommandNode? pre = pre;
    public CommandNode? next = next;
    public int Tick = tick;
    public ICommand cmd = cmd;
}
