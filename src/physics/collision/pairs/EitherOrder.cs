/*
 * Matches two entries to two requested types in either order, so callers get them in fixed roles.
 * If both orders fit, as with two boxes, the given order stays. If neither fits, or an entry is
 * null, it throws ArgumentException.
 */
namespace Kelvane.Physics.Collision.Pairs;

/// <summary>Sorts a pair's two entries into their roles.</summary>
internal static class EitherOrder
{
    public const string WrongPairTypes = "Inappropriate types used to initialize pair.";

    /// <summary>Tries the given order first.</summary>
    public static void Bind<TFirst, TSecond>(
        BroadPhaseEntry a,
        BroadPhaseEntry b,
        out TFirst first,
        out TSecond second,
        string error = WrongPairTypes
    )
        where TFirst : BroadPhaseEntry
        where TSecond : BroadPhaseEntry
    {
        (first, second) = (a, b) switch
        {
            (TFirst x, TSecond y) => (x, y),
            (TSecond y, TFirst x) => (x, y),
            _ => throw new ArgumentException(error),
        };
    }
}
