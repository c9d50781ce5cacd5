namespace Klondike.Solver;

/// <summary>
/// The set of position keys a search has seen: open addressing over one array of 64-bit halves (each key's two
/// halves side by side, so a look-up touches one cache line), doubling when two thirds full. Sixteen bytes an
/// entry and no object per entry, where a hash set of 128-bit keys takes twice that and more while it grows.
/// </summary>
internal sealed class PositionTable
{
    /// <summary>What a position was to a search sharing the table, as it came to it.</summary>
    public enum Visit { New, OwnLine, OthersLine, Done }

    private ulong[] _slots;
    private int _mask;

    public PositionTable(int capacity = 1 << 12)
    {
        var size = 1;
        while (size < capacity) size <<= 1;
        _slots = SlotPool.Rent(size * 2);
        _mask = size - 1;
    }

    /// <summary>Gives the table's memory back for the next search; the table is not to be used after.</summary>
    public void Release()
    {
        SlotPool.Return(_slots);
        _slots = [];
    }

    /// <summary>The keys held (a field, so that a sum over segments can read it while others add).</summary>
    public int Count => CountField;

    internal int CountField;
#pragma warning disable CS0169, IDE0051 // Room after the fields, so that segments used from different cores keep to cache lines of their own.
    private readonly long _pad0, _pad1, _pad2, _pad3, _pad4, _pad5, _pad6, _pad7;
#pragma warning restore CS0169, IDE0051

    /// <summary>Adds the key; false when it was there already.</summary>
    public bool Add(UInt128 key)
    {
        var (high, low) = Halves(key);
        var i = (int)(low & (ulong)_mask);
        while (_slots[2 * i] != 0)
        {
            if ((_slots[2 * i] & ~StateMask) == high && _slots[2 * i + 1] == low) return false;
            i = (i + 1) & _mask;
        }
        _slots[2 * i] = high;
        _slots[2 * i + 1] = low;
        // Two thirds of the slots (a slot is two words).
        if (++CountField * 3 > _slots.Length) Grow();
        return true;
    }

    /// <summary>
    /// For searches sharing the table: notes that the given search (0..<see cref="MaxOwners"/> - 1) is at the
    /// position, and says what it was: new, on this search's own line already, on another's line only (being
    /// searched there, but not to the end yet), or searched to the end.
    /// </summary>
    public Visit Enter(UInt128 key, int owner)
    {
        var (high, low) = Halves(key);
        var bit = 1UL << (OwnerShift + owner);
        var i = (int)(low & (ulong)_mask);
        while (_slots[2 * i] != 0)
        {
            var slot = _slots[2 * i];
            if ((slot & ~StateMask) == high && _slots[2 * i + 1] == low)
            {
                if ((slot & DoneBit) != 0) return Visit.Done;
                if ((slot & bit) != 0) return Visit.OwnLine;
                _slots[2 * i] = slot | bit;
                return Visit.OthersLine;
            }
            i = (i + 1) & _mask;
        }
        _slots[2 * i] = high | bit;
        _slots[2 * i + 1] = low;
        if (++CountField * 3 > _slots.Length) Grow();
        return Visit.New;
    }

    /// <summary>The search has searched the position to its end, in vain.</summary>
    public void Finish(UInt128 key, int owner)
    {
        var (high, low) = Halves(key);
        var i = (int)(low & (ulong)_mask);
        while (_slots[2 * i] != 0)
        {
            if ((_slots[2 * i] & ~StateMask) == high && _slots[2 * i + 1] == low)
            {
                _slots[2 * i] = (_slots[2 * i] | DoneBit) & ~(1UL << (OwnerShift + owner));
                return;
            }
            i = (i + 1) & _mask;
        }
    }

    public bool Contains(UInt128 key)
    {
        var (high, low) = Halves(key);
        var i = (int)(low & (ulong)_mask);
        while (_slots[2 * i] != 0)
        {
            if ((_slots[2 * i] & ~StateMask) == high && _slots[2 * i + 1] == low) return true;
            i = (i + 1) & _mask;
        }
        return false;
    }

    /// <summary>The most searches that can share a table: each has a bit of its own in an entry.</summary>
    public const int MaxOwners = 5;

    // The top bit of the high half marks a slot taken (a high half of 0 is a free slot); the six below it are
    // kept for sharing searches: one says searched to the end, and each search has one for "on my line".
    private const int OwnerShift = 57;
    private const ulong DoneBit = 1UL << 62;
    private const ulong StateMask = 0x3FUL << OwnerShift;

    private static (ulong High, ulong Low) Halves(UInt128 key) => ((ulong)(key >> 64) & ~StateMask | 1UL << 63, (ulong)key);

    private void Grow()
    {
        var old = _slots;
        _slots = SlotPool.Rent(old.Length * 2);
        _mask = _slots.Length / 2 - 1;
        for (var j = 0; j < old.Length; j += 2)
        {
            if (old[j] == 0) continue;
            var i = (int)(old[j + 1] & (ulong)_mask);
            while (_slots[2 * i] != 0) i = (i + 1) & _mask;
            _slots[2 * i] = old[j];
            _slots[2 * i + 1] = old[j + 1];
        }
        SlotPool.Return(old);
    }
}
