namespace Kelvane.Collision2D.PathFinding.Search;

/// <summary>An element of a <see cref="NodeBinaryHeap{T}"/>.</summary>
public class Node(LFloat value)
{
    public LFloat value = value;

    /// <summary>The position in the heap's array.</summary>
    public int index;

    public LFloat GetValue() => value;

    public override string ToString() => value.ToString();
}

/// <summary>A binary heap whose elements know their position, so that any of them can be removed or re-keyed.</summary>
/// <remarks>
/// Ties decide routes: an element never passes an equal one, and of equal children the right one rises.
/// </remarks>
public class NodeBinaryHeap<T>(int capacity, bool isMaxHeap)
    where T : Node
{
    /// <summary>The value that ranks last in a min-heap.</summary>
    public static readonly LFloat MinValue = LFloat.MaxValue;

    public int size;

    private readonly bool _isMaxHeap = isMaxHeap;
    private T[] _nodes = new T[capacity];

    public NodeBinaryHeap()
        : this(16, false) { }

    public T Add(T node)
    {
        if (size == _nodes.Length)
            Array.Resize(ref _nodes, Math.Max(1, size * 2));
        SiftUp(node, size++);
        return node;
    }

    public T Add(T node, LFloat value)
    {
        node.value = value;
        return Add(node);
    }

    public T Peek() => size > 0 ? _nodes[0] : throw new InvalidOperationException("The heap is empty.");

    public T Pop() => RemoveAt(0, Peek());

    /// <summary>Removes an element, which must be in the heap.</summary>
    public T Remove(T node) => RemoveAt(node.index, _nodes[node.index]);

    public void Clear()
    {
        Array.Clear(_nodes, 0, size);
        size = 0;
    }

    public void SetValue(T node, LFloat value)
    {
        var old = node.value;
        node.value = value;
        Sift(node, node.index, old);
    }

    public override int GetHashCode() =>
        _nodes.Take(size).Aggregate(1, (hash, node) => hash * 31 + (int)node.value._val);

    public override string ToString() => $"[{string.Join(", ", _nodes.Take(size).Select(node => node.value))}]";

    private T RemoveAt(int index, T removed)
    {
        var last = _nodes[--size];
        _nodes[size] = null!;
        if (index < size)
            Sift(last, index, removed.value);
        return removed;
    }

    /// <summary>Settles a node from a position that was in order for the value <paramref name="replaced"/>.</summary>
    private void Sift(T node, int index, LFloat replaced)
    {
        if (node.value < replaced == _isMaxHeap)
            SiftDown(node, index);
        else
            SiftUp(node, index);
    }

    private void SiftUp(T node, int index)
    {
        while (index > 0 && IsBetter(node, _nodes[(index - 1) / 2]))
        {
            var parent = (index - 1) / 2;
            Place(_nodes[parent], index);
            index = parent;
        }
        Place(node, index);
    }

    private void SiftDown(T node, int index)
    {
        for (var left = 2 * index + 1; left < size; left = 2 * index + 1)
        {
            var child = left + 1 == size || IsBetter(_nodes[left], _nodes[left + 1]) ? left : left + 1;
            if (!IsBetter(_nodes[child], node))
                break;
            Place(_nodes[child], index);
            index = child;
        }
        Place(node, index);
    }

    private bool IsBetter(T a, T b) => _isMaxHeap ? a.value > b.value : a.value < b.value;

    private void Place(T node, int index)
    {
        _nodes[index] = node;
        node.index = index;
    }
}
