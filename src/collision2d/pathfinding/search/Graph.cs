namespace Kelvane.Collision2D.PathFinding.Search;

/// <summary>A directed edge of a graph.</summary>
public interface Connection<out N>
{
    LFloat GetCost();
    N GetFromNode();
    N GetToNode();
}

/// <summary>A directed graph. The order of a node's connections decides between routes of equal cost.</summary>
public interface Graph<N>
{
    /// <summary>The connections that leave a node, or null for a node of another graph.</summary>
    List<Connection<N>>? GetConnections(N fromNode);
}

/// <summary>A graph whose nodes are numbered from zero without gaps.</summary>
public interface IndexedGraph<N> : Graph<N>
{
    int GetIndex(N node);
    int GetNodeCount();
}
