namespace Kelvane.Physics.Collision.Manifolds;

/// <summary>Where a mesh manifold gets its testers, one for each nearby triangle.</summary>
internal abstract class TriangleTesterPool
{
    /// <summary>The one pool of this tester kind for all threads.</summary>
    public static TriangleTesterPool Shared<T>()
        where T : TrianglePairTester, new() => Pool<T>.Locking;

    /// <summary>A new pool for a single manifold.</summary>
    public static TriangleTesterPool Private<T>()
        where T : TrianglePairTester, new() => new Pool<T>(new UnsafeResourcePool<T>());

    public abstract TrianglePairTester Take();

    public abstract void GiveBack(TrianglePairTester tester);

    private sealed class Pool<T>(ResourcePool<T> testers) : TriangleTesterPool
        where T : TrianglePairTester, new()
    {
        public static readonly Pool<T> Locking = new(new LockingResourcePool<T>());

        public override TrianglePairTester Take() => testers.Take();

        public override void GiveBack(TrianglePairTester tester) => testers.GiveBack((T)tester);
    }
}
