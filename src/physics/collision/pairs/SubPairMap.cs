using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Kelvane.Physics.Collision.Pairs;

/// <summary>A group's sub-pairs, in an order that depends only on the history of additions and removals.</summary>
/// <remarks>
/// An entry takes the most recently freed slot, or else a new one at the end, and enumeration is by slot. That order
/// reaches the solver, which is why a plain dictionary, whose order is not promised, will not do.
/// </remarks>
public sealed class SubPairMap<TKey, TPair> : IReadOnlyDictionary<TKey, TPair>
    where TKey : notnull
    where TPair : NarrowPhasePair
{
    private readonly Dictionary<TKey, int> slotOfKey = [];
    private readonly RawList<Slot> slots = new();
    private readonly Stack<int> freeSlots = new();
    private readonly Action<TKey, TPair> retire;

    internal SubPairMap(Action<TKey, TPair> retire) => this.retire = retire;

    public int Count => slotOfKey.Count;

    public IEnumerable<TKey> Keys => this.Select(entry => entry.Key);

    public IEnumerable<TPair> Values => this.Select(entry => entry.Value);

    public TPair this[TKey key] => slots.Elements[slotOfKey[key]].Pair!;

    public bool ContainsKey(TKey key) => slotOfKey.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TPair value)
    {
        value = slotOfKey.TryGetValue(key, out int slot) ? slots.Elements[slot].Pair : null;
        return value != null;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<TKey, TPair>> IEnumerable<KeyValuePair<TKey, TPair>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Keeps the key's sub-pair through the next sweep and returns it; null if there is none.</summary>
    internal TPair? Mark(TKey key)
    {
        if (!slotOfKey.TryGetValue(key, out int slot))
            return null;
        slots.Elements[slot].Marked = true;
        return slots.Elements[slot].Pair;
    }

    internal void AddMarked(TKey key, TPair pair)
    {
        if (!freeSlots.TryPop(out int slot))
        {
            slot = slots.Count;
            slots.Add(default);
        }
        slots.Elements[slot] = new()
        {
            Key = key,
            Pair = pair,
            Marked = true,
        };
        slotOfKey.Add(key, slot);
    }

    /// <summary>Retires the sub-pairs that were not marked since the last sweep.</summary>
    internal void Sweep()
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots.Elements[i];
            slots.Elements[i].Marked = false;
            if (slot.Marked || slot.Pair == null)
                continue;

            // It stays listed while its closing events run, since the group still counts its contacts.
            retire(slot.Key, slot.Pair);
            slots.Elements[i] = default;
            slotOfKey.Remove(slot.Key);
            freeSlots.Push(i);
        }
    }

    /// <summary>Retires every sub-pair and starts again from the first slot.</summary>
    internal void Clear()
    {
        for (int i = 0; i < slots.Count; i++)
            slots.Elements[i].Marked = false;
        Sweep();
        slots.Clear();
        freeSlots.Clear();
    }

    /// <summary>Walks the occupied slots in ascending order.</summary>
    public struct Enumerator(SubPairMap<TKey, TPair> map) : IEnumerator<KeyValuePair<TKey, TPair>>
    {
        private int index = -1;

        public readonly KeyValuePair<TKey, TPair> Current =>
            new(map.slots.Elements[index].Key, map.slots.Elements[index].Pair!);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < map.slots.Count)
            {
                if (map.slots.Elements[index].Pair != null)
                    return true;
            }
            return false;
        }

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }

    private struct Slot
    {
        public TKey Key;
        public TPair? Pair;
        public bool Marked;
    }
}
