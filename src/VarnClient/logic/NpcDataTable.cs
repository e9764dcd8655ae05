using System.Collections;

namespace VarnClient.Logic;

/// <summary>
/// The NPC table: records by id, walked in slot order. A new record takes the slot of the most recently removed
/// record while removed slots are free (last removed, first reused), otherwise a new slot at the end; clearing
/// the table frees every slot and numbering starts again at the first.
/// </summary>
/// <remarks>
/// The walking order decides spawn order, turn order and target order, so it is kept explicitly rather than left
/// to a dictionary's implementation. Changing the table while it is walked is an error, as for the collections of
/// the base library.
/// </remarks>
public sealed class NpcDataTable : IEnumerable<NPCData>
{
    private readonly List<NPCData?> _slots = [];
    private readonly Stack<int> _freeSlots = new();
    private readonly Dictionary<long, int> _slotOf = [];
    private int _version;

    public int Count => _slotOf.Count;

    public bool ContainsKey(long npcid) => _slotOf.ContainsKey(npcid);

    public NPCData? Get(long npcid) => _slotOf.TryGetValue(npcid, out var slot) ? _slots[slot] : null;

    /// <summary>Adds the record unless its id is in the table already.</summary>
    public bool TryAdd(NPCData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_slotOf.ContainsKey(data.npcid))
        {
            return false;
        }

        int slot;
        if (_freeSlots.Count > 0)
        {
            slot = _freeSlots.Pop();
            _slots[slot] = data;
        }
        else
        {
            slot = _slots.Count;
            _slots.Add(data);
        }

        _slotOf.Add(data.npcid, slot);
        _version++;
        return true;
    }

    public bool Remove(long npcid)
    {
        if (!_slotOf.Remove(npcid, out var slot))
        {
            return false;
        }

        _slots[slot] = null;
        _freeSlots.Push(slot);
        _version++;
        return true;
    }

    public void Clear()
    {
        _slots.Clear();
        _freeSlots.Clear();
        _slotOf.Clear();
        _version++;
    }

    /// <summary>Replaces the content of <paramref name="buffer"/> with the records in table order.</summary>
    public void CopyTo(List<NPCData> buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.Clear();
        foreach (var data in this)
        {
            buffer.Add(data);
        }
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<NPCData> IEnumerable<NPCData>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the records in slot order without allocating.</summary>
    public struct Enumerator : IEnumerator<NPCData>
    {
        private readonly NpcDataTable _table;
        private readonly int _version;
        private int _slot;

        internal Enumerator(NpcDataTable table)
        {
            _table = table;
            _version = table._version;
            _slot = -1;
            Current = null!;
        }

        public NPCData Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _table._version)
            {
                throw new InvalidOperationException("The NPC table changed while it was walked.");
            }

            var slots = _table._slots;
            while (++_slot < slots.Count)
            {
                if (slots[_slot] is { } data)
                {
                    Current = data;
                    return true;
                }
            }

            Current = null!;
            return false;
        }

        public void Reset()
        {
            _slot = -1;
            Current = null!;
        }

        public readonly void Dispose()
        {
        }
    }
}
