using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;
using Kelvane.Lockstep.Logging;
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>Marks a node of an editing tool.</summary>
public interface IBTNode;

/// <summary>Marks the content of an editing tool's node.</summary>
public interface IBTContent;

/// <summary>A node of a behaviour tree. It holds only structure and configuration, so agents can share it.</summary>
/// <remarks>A game's node overrides <see cref="NodeId"/>, and serializes whatever configuration it has.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public abstract class BTNode(int maxChildCount) : BaseFormater
{
    /// <summary>The child limit that means none.</summary>
    public const int defaultChildCount = -1;

    private static readonly ConcurrentDictionary<Type, short> BuiltInIds = new();

    protected int _uniqueKey;
    protected BTPrecondition? _precondition;
    protected readonly List<BTNode> _children = [];
    protected int _maxChildCount = maxChildCount;

    protected BTNode()
        : this(defaultChildCount) { }

    /// <summary>The node's place in the tree's pre-order, by which it finds its working data.</summary>
    public int UniqueKey
    {
        get => _uniqueKey;
        set => _uniqueKey = value;
    }

    public BTPrecondition? Precondition
    {
        get => _precondition;
        set => _precondition = value;
    }

    public int MaxChildNode => int.MaxValue;

    /// <summary>The bytes of working data that this node needs.</summary>
    public virtual int MemSize => 0;

    /// <summary>The record kept in those bytes.</summary>
    public virtual Type? DataType => null;

    /// <summary>The type id in tree files. Unless overridden it throws for a class that is not built in.</summary>
    [JsonIgnore]
    public virtual short NodeId =>
        BuiltInIds.GetOrAdd(GetType(), static type => (short)Enum.Parse<EBTBuildInTypeIdx>(type.Name));

    /// <summary>Copies of this node's records, for inspection.</summary>
    public virtual object[]? GetRuntimeData(BTWorkingData wData) => null;

    public virtual bool IsCanAddNode() => HasRoomForChild;

    private bool HasRoomForChild => _maxChildCount < 0 || _children.Count < _maxChildCount;

    /// <summary>Appends a child and returns this node. A child beyond the limit is logged and dropped.</summary>
    public BTNode AddChild(BTNode node)
    {
        if (HasRoomForChild)
            _children.Add(node);
        else
            Debug.LogError("**BT** exceeding child count");
        return this;
    }

    public void RemoveChild(BTNode node) => _children.Remove(node);

    /// <summary>Inserts before <paramref name="PreNode"/> or behind it. An unknown node counts as the first.</summary>
    public void InsertChild(BTNode? PreNode, BTNode node, bool back) =>
        _children.Insert(Math.Max(0, _children.IndexOf(PreNode!)) + (back ? 1 : 0), node);

    public void ReplaceChild(BTNode PreNode, BTNode node)
    {
        if (_children.IndexOf(PreNode) is >= 0 and var index)
            _children[index] = node;
    }

    public int GetChildCount() => _children.Count;

    /// <summary>The live list.</summary>
    public List<BTNode> GetChildren() => _children;

    public BTNode GetChild(int idx) => _children[idx];

    /// <summary>Null when there is no such child.</summary>
    public T? GetChild<T>(int index)
        where T : BTNode => IsIndexValid(index) ? (T)_children[index] : null;

    public bool IsIndexValid(int index) => (uint)index < (uint)_children.Count;

    /// <summary>A new node of the same class. Nothing is copied; <see cref="BTInfo.GetClone"/> copies a tree.</summary>
    public BTNode GetClone() => (BTNode)Activator.CreateInstance(GetType())!;

    /// <inheritdoc cref="GetClone"/>
    public BTNode DeepClone() => GetClone();

    public bool IsParentNode(BTNode node) => false;

    public void OnSceneGUI() { }

    public void ShowInspector() { }

    /// <summary>Appends the subtree in pre-order: this node, its precondition's subtree, then each child's.</summary>
    public virtual void Flatten(List<BTNode> nodes)
    {
        nodes.Add(this);
        _precondition?.Flatten(nodes);
        foreach (var child in _children)
            child.Flatten(nodes);
    }

    /// <summary>Numbers the subtree in pre-order.</summary>
    public void InitNodeId(ref int curIdx)
    {
        foreach (var node in Flattened())
            node._uniqueKey = curIdx++;
    }

    /// <summary>The nodes of the subtree, without preconditions.</summary>
    public int GetTotalNodeCount() => 1 + _children.Sum(child => child.GetTotalNodeCount());

    /// <summary>The working data of the subtree, with that of preconditions.</summary>
    public int GetTotalMemSize() => Flattened().Sum(node => node.MemSize);

    /// <summary>Where the slice of each node of the subtree starts, in pre-order.</summary>
    public int[] GetTotalOffsets()
    {
        var nodes = Flattened();
        var offsets = new int[nodes.Count];
        for (var i = 1; i < offsets.Length; i++)
            offsets[i] = offsets[i - 1] + nodes[i - 1].MemSize;
        return offsets;
    }

    private protected object[] CopyOfRecord<T>(BTWorkingData wData)
        where T : unmanaged
    {
        var copy = wData.Record<T>(_uniqueKey);
        GC.KeepAlive(wData);
        return [copy];
    }

    private List<BTNode> Flattened()
    {
        var nodes = new List<BTNode>();
        Flatten(nodes);
        return nodes;
    }
}
