namespace Kelvane.Physics.Core.Constraints;

/// <summary>A union-find forest over indices, in which a parent never comes after its child.</summary>
internal static class IndexForest
{
    /// <summary>Joins the trees of two indices and returns the root of both: the lesser of their roots.</summary>
    public static int Unite(Span<int> parents, int a, int b)
    {
        (a, b) = (Root(parents, a), Root(parents, b));
        int root = Math.Min(a, b);
        parents[Math.Max(a, b)] = root;
        return root;
    }

    /// <summary>Finds the root of an index, halving the path on the way.</summary>
    public static int Root(Span<int> parents, int index)
    {
        while (parents[index] != index)
        {
            parents[index] = parents[parents[index]];
            index = parents[index];
        }
        return index;
    }
}
