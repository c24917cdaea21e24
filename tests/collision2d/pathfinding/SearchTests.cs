/*
 * Checks the binary heap and the A* search on small inputs with known answers. The heap is
 * compared with a plain sort and, for ties, with a fixed order. The search runs on a four-node
 * directed graph that also serves as its own heuristic, and one finder is reused so that state
 * left by a query would show in the next.
 */
using Kelvane.Collision2D.PathFinding.Search;

namespace Kelvane.Collision2D.Tests.PathFinding;

public class SearchTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_heap_pops_in_order_after_removals_and_new_values(bool isMaxHeap)
    {
        var random = new Random(9);
        var heap = new NodeBinaryHeap<Node>(0, isMaxHeap);
        // Three hundred nodes share fifty values, so ties are plentiful.
        var nodes = Enumerable.Range(0, 300).Select(_ => heap.Add(new Node(random.Next(50)))).ToList();
        nodes[..100].ForEach(node => heap.Remove(node));
        // New values may be higher or lower, so nodes must be able to move both ways. The expected
        // order reads the value from the node, which SetValue must therefore update.
        nodes[100..200].ForEach(node => heap.SetValue(node, random.Next(50)));

        var sorted = nodes[100..].Select(node => node.value).Order();
        Assert.Equal(isMaxHeap ? sorted.Reverse() : sorted, Enumerable.Range(0, 200).Select(_ => heap.Pop().value));
        Assert.Equal("The heap is empty.", Assert.Throws<InvalidOperationException>(heap.Peek).Message);
    }

    [Fact]
    public void Of_equal_children_the_right_one_rises()
    {
        // Popping the first 5 puts 9 at the root above two equal children. Node 2, the right one,
        // rises, which gives the order 0, 2, 1, 3.
        var heap = new NodeBinaryHeap<Node>();
        var nodes = new[] { 5, 5, 5, 9 }.Select(value => heap.Add(new Node(value))).ToList();
        Assert.Equal("[5, 5, 5, 9]", heap.ToString());
        Assert.Equal([0, 2, 1, 3], nodes.Select(_ => nodes.IndexOf(heap.Pop())));
    }

    [Fact]
    public void Cheaper_routes_replace_open_and_closed_ones_and_searches_do_not_affect_each_other()
    {
        // B's estimate is high, so C is closed and D open before the cheap way through B is seen.
        var graph = new Roads([new('A', 'B', 1), new('A', 'C', 4), new('B', 'C', 1), new('C', 'D', 10)], 'B', 8);
        // C is first reached at cost 4 and D at 14. B waits at 1 + 8 = 9, then brings C down to 2
        // and D to 12.
        var finder = new IndexedAStarPathFinder<char>(graph);
        Assert.Equal(
            ["ABCD", "none", "C", "ABCD"],
            [Route('A', 'D'), Route('D', 'A'), Route('C', 'C'), Route('A', 'D')]
        );

        string Route(char from, char to)
        {
            var path = new DefaultGraphPath<char>();
            return finder.SearchNodePath(from, to, graph, path) ? string.Concat(path.nodes) : "none";
        }
    }

    private sealed record Road(char From, char To, int Cost) : Connection<char>
    {
        public LFloat GetCost() => Cost;

        public char GetFromNode() => From;

        public char GetToNode() => To;
    }

    private sealed class Roads(Road[] roads, char shunned, int penalty) : IndexedGraph<char>, Heuristic<char>
    {
        public List<Connection<char>> GetConnections(char fromNode) => [.. roads.Where(road => road.From == fromNode)];

        /// <summary>
        /// Maps A to D onto 0 to 3, which must stay below the node count of 4.
        /// </summary>
        public int GetIndex(char node) => node - 'A';

        public int GetNodeCount() => 4;

        public LFloat Estimate(char node, char endNode) => node == shunned ? penalty : 0;
    }
}
