namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A handler that owns sub-pairs, which report their contacts and constraints to it.</summary>
public interface IPairHandlerParent
{
    void OnContactAdded(Contact contact);

    void OnContactRemoved(Contact contact);

    void AddSolverUpdateable(SolverUpdateable addedItem);

    void RemoveSolverUpdateable(SolverUpdateable removedItem);
}
