namespace VarnClient.PathFinding;

/// <summary>
/// The open set of a search as numbered slots: a node that joins takes the slot vacated last, or, with none vacant, a
/// new slot after the highest; leaving vacates the node's slot; once the set is empty every slot is forgotten, so the
/// next node takes slot 0. The node to expand next is the one of lowest F, and among those the one of lowest slot.
/// </summary>
/// <remarks>
/// A binary heap ordered by (F, slot) finds that node in logarithmic time, where ordering every open node by F (a
/// stable order over the slots) would cost n log n a step; both give the same node, as slots are never shared.
/// </remarks>
internal sealed class OpenSet
{
    private Node[] _heap = new Node[64];
    private int[] _vacant = new int[64];
    private int _vacantCount;
    private int _slotCount;

    public int Count { get; private set; }

    /// <summary>The node to expand next; the set must not be empty.</summary>
    public Node Best => _heap[0];

    public void Clear()
    {
        Array.Clear(_heap, 0, Count);
        Count = 0;
        ForgetSlots();
    }

    public void Add(Node node)
    {
        node.Slot = _vacantCount > 0 ? _vacant[--_vacantCount] : _slotCount++;
        if (Count == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }

        _heap[Count] = node;
        node.HeapIndex = Count;
        Count++;
        Up(node.HeapIndex);
    }

    public void Remove(Node node)
    {
        var index = node.HeapIndex;
        Count--;
        var last = _heap[Count];
        _heap[Count] = null!;
        if (index < Count)
        {
            _heap[index] = last;
            last.HeapIndex = index;
            if (!Up(index))
            {
                Down(index);
            }
        }

        if (Count == 0)
        {
            ForgetSlots();
        }
        else
        {
            if (_vacantCount == _vacant.Length)
            {
                Array.Resize(ref _vacant, _vacant.Length * 2);
            }

            _vacant[_vacantCount++] = node.Slot;
        }
    }

    /// <summary>Moves a node whose F has just fallen to its new place.</summary>
    public void Lowered(Node node) => Up(node.HeapIndex);

    private static bool Before(Node a, Node b) => a.F < b.F || (a.F == b.F && a.Slot < b.Slot);

    private void ForgetSlots()
    {
        _vacantCount = 0;
        _slotCount = 0;
    }

    /// <summary>Moves the node at an index up while it goes before its parent; true when it moved.</summary>
    private bool Up(int index)
    {
        var node = _heap[index];
        var start = index;
        while (index > 0)
        {
            var parentIndex = (index - 1) >> 1;
            var parent = _heap[parentIndex];
            if (!Before(node, parent))
            {
                break;
            }

            _heap[index] = parent;
            parent.HeapIndex = index;
            index = parentIndex;
        }

        _heap[index] = node;
        node.HeapIndex = index;
        return index != start;
    }

    private void Down(int index)
    {
        var node = _heap[index];
        while (true)
        {
            var child = (index << 1) + 1;
            if (child >= Count)
            {
                break;
            }

            if (child + 1 < Count && Before(_heap[child + 1], _heap[child]))
            {
                child++;
            }

            if (!Before(_heap[child], node))
            {
                break;
            }

            _heap[index] = _heap[child];
            _heap[index].HeapIndex = index;
            index = child;
        }

        _heap[index] = node;
        node.HeapIndex = index;
    }
}
