namespace Klondike.Solver;

/// <summary>
/// The positions seen by the searches of one table, one or several at once: for several, the keys are spread
/// over segments, each with a lock of its own that a search holds for one look-up only, so they rarely wait on
/// each other; for one, a single segment with no lock. The locks lie a cache line or more apart, and nothing is
/// counted across segments as positions come, so that searches on different cores do not keep taking a line
/// from one another.
/// </summary>
internal sealed class SharedPositionTable
{
    private const int Segments = 64;
    // Ints between one segment's lock and the next: 128 bytes.
    private const int LockStride = 32;

    private readonly PositionTable[] _segments;
    private readonly int[] _locks = [];

    /// <summary>A table for the given searches that holds at most about <paramref name="most"/> positions, making room when full.</summary>
    public SharedPositionTable(int searches, int most)
    {
        var segments = searches > 1 ? Segments : 1;
        _segments = new PositionTable[segments];
        for (var i = 0; i < segments; i++) _segments[i] = new PositionTable(segments > 1 ? 1 << 8 : 1 << 12, most / segments);
        if (segments > 1) _locks = new int[Segments * LockStride];
    }

    public bool IsShared => _segments.Length > 1;

    /// <summary>The positions noted so far (for several searches, a sum read while they run: near enough for a budget).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var segment in _segments) n += Volatile.Read(ref segment.CountField);
            return n;
        }
    }

    /// <summary>What the position was to the search, as it comes to it (noting it on its line).</summary>
    public PositionTable.Visit Enter(UInt128 key, int owner)
    {
        if (!IsShared) return _segments[0].Enter(key, owner);
        var s = SegmentOf(key);
        Lock(s);
        try
        {
            return _segments[s].Enter(key, owner);
        }
        finally
        {
            Volatile.Write(ref _locks[s * LockStride], 0);
        }
    }

    /// <summary>The search has searched the position to its end, in vain.</summary>
    public void Finish(UInt128 key, int owner)
    {
        if (!IsShared)
        {
            _segments[0].Finish(key, owner);
            return;
        }
        var s = SegmentOf(key);
        Lock(s);
        try
        {
            _segments[s].Finish(key, owner);
        }
        finally
        {
            Volatile.Write(ref _locks[s * LockStride], 0);
        }
    }

    public bool Contains(UInt128 key)
    {
        if (!IsShared) return _segments[0].Contains(key);
        var s = SegmentOf(key);
        Lock(s);
        try
        {
            return _segments[s].Contains(key);
        }
        finally
        {
            Volatile.Write(ref _locks[s * LockStride], 0);
        }
    }

    /// <summary>Gives the table's memory back once no search uses it.</summary>
    public void Release()
    {
        foreach (var segment in _segments) segment.Release();
    }

    private void Lock(int s)
    {
        ref var word = ref _locks[s * LockStride];
        var spin = new SpinWait();
        while (Interlocked.CompareExchange(ref word, 1, 0) != 0) spin.SpinOnce(sleep1Threshold: -1);
    }

    // The segment from the key's high bits: the slot within it comes from the low ones.
    private int SegmentOf(UInt128 key) => (int)((ulong)(key >> 64) >> 58) & (Segments - 1);
}
