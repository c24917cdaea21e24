namespace Kelvane.Physics.Core.Updateables;

/// <summary>Base of objects that run inside a time step. Implement one interface for each point to run at.</summary>
public abstract class Updateable : ISpaceObject, ISpaceUpdateable
{
    private bool isUpdatedSequentially = true;

    public bool IsUpdatedSequentially
    {
        get => isUpdatedSequentially;
        set => UpdateableManager.SetSequential(this, ref isUpdatedSequentially, value);
    }

    public bool IsUpdating { get; set; } = true;

    public List<UpdateableManager> Managers { get; } = [];

    public Space? Space { get; private set; }

    Space? ISpaceObject.Space
    {
        get => Space;
        set => Space = value;
    }

    public object? Tag { get; set; }

    public virtual void OnAdditionToSpace(Space newSpace) { }

    public virtual void OnRemovalFromSpace(Space oldSpace) { }
}
