/*
 * Finds a route through an indexed graph and hands it out as connections or as nodes. Both public
 * searches run the same loop, which takes records off a heap keyed by estimated total cost, closes
 * them and relaxes their outgoing connections until the goal itself comes off. They then follow
 * each record's connection back to the start and reverse what they gathered. Records and heap are
 * shared by successive searches, so a search must begin by taking a new number and emptying the
 * heap.
 */
namespace Kelvane.Collision2D.PathFinding.Search;

/// <summary>A* over a graph of a fixed number of nodes, one search at a time.</summary>
/// <remarks>
/// Each node's record carries the number of the search that last touched it, so none is ever cleared.
/// </remarks>
public class IndexedAStarPathFinder<N>(IndexedGraph<N> graph, bool calculateMetrics = false) : PathFinder<N>
{
    public const int UNVISITED = 0;
    public const int OPEN = 1;
    public const int CLOSED = 2;

    /// <summary>The statistics of the last search, if they were asked for.</summary>
    public Metrics? metrics = calculateMetrics ? new Metrics() : null;

    private readonly IndexedGraph<N> _graph = graph;
    /// <summary>
    /// Filled as nodes are first met, but sized once here, so a node's index must stay below the
    /// node count at construction.
    /// </summary>
    private readonly NodeRecord?[] _nodeRecords = new NodeRecord?[graph.GetNodeCount()];
    private readonly NodeBinaryHeap<NodeRecord> _openList = new();
    private int _searchId;

    /// <summary>
    /// Appends to outPath and then reverses all of it, so the caller should pass an empty path.
    /// When start and goal are equal it returns true and adds nothing.
    /// </summary>
    public bool SearchPath(N? startNode, N? endNode, Heuristic<N> heuristic, GraphPath<Connection<N>> outPath)
    {
        if (startNode is null || endNode is null || Search(startNode, endNode, heuristic) is not { } record)
            return false;
        for (; record.connection is { } connection; record = GetNodeRecord(connection.GetFromNode()))
            outPath.Add(connection);
        outPath.reverse();
        return true;
    }

    public bool SearchNodePath(N startNode, N endNode, Heuristic<N> heuristic, GraphPath<N> outPath)
    {
        if (Search(startNode, endNode, heuristic) is not { } record)
            return false;
        for (; record.connection is { } connection; record = GetNodeRecord(connection.GetFromNode()))
            outPath.Add(record.node);
        // The loop stops at the start's record, which has no connection, so the start is added by
        // hand.
        outPath.Add(startNode);
        outPath.reverse();
        return true;
    }

    /// <summary>The goal's record, once it leaves the open list; null when that list runs out.</summary>
    private NodeRecord? Search(N start, N end, Heuristic<N> heuristic)
    {
        InitSearch(start, end, heuristic);
        while (_openList.size > 0)
        {
            var current = _openList.Pop();
            current.category = CLOSED;
            // The goal is tested on leaving the heap, not on discovery, as a cheaper route to it
            // may turn up while it waits.
            if (EqualityComparer<N>.Default.Equals(current.node, end))
                return current;
            VisitChildren(current, end, heuristic);
        }
        return null;
    }

    private void InitSearch(N start, N end, Heuristic<N> heuristic)
    {
        metrics?.reset();
        if (++_searchId < 0)
            _searchId = 1;
        // A search that reached its goal leaves records behind in the heap.
        _openList.Clear();

        var record = GetNodeRecord(start);
        (record.node, record.connection, record.costSoFar) = (start, null, LFloat.zero);
        AddToOpenList(record, heuristic.Estimate(start, end));
    }

    private void VisitChildren(NodeRecord current, N end, Heuristic<N> heuristic)
    {
        var connections =
            _graph.GetConnections(current.node) ?? throw new ArgumentException("The node is not in the graph.");
        foreach (var connection in connections)
        {
            if (metrics is not null)
                metrics.VisitedNodes++;
            var node = connection.GetToNode();
            var cost = current.costSoFar + connection.GetCost();
            var record = GetNodeRecord(node);
            // An equal cost keeps the earlier route. A cheaper one reopens even a closed node.
            if (record.category != UNVISITED && record.costSoFar <= cost)
                continue;

            // The record must leave the heap before its key changes; a closed one has already been
            // popped.
            if (record.category == OPEN)
                _openList.Remove(record);
            // Recovers the earlier estimate instead of asking the heuristic again, so it must run
            // before costSoFar is overwritten: a total of 12 at cost 7 leaves 5, and a new cost of
            // 4 gives 9.
            var remaining =
                record.category == UNVISITED
                    ? heuristic.Estimate(node, end)
                    : record.GetEstimatedTotalCost() - record.costSoFar;
            (record.costSoFar, record.connection) = (cost, connection);
            AddToOpenList(record, cost + remaining);
        }
    }

    private void AddToOpenList(NodeRecord record, LFloat estimatedTotalCost)
    {
        _openList.Add(record, estimatedTotalCost);
        record.category = OPEN;
        if (metrics is null)
            return;
        metrics.OpenListAdditions++;
        metrics.OpenListPeak = Math.Max(metrics.OpenListPeak, _openList.size);
    }

    private NodeRecord GetNodeRecord(N node)
    {
        var record = _nodeRecords[_graph.GetIndex(node)] ??= new NodeRecord(node);
        // Only the category is reset. Cost, connection and total stay stale from an older search,
        // so read them only once the category is not UNVISITED.
        if (record.searchId != _searchId)
            (record.category, record.searchId) = (UNVISITED, _searchId);
        return record;
    }

    /// <summary>The work that one search did.</summary>
    public class Metrics
    {
        /// <summary>The number of connections examined.</summary>
        public int VisitedNodes;
        public int OpenListAdditions;
        public int OpenListPeak;

        public void reset() => VisitedNodes = OpenListAdditions = OpenListPeak = 0;
    }

    private sealed class NodeRecord(N node) : Node(LFloat.zero)
    {
        public N node = node;

        /// <summary>The last step of the best known route here; null at the start.</summary>
        public Connection<N>? connection;
        public LFloat costSoFar;
        public int category;
        public int searchId;

        public LFloat GetEstimatedTotalCost() => value;
    }
}
