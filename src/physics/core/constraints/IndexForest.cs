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

    /// <summary>
    /// Joins the trees of two indices as <see cref="Unite"/> does, safe against other threads that unite at the same
    /// time. Those that end in one tree, and its root, do not depend on the order of the calls.
    /// </summary>
    public static int UniteConcurrently(int[] parents, int a, int b)
    {
        while (true)
        {
            (a, b) = (RootConcurrently(parents, a), RootConcurrently(parents, b));
            if (a == b)
                return a;
            if (a > b)
                (a, b) = (b, a);

            // Only a root's parent is ever swapped for a lesser index; another thread may have linked it meanwhile.
            if (Interlocked.CompareExchange(ref parents[b], a, b) == b)
                return a;
        }
    }

    /// <summary>Finds the root of an index as <see cref="Root"/> does, safe against threads that unite or search.</summary>
    /// <remarks>Halving writes an ancestor, which every later parent of the index is too, so a lost write costs nothing.</remarks>
    public static int RootConcurrently(int[] parents, int index)
    {
        while (true)
        {
            int parent = Volatile.Read(ref parents[index]);
            if (parent == index)
                return index;
            int grandparent = Volatile.Read(ref parents[parent]);
            if (grandparent != parent)
                parents[index] = grandparent;
            index = grandparent;
        }
    }
}
