/*
 * Measures a 2D collision world in which one collider in five moves. The constructor builds the
 * colliders, registers them and picks a step for each mover; Step then shifts the movers by hand
 * and updates the world, whose trigger events feed a running hash. One generator with a fixed seed
 * supplies sizes, angles, places and steps, so adding or reordering a draw changes the whole
 * scene.
 */
using Kelvane.Collision2D;
using Kelvane.Collision2D.Shapes;
using Kelvane.Lockstep.Logging;
using Kelvane.Mathematics.Decimals;
using Random = Kelvane.Mathematics.Decimals.Random;

namespace Kelvane.Benchmarks.Scenes;

/// <summary>
/// Circles and boxes in a walled square. Every fifth one moves, and is tested against those that stand.
/// </summary>
internal sealed class QuadTreeScene : IScene
{
    private const int WorldWidth = 300;

    // Keeps the largest collider inside the root, which therefore never grows.
    private const int Reach = WorldWidth / 2 - 3;

    private readonly CollisionSystem world = new() { worldSize = WorldWidth };
    private readonly (ColliderProxy Collider, LVector2 Step)[] movers;
    private readonly StateHash events = new();
    private Random random = new(1);

    public QuadTreeScene(int count)
    {
        // Every merge of tree nodes logs a warning.
        Logger.LogSeverityLevel = LogSeverity.Exception | LogSeverity.Error;
        Bodies = count;
        // The layer numbers must match those that NewCollider assigns: 0 for standing colliders, 1
        // for moving ones.
        world.DoStart([false, false, true, false], [0, 1]);
        // The list is built once here: a lazy query would call NewCollider again for the movers
        // and yield colliders that the world doesn't hold.
        var colliders = Enumerable.Range(0, count).Select(NewCollider).ToList();
        colliders.ForEach(world.AddCollider);
        movers =
        [
            .. colliders
                .Where(collider => !collider.IsStatic)
                .Select(collider => (collider, random.NextVector2() - LVector2.half)),
        ];
        world.funcGlobalOnTriggerEvent = (a, b, type) => events.Add(a.Id, b.Id, (long)type);
    }

    public int Bodies { get; }

    public void Step()
    {
        // The ref lets a reversed step be stored in the array; a copy would forget it by the next
        // frame.
        foreach (ref var mover in movers.AsSpan())
        {
            for (var axis = 0; axis < 2; axis++)
            {
                // The test looks ahead, so a mover turns before it crosses the limit of 147: at
                // 146.5 with a step of 0.8 it would reach 147.3, so it goes to 145.7 instead.
                if (LMath.Abs(mover.Collider.pos[axis] + mover.Step[axis]) > Reach)
                    mover.Step[axis] = -mover.Step[axis];
            }
            mover.Collider.pos += mover.Step;
        }
        world.DoUpdate(LFloat.one / 30);
    }

    public StateHash Hash() => events;

    private ColliderProxy NewCollider(int n)
    {
        var size = random.NextVector2() + LVector2.half;
        var shape = (n % 3) switch
        {
            0 => new CCircle(size.x),
            1 => new CAABB(size),
            _ => new COBB(size, random.value * 360),
        };
        var moves = n % 5 == 0;
        var collider = new ColliderProxy { IsStatic = !moves, LayerType = moves ? 1 : 0 };
        var place = (random.NextVector2() - LVector2.half) * (2 * Reach);
        collider.Init(new ColliderPrefab { parts = [new ColliderPart { collider = shape }] }, place);
        return collider;
    }
}
