namespace VarnClient.PathFinding;

/// <summary>
/// The open set of a search as numbered slots: a node that joins takes the slot vacated last, or, with none vacant, a
/// new slot after the highest; leaving vacates the node's slot; once the set is empty every slot is forgotten, so the
/// next node takes slot 0. The node to expand next is the one of lowest F, and among those the one of lowest slot.
/// </summary>
/// <remarks>
/// A binary heap of (F, slot) keys finds that node in logarithmic time, where ordering every open node by F (a stable
/// order over the slots) costs n log n a step; both give the same node, as no two open nodes share a slot. A node whose
/// F falls, or that leaves, keeps its old entry, which is passed over once it comes to the top: it no longer holds the
/// node's key (<see cref="NodeMap.OpenKey"/>).
/// </remarks>
internal sealed class OpenSet
{
    private Entry[] _heap = new Entry[256];
    private int[] _vacant = new int[64];
    private int _entries;
    private int _vacantCount;
    private int _slotCount;

    /// <summary>How many nodes are open.</summary>
    public int Count { get; private set; }

    public void Clear()
    {
        _entries = 0;
        Count = 0;
        _vacantCount = 0;
        _slotCount = 0;
    }

    /// <summary>Opens a node: gives it a slot and its key, which it must keep in <see cref="NodeMap.OpenKey"/>.</summary>
    public long Add(int id, int f, out int slot)
    {
        slot = _vacantCount > 0 ? _vacant[--_vacantCount] : _slotCount++;
        Count++;
        return Push(id, f, slot);
    }

    /// <summary>Places an open node whose F has just fallen; gives its new key.</summary>
    public long Lowered(int id, int f, int slot) => Push(id, f, slot);

    /// <summary>Closes a node, vacating its slot.</summary>
    public void Remove(int slot)
    {
        Count--;
        if (Count == 0)
        {
            Clear();
            return;
        }

        if (_vacantCount == _vacant.Length)
        {
            Array.Resize(ref _vacant, _vacant.Length * 2);
        }

        _vacant[_vacantCount++] = slot;
    }

    /// <summary>The id of the node to expand next; the set must not be empty.</summary>
    public int Best(long[] openKeys)
    {
        while (true)
        {
            var top = _heap[0];
            if (openKeys[top.Id] == top.Key)
            {
                return top.Id;
            }

            Pop();
        }
    }

    private long Push(int id, int f, int slot)
    {
        var key = ((long)f << 32) | (uint)slot;
        if (_entries == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }

        var index = _entries++;
        while (index > 0)
        {
            var parent = (index - 1) >> 1;
            if (_heap[parent].Key <= key)
            {
                break;
            }

            _heap[index] = _heap[parent];
            index = parent;
        }

        _heap[index] = new Entry(key, id);
        return key;
    }

    private void Pop()
    {
        var last = _heap[--_entries];
        if (_entries == 0)
        {
            return;
        }

        var index = 0;
        while (true)
        {
            var child = (index << 1) + 1;
            if (child >= _entries)
            {
                break;
            }

            if (child + 1 < _entries && _heap[child + 1].Key < _heap[child].Key)
            {
                child++;
            }

            if (_heap[child].Key >= last.Key)
            {
                break;
            }

            _heap[index] = _heap[child];
            index = child;
        }

        _heap[index] = last;
    }

    private readonly record struct Entry(long Key, int Id);
}
