namespace Kelvane.Collision2D.PathFinding.Search;

/// <summary>The result of a search: a sequence of nodes or of connections.</summary>
public interface GraphPath<N>
{
    int GetCount();
    N Get(int index);
    void Add(N node);
    void Clear();
    void reverse();
}

/// <summary>A path kept in a list, which it uses without copying.</summary>
public class DefaultGraphPath<N>(List<N> nodes) : GraphPath<N>
{
    public readonly List<N> nodes = nodes;

    public DefaultGraphPath()
        : this([]) { }

    public DefaultGraphPath(int capacity)
        : this(new List<N>(capacity)) { }

    public int GetCount() => nodes.Count;

    public N Get(int index) => nodes[index];

    public void Add(N node) => nodes.Add(node);

    public void Clear() => nodes.Clear();

    public void reverse() => nodes.Reverse();
}
