using System.Runtime.InteropServices;

namespace Klondike.Solver;

/// <summary>
/// The set of position keys a search has seen: open addressing over one block of 64-bit halves (each key's two
/// halves side by side, so a look-up touches one cache line), doubling when two thirds full. Sixteen bytes an
/// entry and no object per entry, where a hash set of 128-bit keys takes twice that and more while it grows.
/// The block is native memory: a search runs after every move and fills tens of megabytes, which as arrays would
/// wait for the collector's rare full collections, piling up meanwhile; this is given back the moment the search
/// is done with it (<see cref="Release"/>, or the finalizer should a table be dropped unreleased).
/// A table given a most it may hold makes room when full, instead of growing on: it forgets the positions that no
/// search is on and that none has come to since the table was last half-way to its most (<see cref="MakeRoom"/>).
/// Forgetting a position costs only its search again, should a search come back to it: an entry tells a search
/// that the position is on a line being searched, or searched to its end, and a missing entry only lets it search.
/// </summary>
internal sealed unsafe partial class PositionTable
{
    /// <summary>What a position was to a search sharing the table, as it came to it.</summary>
    public enum Visit { New, OwnLine, OthersLine, Done }

    private ulong* _slots;
    // The words in the block: two a slot.
    private int _length;
    private int _mask;

    // The most keys held, and the count at which every key held so far becomes old.
    private readonly int _most;
    private int _ageAt;

    public PositionTable(int capacity = 1 << 12, int most = int.MaxValue)
    {
        var size = 1;
        while (size < capacity) size <<= 1;
        _slots = Allocate(size * 2);
        _length = size * 2;
        _mask = size - 1;
        _most = Math.Max(16, most);
        _ageAt = _most / 2;
    }

    static PositionTable()
    {
        // glibc keeps a freed block below its threshold for mapping blocks of their own, a threshold that rises
        // with every large block freed, up to 32 MB: the tables freed after each search would then stay with the
        // process. Fixed at its usual start, it gives them back to the system as they are freed.
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = Mallopt(MmapThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps to its own ways.
        }
    }

    private const int MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    ~PositionTable() => Free();

    /// <summary>Gives the table's memory back; the table is not to be used after.</summary>
    public void Release()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        if (_slots == null) return;
        NativeMemory.Free(_slots);
        _slots = null;
        _length = 0;
    }

    private static ulong* Allocate(int words) => (ulong*)NativeMemory.AllocZeroed((nuint)words, sizeof(ulong));

    /// <summary>The keys held (a field, so that a sum over segments can read it while others add).</summary>
    public int Count => CountField;

    internal int CountField;
#pragma warning disable CS0169, IDE0051 // Room after the fields, so that segments used from different cores keep to cache lines of their own.
    private readonly long _pad0, _pad1, _pad2, _pad3, _pad4, _pad5, _pad6, _pad7;
#pragma warning restore CS0169, IDE0051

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
                if ((slot & DoneBit) != 0)
                {
                    _slots[2 * i] = slot | RecentBit;
                    return Visit.Done;
                }
                if ((slot & bit) != 0) return Visit.OwnLine;
                _slots[2 * i] = slot | bit | RecentBit;
                return Visit.OthersLine;
            }
            i = (i + 1) & _mask;
        }
        _slots[2 * i] = high | bit | RecentBit;
        _slots[2 * i + 1] = low;
        Added();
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

    // The top bit of the high half marks a slot taken (a high half of 0 is a free slot); the seven below it are
    // the entry's state: one says searched to the end, each sharing search has one for "on my line", and one says
    // come to since the table last aged its keys. 120 bits of the key are left to tell positions apart.
    private const int OwnerShift = 57;
    private const ulong DoneBit = 1UL << 62;
    private const ulong RecentBit = 1UL << 56;
    private const ulong OwnersMask = 0x1FUL << OwnerShift;
    private const ulong StateMask = 0x7FUL << 56;

    private static (ulong High, ulong Low) Halves(UInt128 key) => ((ulong)(key >> 64) & ~StateMask | 1UL << 63, (ulong)key);

    private void Added()
    {
        ++CountField;
        if (CountField >= _most) MakeRoom();
        else if (CountField >= _ageAt) Age();
        // Two thirds of the slots (a slot is two words).
        if (CountField * 3 > _length) Grow();
    }

    /// <summary>Every key held becomes old: one that no search comes to again before the table is full is forgotten then.</summary>
    private void Age()
    {
        for (var j = 0; j < _length; j += 2) _slots[j] &= ~RecentBit;
        _ageAt = int.MaxValue;
    }

    /// <summary>
    /// Full: forgets the old keys that are on no search's line. Should that leave the table nearly full (every key
    /// came to since it aged), every key on no line goes. What is kept then ages when the table is half-way from
    /// it to its most again.
    /// </summary>
    private void MakeRoom()
    {
        Keep(RecentBit | OwnersMask);
        if (CountField * 4 > _most * 3) Keep(OwnersMask);
        _ageAt = CountField + (_most - CountField) / 2;
        Forgotten++;
    }

    /// <summary>How often the table has made room (for the bench and the tests).</summary>
    public int Forgotten { get; private set; }

    private void Keep(ulong any)
    {
        var old = _slots;
        _slots = Allocate(_length);
        var count = 0;
        for (var j = 0; j < _length; j += 2)
        {
            if (old[j] == 0 || (old[j] & any) == 0) continue;
            var i = (int)(old[j + 1] & (ulong)_mask);
            while (_slots[2 * i] != 0) i = (i + 1) & _mask;
            _slots[2 * i] = old[j];
            _slots[2 * i + 1] = old[j + 1];
            count++;
        }
        NativeMemory.Free(old);
        CountField = count;
    }

    private void Grow()
    {
        var old = _slots;
        var oldLength = _length;
        _slots = Allocate(oldLength * 2);
        _length = oldLength * 2;
        _mask = _length / 2 - 1;
        for (var j = 0; j < oldLength; j += 2)
        {
            if (old[j] == 0) continue;
            var i = (int)(old[j + 1] & (ulong)_mask);
            while (_slots[2 * i] != 0) i = (i + 1) & _mask;
            _slots[2 * i] = old[j];
            _slots[2 * i + 1] = old[j + 1];
        }
        NativeMemory.Free(old);
    }
}
