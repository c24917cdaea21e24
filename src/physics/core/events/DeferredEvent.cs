using System.Diagnostics.CodeAnalysis;

namespace Kelvane.Physics.Core.Events;

/// <summary>The handlers of one deferred event, and the records that wait for them.</summary>
internal struct DeferredEvent<THandler, TRecord>
    where THandler : Delegate
{
    private THandler? handlers;

    // Made by the first subscription: most collidables never have one.
    private ConcurrentDeque<TRecord>? records;

    public readonly bool HasHandlers => handlers is not null;

    public void Add(THandler? handler)
    {
        LazyInitializer.EnsureInitialized(ref records, static () => new ConcurrentDeque<TRecord>(0));
        ReplaceHandlers(Delegate.Combine, handler);
    }

    public void Remove(THandler? handler) => ReplaceHandlers(Delegate.Remove, handler);

    /// <summary>Records outlive their handlers, and go to whoever listens at the next dispatch.</summary>
    public void RemoveAll() => handlers = null;

    public readonly void Enqueue(TRecord record) => records!.Enqueue(record);

    /// <summary>
    /// Takes the next record together with the handlers as they are now; with none, records are dropped.
    /// </summary>
    public readonly bool TryTake([NotNullWhen(true)] out THandler? handler, [MaybeNullWhen(false)] out TRecord record)
    {
        while (records is not null && records.TryUnsafeDequeueFirst(out record))
        {
            handler = handlers;
            if (handler is not null)
                return true;
        }
        handler = null;
        record = default;
        return false;
    }

    public readonly void DiscardRecords()
    {
        while (records is not null && records.TryDequeueFirst(out _)) { }
    }

    private void ReplaceHandlers(Func<Delegate?, Delegate?, Delegate?> change, THandler? handler)
    {
        THandler? seen;
        do
        {
            seen = handlers;
        } while (
            !ReferenceEquals(Interlocked.CompareExchange(ref handlers, (THandler?)change(seen, handler), seen), seen)
        );
    }
}

// The kinds of event share three shapes of record.
internal readonly record struct PairRecord(BroadPhaseEntry Other, NarrowPhasePair Pair);

internal readonly record struct CollisionRecord(Collidable Other, CollidablePairHandler Pair);

internal readonly record struct ContactRecord(Collidable Other, CollidablePairHandler Pair, ContactData ContactData);
