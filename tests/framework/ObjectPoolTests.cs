using Kelvane.Framework.Pooling;

namespace Kelvane.Framework.Tests;

public sealed class ObjectPoolTests
{
    private readonly ObjectPoolManager _manager = new(Path.Join(Path.GetTempPath(), Guid.NewGuid().ToString()));
    private readonly ObjectPool<Item> _pool;
    private readonly List<string> _released = [];

    public ObjectPoolTests() => _pool = _manager.CreateMultiSpawnObjectPool<Item>("pool");

    [Fact]
    public void A_pass_releases_the_expired_then_by_priority_and_age_but_nothing_that_is_held()
    {
        (_pool.AutoReleaseInterval, _pool.ExpireTime, _pool.Capacity) = (100, 60, 5);
        Add("expired").Priority = 9;
        Add("spawned", spawned: true);
        Add("locked").Locked = true;
        Add("refusing").Refuses = true;
        _manager.Update(0, 50);
        var reused = Add("reused");
        Add("important").Priority = 1;
        Add("older");
        Add("cheap").Priority = -1;
        _pool.Unspawn(_pool.Spawn("reused")!.Target);
        _manager.Update(0, 49);
        Assert.Empty(_released);

        _manager.Update(0, 1);

        Assert.Equal(["expired", "cheap", "older"], _released);
        Assert.Same(reused, _pool.Spawn("reused"));
        _manager.DestroyObjectPool(_pool);
        Assert.Equal(5, _released.Count(name => name.EndsWith(" at shutdown")));
    }

    [Fact]
    public void Spawns_are_counted_by_reference_and_never_go_below_zero()
    {
        var (first, second) = (Add("twin", spawned: true), Add("twin", spawned: true));
        Assert.Equal(first.Target, second.Target);
        Assert.Same(second, _pool.Spawn("twin", item => item != first));

        _pool.Capacity = 0;
        _pool.Unspawn("twin");
        _pool.Unspawn(first.Target);
        Assert.Equal((0, 1, 1), (first.SpawnCount, second.SpawnCount, _pool.Count));
        Assert.True(_pool.CanSpawnIsInUse("twin"));

        _pool.Unspawn(second.Target);
        _pool.Unspawn(second.Target);
        Assert.Equal((0, false, true), (second.SpawnCount, _pool.CanSpawnIsInUse("twin"), _pool.CanSpawn("twin")));
    }

    [Fact]
    public void An_object_that_is_spawned_during_a_release_pass_is_spared()
    {
        _pool.Capacity = 0;
        Add("first").OnRelease = () => _pool.Spawn("second");
        Add("second");
        _manager.Release();
        Assert.Equal(["first"], _released);
    }

    private Item Add(string name, bool spawned = false)
    {
        var item = new Item(name, _released);
        _pool.Register(item, spawned);
        return item;
    }

    private sealed class Item(string name, List<string> released) : ObjectBase(name, Tuple.Create(name))
    {
        public bool Refuses { get; set; }
        public Action? OnRelease { get; set; }
        public override bool CustomCanReleaseFlag => !Refuses;

        protected internal override void Release(bool isShutdown)
        {
            released.Add(isShutdown ? Name + " at shutdown" : Name);
            OnRelease?.Invoke();
        }
    }
}
