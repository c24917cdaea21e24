namespace Kelvane.Physics.Core.Constraints;

/// <summary>A solver group whose members the caller chooses.</summary>
public class CustomizableSolverGroup : SolverGroup
{
    public new void Add(SolverUpdateable solverUpdateable) => base.Add(solverUpdateable);

    public new void Remove(SolverUpdateable solverUpdateable) => base.Remove(solverUpdateable);
}
