namespace Kelvane.Physics.Core.Updateables;

/// <summary>An updateable that runs its own loops on the looper of the space it belongs to.</summary>
internal interface ISpaceLooperUser
{
    /// <summary>Set on addition to a space, and again whenever the space's looper changes.</summary>
    IParallelLooper? ParallelLooper { get; set; }
}
