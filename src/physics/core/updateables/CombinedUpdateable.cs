namespace Kelvane.Physics.Core.Updateables;

/// <summary>Base of objects that are both a constraint in the solver and an updateable.</summary>
public abstract class CombinedUpdateable : SolverUpdateable, ISpaceUpdateable
{
    private bool isSequentiallyUpdated = true;

    public bool IsUpdatedSequentially
    {
        get => isSequentiallyUpdated;
        set => UpdateableManager.SetSequential(this, ref isSequentiallyUpdated, value);
    }

    public bool IsUpdating { get; set; } = true;

    public List<UpdateableManager> Managers { get; } = [];
}
