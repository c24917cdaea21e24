using Kelvane.Lockstep.Messages.Frames;

namespace Kelvane.Lockstep.Services.Presentation;

/// <summary>Turns the player's input into commands, and applies a command to an entity.</summary>
public interface IInputService : IService
{
    void Execute(InputCmd cmd, object entity);

    List<InputCmd> GetInputCmds();

    List<InputCmd> GetInputCmds(object input);

    List<InputCmd> GetDebugInputCmds();
}

/// <summary>Applies nothing, and answers every query with the one list <see cref="cmds"/>.</summary>
public class PureInputService : PureBaseService, IInputService
{
    public List<InputCmd> cmds = [];

    public void Execute(InputCmd cmd, object entity) { }

    public List<InputCmd> GetInputCmds() => cmds;

    public List<InputCmd> GetInputCmds(object input) => cmds;

    public List<InputCmd> GetDebugInputCmds() => cmds;
}
