using System.Collections;

namespace Kelvane.Physics.Core.Entities;

/// <summary>A live view of the objects of one kind that currently link an entity to others.</summary>
public abstract class ConnectionOwnerCollection<T>(RawList<SimulationIslandConnection> connections) : IEnumerable<T>
    where T : class
{
    public Enumerator GetEnumerator() => new(connections);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the connections as they are, skipping those slated for removal and those of other kinds.</summary>
    public struct Enumerator(RawList<SimulationIslandConnection> connections) : IEnumerator<T>
    {
        private int index = -1;
        private T? current;

        public readonly T Current => current!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < connections.Count)
            {
                var connection = connections.Elements[index];
                if (connection.SlatedForRemoval)
                    continue;
                current = connection.Owner as T;
                if (current is not null)
                    return true;
            }
            return false;
        }

        public void Reset() => (index, current) = (-1, null);

        public readonly void Dispose() { }
    }
}

/// <summary>The contact manifolds and constraints that act on an entity.</summary>
public sealed class EntitySolverUpdateableCollection(RawList<SimulationIslandConnection> connections)
    : ConnectionOwnerCollection<SolverUpdateable>(connections);

/// <summary>
/// The joints, limits and motors between an entity and another. Members of a solver group are not listed.
/// </summary>
public sealed class EntityConstraintCollection(RawList<SimulationIslandConnection> connections)
    : ConnectionOwnerCollection<TwoEntityConstraint>(connections);
