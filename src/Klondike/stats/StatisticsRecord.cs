using System.Globalization;

namespace Klondike.Stats;

/// <summary>
/// One draw rule's ten figures as they are stored: ten decimal numbers separated by "/", in record order —
/// playing time, time of won games, average time, played, won, moves, sum of won scores, average score, best
/// time, fewest moves. The order differs from the statistics screen's (the two best values come last).
/// </summary>
internal sealed class StatisticsRecord
{
    private const string RecordFormat = "{0}/{1}/{2}/{3}/{4}/{5}/{6}/{7}/{8}/{9}";

    /// <summary>The record of a rule nothing was counted for yet.</summary>
    public static string Zeros => string.Format(CultureInfo.InvariantCulture, RecordFormat, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

    public const int Pieces = 10;

    public long GameTimeAmount;
    public long TimeForAllPlayedGames;
    public long AverageGameTime;
    public int PlayedGamesAmount;
    public int WonGamesAmount;
    public long MovesAmount;
    public long AllScoreAmount;
    public long AverageScoreAmount;
    public long BestGameTime;
    public long BestGameMoves;

    public string Format() => string.Format(CultureInfo.InvariantCulture, RecordFormat, GameTimeAmount, TimeForAllPlayedGames,
        AverageGameTime, PlayedGamesAmount, WonGamesAmount, MovesAmount, AllScoreAmount, AverageScoreAmount, BestGameTime, BestGameMoves);

    /// <summary>
    /// Reads the pieces of a stored text in record order; from the first one that is missing or not a number, every
    /// figure keeps the value it had. Answers how many pieces were read (<see cref="Pieces"/> for a sound record).
    /// </summary>
    public int Read(string text)
    {
        var pieces = text.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var read = 0;
        while (read < Pieces && read < pieces.Length && TryPiece(pieces[read], read is 3 or 4, out var value))
        {
            Set(read, value);
            read++;
        }
        return read;
    }

    /// <summary>
    /// The average time: the sum of the won games' times over the number of games played, truncated. False, and
    /// nothing changed, while no game was played.
    /// </summary>
    public bool ComputeAverageTime()
    {
        if (PlayedGamesAmount < 1) return false;
        AverageGameTime = TimeForAllPlayedGames / PlayedGamesAmount;
        return true;
    }

    /// <summary>The average score of the won games, truncated. False, and nothing changed, while none was won.</summary>
    public bool ComputeAverageScore()
    {
        if (WonGamesAmount < 1) return false;
        AverageScoreAmount = AllScoreAmount / WonGamesAmount;
        return true;
    }

    private void Set(int piece, long value)
    {
        switch (piece)
        {
            case 0: GameTimeAmount = value; break;
            case 1: TimeForAllPlayedGames = value; break;
            case 2: AverageGameTime = value; break;
            case 3: PlayedGamesAmount = (int)value; break;
            case 4: WonGamesAmount = (int)value; break;
            case 5: MovesAmount = value; break;
            case 6: AllScoreAmount = value; break;
            case 7: AverageScoreAmount = value; break;
            case 8: BestGameTime = value; break;
            case 9: BestGameMoves = value; break;
        }
    }

    private static bool TryPiece(string piece, bool is32, out long value)
    {
        if (is32)
        {
            var ok = int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n);
            value = n;
            return ok;
        }
        return long.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
