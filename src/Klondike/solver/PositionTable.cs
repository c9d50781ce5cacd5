namespace Klondike.Solver;

/// <summary>
/// The set of position keys a search has seen: open addressing over one array of 64-bit halves (each key's two
/// halves side by side, so a look-up touches one cache line), doubling when two thirds full. Sixteen bytes an
/// entry and no object per entry, where a hash set of 128-bit keys takes twice that and more while it grows.
/// </summary>
internal sealed class PositionTable
{
    private ulong[] _slots;
    private int _mask;

    public PositionTable(int capacity = 1 << 12)
    {
        var size = 1;
        while (size < capacity) size <<= 1;
        _slots = new ulong[size * 2];
        _mask = size - 1;
    }

    public int Count { get; private set; }

    /// <summary>Adds the key; false when it was there already.</summary>
    public bool Add(UInt128 key)
    {
        var (high, low) = Halves(key);
        var i = (int)(low & (ulong)_mask);
        while (_slots[2 * i] != 0)
        {
            if (_slots[2 * i] == high && _slots[2 * i + 1] == low) return false;
            i = (i + 1) & _mask;
        }
        _slots[2 * i] = high;
        _slots[2 * i + 1] = low;
        // Two thirds of the slots (a slot is two words).
        if (++Count * 3 > _slots.Length) Grow();
        return true;
    }

    public bool Contains(UInt128 key)
    {
        var (high, low) = Halves(key);
        var i = (int)(low & (ulong)_mask);
        while (_slots[2 * i] != 0)
        {
            if (_slots[2 * i] == high && _slots[2 * i + 1] == low) return true;
            i = (i + 1) & _mask;
        }
        return false;
    }

    // A high half of 0 marks a free slot, so no key has one.
    private static (ulong High, ulong Low) Halves(UInt128 key) => ((ulong)(key >> 64) | 1UL << 63, (ulong)key);

    private void Grow()
    {
        var old = _slots;
        _slots = new ulong[old.Length * 2];
        _mask = _slots.Length / 2 - 1;
        for (var j = 0; j < old.Length; j += 2)
        {
            if (old[j] == 0) continue;
            var i = (int)(old[j + 1] & (ulong)_mask);
            while (_slots[2 * i] != 0) i = (i + 1) & _mask;
            _slots[2 * i] = old[j];
            _slots[2 * i + 1] = old[j + 1];
        }
    }
}
