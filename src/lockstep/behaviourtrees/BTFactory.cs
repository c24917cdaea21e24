using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Kelvane.Lockstep.Logging;

namespace Kelvane.Lockstep.BehaviourTrees;

/// <summary>Creates nodes and trees. Its counter is shared, so use it on one thread at a time.</summary>
public class BTFactory
{
    public const string FileExt = ".bytes";
    public const short MaxBuildInIdx = (short)EBTBuildInTypeIdx.MaxEnumCount;

    /// <summary>For the game's tools to fill with the ids of the built-in node classes.</summary>
    public static readonly Dictionary<Type, short> type2Id = [];

    /// <summary>For the game's tools to fill with the ids of its own node classes.</summary>
    public static readonly Dictionary<Type, short> gameType2Id = [];

    private static int _curIdx;

    /// <summary>Restarts the numbering of <see cref="CreateNode"/> at 0.</summary>
    public static void BeforeCreateNode() => _curIdx = 0;

    public static T CreateNode<T>()
        where T : BTNode, new() => new() { UniqueKey = _curIdx++ };

    /// <summary>Finishes a tree built in code. Its nodes are renumbered, in whatever order they were created.</summary>
    public static BTInfo CreateBtInfo(BTAction bt)
    {
        var info = new BTInfo { RootNode = bt };
        info.Init();
        return info;
    }

    /// <summary>Logs one table row for each built-in node class, counting down from −1.</summary>
    [RequiresUnreferencedCode("It lists the module's node classes, and trimming removes those that nothing uses.")]
    public static void LogBuildInTypes()
    {
        var text = new StringBuilder();
        var id = 0;
        foreach (var type in typeof(BTNode).Assembly.GetTypes())
        {
            if (type.IsAssignableTo(typeof(BTNode)) && !type.IsAbstract)
                text.AppendLine(CultureInfo.InvariantCulture, $"{{ typeof({type.Name}),{--id} }},");
        }
        Debug.LogError(text.ToString());
    }
}
