namespace Klondike.Solver;

/// <summary>
/// Large slot arrays of position tables kept for the next search, up to a cap: a search runs after every move
/// and each fills tables of tens of megabytes, which the collector would otherwise leave to pile up between its
/// rare full collections. An array comes back cleared.
/// </summary>
internal static class SlotPool
{
    /// <summary>Shorter arrays are left to the collector: they are cheap to make and soon gone.</summary>
    public const int MinLength = 1 << 14;

    private const long MaxBytes = 64L << 20;
    private static readonly object Gate = new();
    private static readonly List<ulong[]> Free = new();
    private static long _bytes;

    public static ulong[] Rent(int length)
    {
        if (length >= MinLength)
        {
            lock (Gate)
            {
                var i = Free.FindIndex(a => a.Length == length);
                if (i >= 0)
                {
                    var array = Free[i];
                    Free.RemoveAt(i);
                    _bytes -= 8L * array.Length;
                    Array.Clear(array);
                    return array;
                }
            }
        }
        return new ulong[length];
    }

    /// <summary>Takes an array back that nothing uses any more.</summary>
    public static void Return(ulong[] array)
    {
        if (array.Length < MinLength) return;
        lock (Gate)
        {
            // Past the cap the largest go first: they are the rarest to be needed again.
            Free.Add(array);
            _bytes += 8L * array.Length;
            while (_bytes > MaxBytes)
            {
                var largest = Free.MaxBy(a => a.Length)!;
                Free.Remove(largest);
                _bytes -= 8L * largest.Length;
            }
        }
    }
}
