/*
 * Builds a forest from random edges on one thread, then repeatedly on up to eight, and compares
 * the root of each index. Equal roots mean equal trees, though parents on the way may differ.
 */
using Kelvane.Physics.Core.Constraints;

namespace Kelvane.Physics.Tests.Core;

public class IndexForestTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Unions_made_on_many_threads_at_once_give_the_trees_and_roots_of_one_thread(int seed)
    {
        // Few indices and many edges, so that threads often meet at one root.
        const int count = 3000;
        var random = new Random(seed);
        // The array fixes the edges; a lazy query would draw new ones for each run. The second
        // index favours low numbers, from ranges of 150 to 3000.
        var edges = Enumerable
            .Range(0, 4000)
            .Select(_ => (random.Next(count), random.Next(count / (1 + random.Next(20)))))
            .ToArray();
        var alone = Enumerable.Range(0, count).ToArray();
        foreach (var (a, b) in edges)
            IndexForest.Unite(alone, a, b);

        for (var run = 0; run < 20; run++)
        {
            // Each index starts as its own parent, hence its own root.
            var together = Enumerable.Range(0, count).ToArray();
            Parallel.For(
                0,
                edges.Length,
                new ParallelOptions { MaxDegreeOfParallelism = 8 },
                i => IndexForest.UniteConcurrently(together, edges[i].Item1, edges[i].Item2)
            );
            for (var i = 0; i < count; i++)
            {
                var root = IndexForest.Root(together, i);
                Assert.True(root <= i, "A parent never comes after its child.");
                Assert.Equal(IndexForest.Root(alone, i), root);
            }
        }
    }
}
