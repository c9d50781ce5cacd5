using Klondike.Cards;

namespace Klondike.Solver;

/// <summary>The key of a position, and whether the search has seen it.</summary>
public sealed partial class KlondikeSolver
{
    /// <summary>
    /// The position's key, 128 bits: the columns as a set (they are interchangeable: each column's two hashes are
    /// summed, so their order does not count), the foundations, and the stock and waste. The stock and the waste
    /// are one draw order (the waste bottom first, then the stock from its top) and the point where it is split;
    /// as cards only ever leave that order, the cards left in it name it. Clicks cost the search nothing, so two
    /// splits that clicks lead from one to the other are the same position: in draw one every split; in draw three
    /// the splits a turned-over waste reaches, the multiples of three and the end, all stand for the start. The
    /// turn-over flag changes nothing a click does (it is set only with the stock spent, when a click turns the
    /// waste over anyway). A column's hashes are worked out again only when a move changed it.
    /// </summary>
    /// <summary>
    /// Whether the position is new to the search, and notes it. Under draw three a position is also passed over
    /// when one with the same cards and an earlier split of the same round of three was seen (or, for the start
    /// of a round, one split at 1 or 2): clicks lead from that one to this one, and every move from this one is a
    /// move from that one too. <paramref name="key"/> is the position's key.
    /// </summary>
    private bool IsNew(out UInt128 key)
    {
        key = Key();
        if (_prune && _p.Rule == DeckRule.THREE_RULE)
        {
            if (_split % 3 != 0 && _split != _seqLength)
            {
                for (var earlier = _split - 3; earlier > 0; earlier -= 3)
                {
                    if (_seen.Contains(KeyAt(earlier))) return false;
                }
            }
            else
            {
                // The start of the round is reached by clicks from any split, so the two earliest stand over it too.
                for (var earlier = 1; earlier <= 2 && earlier < _seqLength; earlier++)
                {
                    if (earlier % 3 != 0 && _seen.Contains(KeyAt(earlier))) return false;
                }
            }
        }
        // Sharing the table, a position on another search's line is searched here too, so that no search waits on
        // the others' longest lines; only one searched to the end (or on this one's own line) is passed over.
        var visit = _seen.Enter(key, _owner);
        return visit is PositionTable.Visit.New or PositionTable.Visit.OthersLine;
    }

    private UInt128 Key() => KeyAt(_split);

    private UInt128 KeyAt(int talonSplit)
    {
        for (var c = 0; c < 7; c++)
        {
            if ((_dirty & (1 << c)) == 0) continue;
            ulong h = 1469598103934665603UL ^ (ulong)_p.ColumnDown[c];
            ulong g = 0x9E3779B97F4A7C15UL + (ulong)_p.ColumnDown[c];
            var col = _p.Columns[c];
            var len = _p.ColumnLength[c];
            for (var i = 0; i < len; i++)
            {
                h = (h ^ col[i]) * 1099511628211UL;
                g = (g + col[i] + 1) * 0xBF58476D1CE4E5B9UL;
                g ^= g >> 29;
            }
            _columnHash[c] = Fmix(h ^ (ulong)len << 56);
            _columnHashB[c] = Fmix(g + ((ulong)len << 50) + 0x632BE59BD9B4E019UL);
        }
        _dirty = 0;
        ulong a = 0, b = 0;
        for (var c = 0; c < 7; c++)
        {
            a += _columnHash[c];
            b += _columnHashB[c];
        }
        var total = _seqLength;
        var split = talonSplit;
        if (_p.Rule == DeckRule.ONE_RULE || split % 3 == 0 || split == total) split = 0;
        var rest = _p.Foundation[0] | (ulong)_p.Foundation[1] << 8 | (ulong)_p.Foundation[2] << 16 | (ulong)_p.Foundation[3] << 24
            | (ulong)split << 32 | (ulong)total << 40;
        a = Fmix(a ^ Fmix(_talonHash + rest * 0xD6E8FEB86659FD93UL));
        b = Fmix(b + Fmix(_talonHashB ^ (rest * 0x9FB21C651E98DF25UL + 0x5851F42D4C957F2DUL)));
        return new UInt128(a, b);
    }

    private static ulong Fmix(ulong k)
    {
        k ^= k >> 33;
        k *= 0xFF51AFD7ED558CCDUL;
        k ^= k >> 33;
        k *= 0xC4CEB9FE1A85EC53UL;
        k ^= k >> 33;
        return k;
    }

    /// <summary>Each card's two random words for the hashes of the stock and the waste.</summary>
    private static readonly ulong[] TalonWord = MakeWords(104);

    private static ulong[] MakeWords(int n)
    {
        var words = new ulong[n];
        var x = 0x2545F4914F6CDD1DUL;
        for (var i = 0; i < n; i++)
        {
            // SplitMix64: fixed, so keys are the same from run to run.
            x += 0x9E3779B97F4A7C15UL;
            words[i] = Fmix(x) | 1;
        }
        return words;
    }

    /// <summary>A card leaves (or comes back to) the stock and waste.</summary>
    private void ToggleTalon(int card)
    {
        _talonHash ^= TalonWord[card];
        _talonHashB ^= TalonWord[52 + card];
    }
}
