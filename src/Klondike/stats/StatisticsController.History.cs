using System.Globalization;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Stats;

/// <summary>
/// Beyond the ten-field record: the current and the best win streak, and the last 50 finished games (won
/// or given up, time, moves) for a chart, per rule under keys of their own; and resetting a rule's figures.
/// </summary>
public sealed partial class StatisticsController
{
    public const int RecentGamesKept = 50;

    public Label? CurrentStreakText;
    public Label? BestStreakText;

    /// <summary>The chart's bars, oldest game first; a bar shows one finished game, its height the game's time.</summary>
    public Image[] RecentBars = [];

    public Rgba WonBarColor = new(120, 210, 140);
    public Rgba LostBarColor = new(150, 150, 150);

    /// <summary>A game the demo won stands apart from the player's games in the chart.</summary>
    public Rgba DemoBarColor = new(120, 170, 240);

    /// <summary>The chart's full height in world units.</summary>
    public float ChartHeight = 80;

    public int CurrentStreak { get; private set; }
    public int BestStreak { get; private set; }

    /// <summary>The shown rule's last finished games, oldest first.</summary>
    public IReadOnlyList<FinishedGame> RecentGames => _recent;

    private readonly List<FinishedGame> _recent = new();

    /// <summary>One finished game: won or given up, or (<paramref name="ByDemo"/>) won by the demo, which is no win of the player's.</summary>
    public readonly record struct FinishedGame(bool Won, long Seconds, long Moves, bool ByDemo = false)
    {
        /// <summary>Its letter in the stored list: "w" won, "l" given up, "d" won by the demo.</summary>
        public char Letter => ByDemo ? 'd' : Won ? 'w' : 'l';
    }

    private static string StreakKey(DeckRule rule) => rule == DeckRule.ONE_RULE ? "STATISTICS_STREAK_ONE_DECK_RULE" : "STATISTICS_STREAK_THREE_DECK_RULE";

    private static string RecentKey(DeckRule rule) => rule == DeckRule.ONE_RULE ? "STATISTICS_RECENT_ONE_DECK_RULE" : "STATISTICS_RECENT_THREE_DECK_RULE";

    /// <summary>
    /// A game of the game's current rule has ended, won or given up for a new deal: the streak and the
    /// list of recent games of that rule are brought up to date and stored.
    /// </summary>
    public void RecordFinishedGame(bool won, long seconds, long moves)
    {
        var rule = _cardLogicComponent.CurrentRule;
        if (rule is not (DeckRule.ONE_RULE or DeckRule.THREE_RULE)) return;
        var (current, best) = ReadStreak(rule);
        current = won ? current + 1 : 0;
        best = Math.Max(best, current);
        Scene.Preferences.SetString(StreakKey(rule), $"{current}/{best}");
        AddRecent(rule, new FinishedGame(won, seconds, moves));
    }

    /// <summary>
    /// A game the demo won: it was played (counted at its deal) but is no win of the player's, so the streak
    /// stays as it was; the chart shows it apart.
    /// </summary>
    public void RecordDemoGame(long seconds, long moves)
    {
        var rule = _cardLogicComponent.CurrentRule;
        if (rule is not (DeckRule.ONE_RULE or DeckRule.THREE_RULE)) return;
        AddRecent(rule, new FinishedGame(true, seconds, moves, ByDemo: true));
    }

    private void AddRecent(DeckRule rule, FinishedGame game)
    {
        var recent = ReadRecent(rule);
        recent.Add(game);
        if (recent.Count > RecentGamesKept) recent.RemoveRange(0, recent.Count - RecentGamesKept);
        Scene.Preferences.SetString(RecentKey(rule), string.Join(",", recent.Select(g => $"{g.Letter}:{g.Seconds}:{g.Moves}")));
        if (rule == CurrentStatisticRule) ShowHistory();
    }

    /// <summary>Puts the shown rule's figures, streaks and recent games back to nothing.</summary>
    public void ResetShownStatistics()
    {
        var key = KeyOf(CurrentStatisticRule);
        if (key == null) return;
        Scene.Preferences.DeleteKey(key);
        Scene.Preferences.DeleteKey(StreakKey(CurrentStatisticRule));
        Scene.Preferences.DeleteKey(RecentKey(CurrentStatisticRule));
        GetByRule(key);
        ShowHistory();
        Scene.Log.Info($"Statistics of {CurrentStatisticRule} were reset");
    }

    private (int Current, int Best) ReadStreak(DeckRule rule)
    {
        var text = Scene.Services.Stored.ReadText(StreakKey(rule), "0/0");
        var parts = text.Split('/');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var c)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var b))
        {
            return (c, b);
        }
        Scene.Log.Warning($"Win streak record {StreakKey(rule)} is not two numbers (\"{text}\"); it counts from 0");
        return (0, 0);
    }

    private List<FinishedGame> ReadRecent(DeckRule rule)
    {
        var list = new List<FinishedGame>();
        var text = Scene.Services.Stored.ReadText(RecentKey(rule), "");
        foreach (var entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = entry.Split(':');
            if (p.Length == 3 && p[0] is "w" or "l" or "d"
                && long.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out var secs)
                && long.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out var moves))
            {
                list.Add(new FinishedGame(p[0] != "l", secs, moves, ByDemo: p[0] == "d"));
            }
            else
            {
                Scene.Log.Warning($"Recent games record {RecentKey(rule)} has an entry that is no game (\"{entry}\"); it is left out");
            }
        }
        if (list.Count > RecentGamesKept) list.RemoveRange(0, list.Count - RecentGamesKept);
        return list;
    }

    /// <summary>Shows the shown rule's streaks and its recent games as bars, the longest game the full height.</summary>
    private void ShowHistory()
    {
        if (CurrentStatisticRule is not (DeckRule.ONE_RULE or DeckRule.THREE_RULE)) return;
        (CurrentStreak, BestStreak) = ReadStreak(CurrentStatisticRule);
        if (CurrentStreakText != null) CurrentStreakText.Text = CurrentStreak.ToString(CultureInfo.InvariantCulture);
        if (BestStreakText != null) BestStreakText.Text = BestStreak.ToString(CultureInfo.InvariantCulture);
        _recent.Clear();
        _recent.AddRange(ReadRecent(CurrentStatisticRule));
        var longest = Math.Max(1, _recent.Count == 0 ? 1 : _recent.Max(g => g.Seconds));
        for (var i = 0; i < RecentBars.Length; i++)
        {
            var bar = RecentBars[i];
            var k = i - (RecentBars.Length - _recent.Count);
            if (k < 0)
            {
                bar.Enabled = false;
                continue;
            }
            var game = _recent[k];
            var height = MathF.Max(3, ChartHeight * game.Seconds / longest);
            var size = bar.Owner.Rect.Size;
            bar.Owner.Rect.Size = new System.Numerics.Vector2(size.X, height);
            bar.Color = game.ByDemo ? DemoBarColor : game.Won ? WonBarColor : LostBarColor;
            bar.Enabled = true;
        }
    }
}
