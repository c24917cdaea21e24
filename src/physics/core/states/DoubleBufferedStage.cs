namespace Kelvane.Physics.Core.States;

/// <summary>
/// A stage that writes one value per entity to a back array and then swaps it to the front for readers.
/// </summary>
public abstract class DoubleBufferedStage<TState> : MultithreadedProcessingStage
    where TState : struct
{
    private const int MinimumLength = 64;

    internal TState[]? backBuffer;
    internal TState[]? frontBuffer;
    private protected readonly BufferedStatesManager manager;
    private readonly Action<int> updateIndex;

    private protected DoubleBufferedStage(BufferedStatesManager manager)
    {
        this.manager = manager;
        updateIndex = UpdateIndex;
    }

    /// <summary>The monitor that guards swaps, whole-array reads and changes to the set of entities.</summary>
    public object FlipLocker { get; set; } = new();

    /// <summary>Enabling fills the arrays from the live entities; disabling frees them.</summary>
    public override bool Enabled
    {
        get => base.Enabled;
        set
        {
            if (value == base.Enabled)
                return;
            CheckSwitch(value);
            lock (FlipLocker)
            {
                // Readers take no lock, so the flag is true only while the arrays exist.
                if (value)
                    Enable();
                base.Enabled = value;
                if (!value)
                    Disable();
            }
        }
    }

    /// <summary>Reads one entity's value without locking, so two reads may straddle a swap.</summary>
    public TState GetState(int motionStateIndex) => RequireFront()[motionStateIndex];

    /// <summary>Copies one consistent snapshot of all entities, in the order of the manager's list.</summary>
    public void GetStates(TState[] states)
    {
        lock (FlipLocker)
        {
            var front = RequireFront();
            if (states.Length < manager.entities.Count)
                throw new ArgumentException("Array is not large enough to hold the buffer.", nameof(states));
            Array.Copy(front, states, manager.entities.Count);
        }
    }

    public void FlipBuffers()
    {
        lock (FlipLocker)
            (frontBuffer, backBuffer) = (backBuffer, frontBuffer);
    }

    internal void Add(Entity e)
    {
        var index = e.BufferedStates.motionStateIndex;
        if (index >= frontBuffer!.Length)
        {
            Array.Resize(ref frontBuffer, frontBuffer.Length * 2);
            Array.Resize(ref backBuffer, frontBuffer.Length);
        }
        frontBuffer[index] = backBuffer![index] = LiveState(e);
    }

    internal void Remove(int index, int endIndex)
    {
        frontBuffer![index] = frontBuffer[endIndex];
        backBuffer![index] = backBuffer[endIndex];
    }

    protected override void UpdateMultithreaded()
    {
        ParallelLooper!.ForLoop(0, manager.entities.Count, updateIndex);
        FlipBuffers();
    }

    protected override void UpdateSingleThreaded()
    {
        for (var i = 0; i < manager.entities.Count; i++)
            UpdateIndex(i);
        FlipBuffers();
    }

    /// <summary>Throws if the other stage's state forbids switching this one on or off.</summary>
    private protected abstract void CheckSwitch(bool enable);

    private protected abstract TState LiveState(Entity entity);

    /// <summary>Writes one entity's slot of the back array.</summary>
    private protected abstract void UpdateIndex(int i);

    private void Enable()
    {
        backBuffer = new TState[Math.Max(manager.entities.Count, MinimumLength)];
        for (var i = 0; i < manager.entities.Count; i++)
            backBuffer[i] = LiveState(manager.entities.Elements[i]);
        frontBuffer = [.. backBuffer];
    }

    private void Disable() => frontBuffer = backBuffer = null;

    private TState[] RequireFront() =>
        frontBuffer ?? throw new InvalidOperationException("Cannot read buffered states while they are disabled.");
}
