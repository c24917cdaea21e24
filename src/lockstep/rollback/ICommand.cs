namespace Kelvane.Lockstep.Rollback;

/// <summary>A change that can be taken back. The parameter is that of the buffer it is executed in.</summary>
public interface ICommand
{
    void Do(object? param);

    void Undo(object? param);
}

/// <summary>A command that changes nothing until a subclass says so.</summary>
public class BaseCommand : ICommand
{
    public virtual void Do(object? param) { }

    public virtual void Undo(object? param) { }
}
