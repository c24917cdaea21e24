using System.Globalization;
using Kelvane.Lockstep.Logging;
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>A new node of a type id, built in or not, or null for an unknown id.</summary>
public delegate BTNode? FuncCreateNode(short id);

/// <summary>A tree with the layout of its working data, and its file format.</summary>
/// <remarks>Reading needs the game's node factory: use the static <c>Deserialize</c>, not <c>FromBytes</c>.</remarks>
public class BTInfo : BaseFormater
{
    // Nodes recurse, and a stack overflow cannot be caught.
    private const int MaxDepth = 1000;

    public BTAction RootNode = null!;

    /// <summary>Where each node's working data starts, by node number.</summary>
    public int[] Offsets = [];

    /// <summary>The size of an agent's working data.</summary>
    public int MemSize;
    public string? Description;
    public int Id;

    /// <summary>Numbers the nodes and lays out the working data. Run it again after editing the tree.</summary>
    public void Init()
    {
        var curIdx = 0;
        RootNode.InitNodeId(ref curIdx);
        Offsets = RootNode.GetTotalOffsets();
        MemSize = RootNode.GetTotalMemSize();
    }

    /// <summary>A copy made through the bytes, so it lacks the settings that a file does not store.</summary>
    public BTInfo GetClone(FuncCreateNode funcCreate) => Deserialize(ToBytes(), funcCreate);

    public override void Serialize(Serializer writer) => Serialize(this, writer);

    public static void Serialize(BTInfo info, Serializer writer)
    {
        writer.Write(info.Id);
        writer.Write(info.Description);
        WriteNode(writer, info.RootNode, 1);
    }

    public static BTInfo Deserialize(byte[] bytes, FuncCreateNode funcCreate) =>
        Deserialize(new Deserializer(bytes), funcCreate);

    /// <exception cref="InvalidDataException">A node is unknown or too deep, or the root is no action.</exception>
    public static BTInfo Deserialize(Deserializer reader, FuncCreateNode funcCreate)
    {
        var info = new BTInfo { Id = reader.ReadInt32(), Description = reader.ReadString() };
        var root = ReadNode(reader, funcCreate, 1);
        info.RootNode =
            root as BTAction ?? throw new InvalidDataException($"The root {root.GetType().Name} is not a BTAction.");
        info.Init();
        return info;
    }

    private static void WriteNode(Serializer writer, BTNode node, int depth)
    {
        CheckDepth(depth);
        writer.Write(node.NodeId);
        node.Serialize(writer);
        writer.Write(node.Precondition is not null);
        if (node.Precondition is not null)
            WriteNode(writer, node.Precondition, depth + 1);
        writer.WriteCount8(node.GetChildCount());
        foreach (var child in node.GetChildren())
            WriteNode(writer, child, depth + 1);
    }

    private static BTNode ReadNode(Deserializer reader, FuncCreateNode funcCreate, int depth)
    {
        CheckDepth(depth);
        var id = reader.ReadInt16();
        if (funcCreate(id) is not { } node)
        {
            Debug.LogError(id.ToString(CultureInfo.InvariantCulture));
            throw new InvalidDataException($"The node type {id} is unknown.");
        }
        node.Deserialize(reader);
        if (reader.ReadBoolean())
            node.Precondition = ReadNode(reader, funcCreate, depth + 1) as BTPrecondition;
        for (int left = reader.ReadByte(); left > 0; left--)
            node.AddChild(ReadNode(reader, funcCreate, depth + 1));
        return node;
    }

    private static void CheckDepth(int depth)
    {
        if (depth > MaxDepth)
            throw new InvalidDataException($"The tree is nested deeper than {MaxDepth}.");
    }
}
