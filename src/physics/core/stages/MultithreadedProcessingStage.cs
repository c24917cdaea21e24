namespace Kelvane.Physics.Core.Stages;

/// <summary>A part of a time step that can spread its work over the threads of a looper.</summary>
/// <remarks>
/// Work is shared out only where no index touches what another does, and what has an order is settled afterwards in
/// the order of one thread, so a looper never changes the bits.
/// </remarks>
public abstract class MultithreadedProcessingStage : ProcessingStage
{
    public bool AllowMultithreading { get; set; }

    public IParallelLooper? ParallelLooper { get; set; }

    protected bool ShouldUseMultithreading => AllowMultithreading && ParallelLooper is { ThreadCount: > 1 };

    protected sealed override void UpdateStage()
    {
        if (ShouldUseMultithreading)
            UpdateMultithreaded();
        else
            UpdateSingleThreaded();
    }

    protected abstract void UpdateMultithreaded();

    protected abstract void UpdateSingleThreaded();

    /// <summary>What every constructor that takes a looper does with it.</summary>
    private protected void UseLooper(IParallelLooper? parallelLooper)
    {
        ParallelLooper = parallelLooper;
        AllowMultithreading = true;
    }
}
