namespace Kelvane.Collision2D;

/// <summary>A set of ordered pairs of collider ids that remembers the order in which they were added.</summary>
internal sealed class PairSet
{
    private readonly HashSet<(int, int)> _members = [];
    private readonly List<(int First, int Second)> _order = [];

    public bool Contains((int, int) pair) => _members.Contains(pair);

    public void Add((int, int) pair)
    {
        if (_members.Add(pair))
            _order.Add(pair);
    }

    public void Clear()
    {
        _members.Clear();
        _order.Clear();
    }

    public List<(int First, int Second)>.Enumerator GetEnumerator() => _order.GetEnumerator();
}
