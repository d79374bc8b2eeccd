// SlotTable: pooled storage of struct records addressed by (slot, generation), plus the creation order
// in which the frame walks them. Freeing a slot bumps its generation, so a handle kept from before never
// reaches the record that reuses the slot. The order list keeps (slot, generation) pairs: an entry whose
// generation no longer matches is stale and is skipped, then dropped when the list is compacted, which
// happens only while nobody walks it. Arrays grow by doubling when full and are otherwise reused, so
// allocating and freeing records allocates nothing in steady state.
namespace SiegeTide.Engine.Tweening;

internal sealed class SlotTable<T>
    where T : struct
{
    private T[] _items = [];
    private int[] _generations = [];
    private int[] _free = [];
    private int _freeCount;
    private int _used;
    private Entry[] _order = [];
    private int _orderCount;
    private int _walkDepth;

    public SlotTable(int capacity)
    {
        Clear(capacity);
    }

    internal readonly record struct Entry(int Slot, int Generation);

    /// <summary>Records handed out and not yet freed.</summary>
    public int LiveCount { get; private set; }

    /// <summary>Slots the arrays hold before they must grow.</summary>
    public int Capacity => _items.Length;

    /// <summary>Entries in the creation-order list, stale ones included until the next compaction.</summary>
    public int OrderCount => _orderCount;

    /// <summary>The record in <paramref name="slot"/>. Re-fetch it after anything that may allocate a record: the array may have grown.</summary>
    public ref T this[int slot] => ref _items[slot];

    public Entry OrderAt(int index) => _order[index];

    public bool IsLive(int slot, int generation) =>
        generation != 0 && (uint)slot < (uint)_used && _generations[slot] == generation;

    /// <summary>Takes a free slot (its record is default) and appends it to the creation order.</summary>
    public int Allocate(out int generation)
    {
        int slot;
        if (_freeCount > 0)
        {
            slot = _free[--_freeCount];
        }
        else
        {
            if (_used == _items.Length)
                GrowSlots(_items.Length * 2);
            slot = _used++;
        }
        generation = _generations[slot];
        _items[slot] = default;
        if (_orderCount == _order.Length)
            MakeOrderRoom();
        _order[_orderCount++] = new Entry(slot, generation);
        LiveCount++;
        return slot;
    }

    /// <summary>Frees a live slot: its record is cleared (no references kept) and old handles go stale.</summary>
    public void Free(int slot)
    {
        _items[slot] = default;
        var g = _generations[slot] + 1;
        _generations[slot] = g == 0 ? 1 : g;
        _free[_freeCount++] = slot;
        LiveCount--;
    }

    /// <summary>Starts a walk of the creation order; returns how many entries it covers (later ones are left for the next walk).</summary>
    public int BeginWalk()
    {
        _walkDepth++;
        return _orderCount;
    }

    public void EndWalk()
    {
        if (--_walkDepth == 0)
            CompactOrder();
    }

    /// <summary>Grows the storage to hold at least <paramref name="capacity"/> records without growing again.</summary>
    public void Reserve(int capacity)
    {
        if (capacity > _items.Length)
            GrowSlots(capacity);
        if (capacity > _order.Length)
            Array.Resize(ref _order, capacity);
    }

    /// <summary>Drops every record and goes back to fresh arrays of <paramref name="capacity"/> slots.</summary>
    public void Clear(int capacity)
    {
        capacity = Math.Max(capacity, 4);
        _items = new T[capacity];
        _generations = new int[capacity];
        Array.Fill(_generations, 1);
        _free = new int[capacity];
        _freeCount = 0;
        _used = 0;
        _order = new Entry[capacity];
        _orderCount = 0;
        _walkDepth = 0;
        LiveCount = 0;
    }

    private void GrowSlots(int capacity)
    {
        var old = _items.Length;
        Array.Resize(ref _items, capacity);
        Array.Resize(ref _generations, capacity);
        Array.Fill(_generations, 1, old, capacity - old);
        Array.Resize(ref _free, capacity);
    }

    private void MakeOrderRoom()
    {
        // Stale entries are dropped first; the list grows only when at least half of it is live, which
        // keeps start-and-kill churn from growing it and keeps compaction amortised.
        if (_walkDepth == 0)
            CompactOrder();
        if (_orderCount * 2 > _order.Length || _orderCount == _order.Length)
            Array.Resize(ref _order, _order.Length * 2);
    }

    private void CompactOrder()
    {
        var kept = 0;
        for (var i = 0; i < _orderCount; i++)
        {
            var e = _order[i];
            if (_generations[e.Slot] == e.Generation)
                _order[kept++] = e;
        }
        _orderCount = kept;
    }
}
