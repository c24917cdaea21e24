using Kelvane.Lockstep.Messages.Frames;
using Kelvane.Lockstep.Rollback;
using Kelvane.Lockstep.Services;
using Kelvane.Mathematics.Decimals;

namespace ScriptHotFix.Scenes.Lockstep;

/// <summary>A player's whole input for a tick. It travels as a command of one byte.</summary>
[Flags]
internal enum Steering : byte
{
    None = 0,
    Left = 1,
    Right = 2,
    Down = 4,
    Up = 8,
}

/// <param name="Velocity">In units a tick.</param>
internal record struct Disc(LVector2 Position, LVector2 Velocity, LFloat Radius);

/// <summary>The game: two players push pucks about, and a spark jumps to a random place when they touch it.</summary>
/// <remarks>All of it is fixed-point, and depends on nothing but the seed and the frames.</remarks>
internal sealed class Arena : BaseService
{
    public const int Players = 2;
    public const int HalfWidth = 9;
    public const int HalfHeight = 5;

    private static readonly LFloat Thrust = LFloat.one / 40;
    private static readonly LFloat PlayerGlide = LFloat.one * 90 / 100;
    private static readonly LFloat PuckGlide = LFloat.one * 99 / 100;

    /// <summary>The players first, then the pucks.</summary>
    public Disc[] Discs { get; private set; } =
    [
        .. new[] { -6, 6 }.Select(x => new Disc(new LVector2(x, 0), LVector2.zero, LFloat.one * 7 / 10)),
        .. Enumerable.Range(-3, 7).Select(i => new Disc(new LVector2(i, i % 3), LVector2.zero, LFloat.one * 4 / 10)),
    ];

    public LVector2 Spark { get; private set; } = new(0, 3);

    /// <summary>Plants a bug: an error of a millionth of a unit a tick, which only the hashes can show.</summary>
    public bool HasBug { get; set; }

    public void Step(ServerFrame frame)
    {
        foreach (var input in frame.Inputs!)
            Steer(ref Discs[input.ActorId], (Steering)(input.Commands?[0].type ?? 0));
        for (var i = 0; i < Discs.Length; i++)
        {
            Move(ref Discs[i], i < Players ? PlayerGlide : PuckGlide);
            for (var j = 0; j < i; j++)
                Collide(ref Discs[i], ref Discs[j]);
        }
        if (Discs.Take(Players).Any(player => (player.Position - Spark).magnitude < player.Radius))
            Spark = new LVector2(RandomWithin(HalfWidth - 1), RandomWithin(HalfHeight - 1));
        if (HasBug)
            Discs[^1].Position += new LVector2(LFloat.EPSILON, LFloat.zero);
    }

    public override void Backup(int tick) => cmdBuffer.Execute(tick, new Snapshot(this, [.. Discs], Spark));

    // Not System.HashCode: that is seeded anew in every process.
    public override int GetHash(ref int idx)
    {
        var hash = Spark.GetHashCode();
        foreach (var disc in Discs)
            hash = (hash * 31 + disc.Position.GetHashCode()) * 31 + disc.Velocity.GetHashCode();
        return hash;
    }

    private static void Steer(ref Disc player, Steering steering)
    {
        var direction = new LVector2(Axis(Steering.Left, Steering.Right), Axis(Steering.Down, Steering.Up));
        player.Velocity += direction.normalized * Thrust;

        int Axis(Steering less, Steering more) => (steering.HasFlag(more) ? 1 : 0) - (steering.HasFlag(less) ? 1 : 0);
    }

    private static void Move(ref Disc disc, LFloat glide)
    {
        var (position, velocity) = (disc.Position + disc.Velocity, disc.Velocity * glide);
        var limit = new LVector2(HalfWidth - disc.Radius, HalfHeight - disc.Radius);
        for (var axis = 0; axis < 2; axis++)
        {
            if (LMath.Abs(position[axis]) <= limit[axis])
                continue;
            var side = LMath.Sign(position[axis]);
            position[axis] = limit[axis] * side;
            velocity[axis] = LMath.Abs(velocity[axis]) * -side;
        }
        (disc.Position, disc.Velocity) = (position, velocity);
    }

    /// <summary>Parts two discs that overlap, and bounces them as equal masses.</summary>
    private static void Collide(ref Disc a, ref Disc b)
    {
        var offset = b.Position - a.Position;
        var overlap = a.Radius + b.Radius - offset.magnitude;
        if (overlap <= 0)
            return;
        var normal = offset.normalized;
        var shift = normal * (overlap / 2);
        var bounce = normal * LMath.Max(LVector2.Dot(a.Velocity - b.Velocity, normal), LFloat.zero);
        (a.Position, a.Velocity) = (a.Position - shift, a.Velocity - bounce);
        (b.Position, b.Velocity) = (b.Position + shift, b.Velocity + bounce);
    }

    private LFloat RandomWithin(LFloat limit) => _randomService.Range(-limit, limit);

    private sealed class Snapshot(Arena arena, Disc[] discs, LVector2 spark) : BaseCommand
    {
        public override void Undo(object? param) => (arena.Discs, arena.Spark) = (discs, spark);
    }
}
