namespace Kelvane.Collision2D.PathFinding.Search;

/// <summary>Guesses the cost of the way between two nodes.</summary>
public interface Heuristic<in N>
{
    LFloat Estimate(N node, N endNode);
}

/// <summary>Finds routes through a graph. The output path is not cleared first, so pass an empty one.</summary>
public interface PathFinder<N>
{
    /// <summary>Finds the connections from start to end; false when either is null or there is no route.</summary>
    bool SearchPath(N? startNode, N? endNode, Heuristic<N> heuristic, GraphPath<Connection<N>> outPath);

    /// <summary>Finds the nodes from start to end, both included; false when there is no route.</summary>
    bool SearchNodePath(N startNode, N endNode, Heuristic<N> heuristic, GraphPath<N> outPath);
}
