using System.Globalization;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Stats;

/// <summary>
/// The player's long-run figures, kept separately for each draw rule: playing time, games played and won,
/// moves, averages and best results. It holds every rule's figures, shows one rule's on the statistics screen
/// (<see cref="CurrentStatisticRule"/>) and writes a rule's ten-field record after every change of it. The session
/// feeds it through the events below, raised only when a handler is attached; what they count always goes to the
/// rule of the game in play, whichever rule the screen shows. The playing-time clock is in
/// StatisticsController.Time.cs, streaks and the recent-games chart in StatisticsController.History.cs.
/// </summary>
public sealed partial class StatisticsController : Component
{
    public Action? SaveStat { get; set; }
    public Action? GetStat { get; set; }
    public Action<long>? IncreaseGamesTime { get; set; }
    public Action? PlayedGames { get; set; }
    public Action<long>? PlayedGamesTime { get; set; }
    public Action<long>? IncreaseScore { get; set; }
    public Action? IncreaseWonGames { get; set; }
    public Action? AverageTime { get; set; }
    public Action<long>? BestTime { get; set; }
    public Action? AverageScore { get; set; }
    public Action<long>? BestMoves { get; set; }
    public Action? Moves { get; set; }

    /// <summary>The rule whose figures the statistics screen shows.</summary>
    public DeckRule CurrentStatisticRule { get; private set; } = DeckRule.ONE_RULE;

    internal CardLogic _cardLogicComponent = null!;
    internal Toggle? _oneDrawRuleToggle;
    internal Toggle? _threeDrawRuleToggle;
    public Label? GameTimeAmountText;
    public Label? AverageGameTimeText;
    public Label? BestGameTimeText;
    public Label? BestGameMovesText;
    public Label? PlayedGamesAmountText;
    public Label? WonGamesAmountText;
    public Label? MovesAmountText;
    public Label? AverageScoreAmountText;
    private string _gameVersion = "";
    public Label? GameVersionText;
    private readonly string _statisticOneRulePrefs = "STATISTICS_ONE_DECK_RULE";
    private readonly string _statisticThreeRulePrefs = "STATISTICS_THREE_DECK_RULE";

    // Both rules' figures stay in memory: the shown rule's are on screen, while play changes the game's rule's,
    // which need not be the ones shown (the demo playing behind the other rule's screen).
    private readonly StatisticsRecord _oneRuleFigures = new();
    private readonly StatisticsRecord _threeRuleFigures = new();
    private readonly StatisticsRecord _noFigures = new();

    // The start's played game, while the continue dialog keeps the game it belongs to unknown.
    private bool _startGameOwed;

    /// <summary>The figures of the shown rule (nothing for a rule the game does not have).</summary>
    private StatisticsRecord Shown => FiguresOf(CurrentStatisticRule) ?? _noFigures;

    // Each figure of the shown rule; writing one refreshes its label.
    public long GameTimeAmount { get => Shown.GameTimeAmount; set { Shown.GameTimeAmount = value; ShowFigures(); } }
    public long TimeForAllPlayedGames { get => Shown.TimeForAllPlayedGames; set => Shown.TimeForAllPlayedGames = value; }
    public long AverageGameTime { get => Shown.AverageGameTime; set { Shown.AverageGameTime = value; ShowFigures(); } }
    public long BestGameTime { get => Shown.BestGameTime; set { Shown.BestGameTime = value; ShowFigures(); } }
    public long BestGameMoves { get => Shown.BestGameMoves; set { Shown.BestGameMoves = value; ShowFigures(); } }
    public int PlayedGamesAmount { get => Shown.PlayedGamesAmount; set { Shown.PlayedGamesAmount = value; ShowFigures(); } }
    public int WonGamesAmount { get => Shown.WonGamesAmount; set { Shown.WonGamesAmount = value; ShowFigures(); } }
    public long MovesAmount { get => Shown.MovesAmount; set { Shown.MovesAmount = value; ShowFigures(); } }
    public long AllScoreAmount { get => Shown.AllScoreAmount; set => Shown.AllScoreAmount = value; }
    public long AverageScoreAmount { get => Shown.AverageScoreAmount; set { Shown.AverageScoreAmount = value; ShowFigures(); } }
    public string GameVersion { get => _gameVersion; set { _gameVersion = value; Show(GameVersionText, value); } }

    public override void Awake()
    {
        StartClock();
        // The figures shown are those of the game's rule from the start (the game may start under draw three).
        CurrentStatisticRule = _cardLogicComponent.CurrentRule;
        var one = CurrentStatisticRule == DeckRule.ONE_RULE;
        _oneDrawRuleToggle?.SetIsOnWithoutNotify(one);
        _threeDrawRuleToggle?.SetIsOnWithoutNotify(!one);
        SubscribeEvents();
        GetStat?.Invoke();
        // The rule not shown is loaded too, its averages brought up to date like the shown rule's; a record it does
        // not have yet is not written until something is counted for it.
        foreach (var rule in Rules)
        {
            if (rule != CurrentStatisticRule) Load(rule, writeMissing: false);
        }
        ShowHistory();
    }

    public override void Start()
    {
        // The start counts one played game, under the rule of the game it comes to: with the continue dialog still
        // asking there is none yet, and the count waits for the table to be dealt or continued.
        if (_cardLogicComponent.IsTableDealt) PlayedGames?.Invoke();
        else _startGameOwed = true;
    }

    /// <summary>
    /// The statistics follow the table's report: every move, stock click and undo counts one move for the game's
    /// rule, and the start's played game is counted when the table it belongs to is dealt or continued.
    /// </summary>
    public void Follow(CardLogic table)
    {
        _cardLogicComponent = table;
        table.StepCarriedOut += OnTableStep;
    }

    private void OnTableStep(TableStep step)
    {
        if (step.IsPlay || step.Kind is StepKind.Undo or StepKind.Redo)
        {
            Moves?.Invoke();
            return;
        }
        if (!_startGameOwed) return;
        _startGameOwed = false;
        PlayedGames?.Invoke();
    }

    public override void FixedUpdate() => GameTimer();

    public override void OnApplicationQuit() => CountPlayingTime(long.MaxValue);

    public override void OnDestroy() => UnsubscribeEvents();

    private void SubscribeEvents()
    {
        SaveStat += SaveStaticticInPrefs;
        GetStat += GetStaticticFromPrefs;
        IncreaseGamesTime += IncreasePlayedGamesTime;
        PlayedGames += IncreasePlayedGamesAmount;
        PlayedGamesTime += IncreasePlayedGamesTime;
        IncreaseScore += IncreaseScoreAmount;
        IncreaseWonGames += IncreaseWonGamesAmount;
        AverageTime += GetAverageGameTime;
        BestTime += SetBestWinTime;
        AverageScore += GetAverageScore;
        BestMoves += SetBestWinMoves;
        Moves += IncreaseMovesAmount;
        _oneDrawRuleToggle?.AddListener(on => { if (on) ChangeStatisticType(DeckRule.ONE_RULE); });
        _threeDrawRuleToggle?.AddListener(on => { if (on) ChangeStatisticType(DeckRule.THREE_RULE); });
    }

    private void UnsubscribeEvents()
    {
        SaveStat -= SaveStaticticInPrefs;
        GetStat -= GetStaticticFromPrefs;
        IncreaseGamesTime -= IncreasePlayedGamesTime;
        PlayedGames -= IncreasePlayedGamesAmount;
        PlayedGamesTime -= IncreasePlayedGamesTime;
        IncreaseScore -= IncreaseScoreAmount;
        IncreaseWonGames -= IncreaseWonGamesAmount;
        AverageTime -= GetAverageGameTime;
        BestTime -= SetBestWinTime;
        AverageScore -= GetAverageScore;
        BestMoves -= SetBestWinMoves;
        Moves -= IncreaseMovesAmount;
        _oneDrawRuleToggle?.RemoveAllListeners();
        _threeDrawRuleToggle?.RemoveAllListeners();
    }

    /// <summary>Sets the screen's toggles to the rule; their listeners load and show its figures.</summary>
    public void InitRuleToggle(DeckRule rule)
    {
        if (rule == DeckRule.ONE_RULE)
        {
            if (_oneDrawRuleToggle != null) _oneDrawRuleToggle.IsOn = true;
            if (_threeDrawRuleToggle != null) _threeDrawRuleToggle.IsOn = false;
        }
        else
        {
            if (_oneDrawRuleToggle != null) _oneDrawRuleToggle.IsOn = false;
            if (_threeDrawRuleToggle != null) _threeDrawRuleToggle.IsOn = true;
        }
        // Without toggles (or with toggles already set) the rule is selected directly.
        ChangeStatisticType(rule);
    }

    /// <summary>Shows the rule's figures, loaded afresh from its record.</summary>
    public void ChangeStatisticType(DeckRule rule)
    {
        if (rule == CurrentStatisticRule) return;
        CurrentStatisticRule = rule;
        GetStaticticFromPrefs();
        ShowHistory();
    }

    /// <summary>The application's version text.</summary>
    public string GetGameVersion() => Scene.Services.AppVersion;

    private static readonly DeckRule[] Rules = [DeckRule.ONE_RULE, DeckRule.THREE_RULE];

    private string? KeyOf(DeckRule rule) => rule switch
    {
        DeckRule.ONE_RULE => _statisticOneRulePrefs,
        DeckRule.THREE_RULE => _statisticThreeRulePrefs,
        _ => null,
    };

    private StatisticsRecord? FiguresOf(DeckRule rule) => rule switch
    {
        DeckRule.ONE_RULE => _oneRuleFigures,
        DeckRule.THREE_RULE => _threeRuleFigures,
        _ => null,
    };

    private DeckRule? RuleOfKey(string key) =>
        key == _statisticOneRulePrefs ? DeckRule.ONE_RULE : key == _statisticThreeRulePrefs ? DeckRule.THREE_RULE : null;

    /// <summary>Stores the figures of the game's rule under its key (a rule the game does not have stores nothing).</summary>
    public void SaveStaticticInPrefs()
    {
        var key = KeyOf(_cardLogicComponent.CurrentRule);
        if (key != null) SaveByRule(key);
    }

    /// <summary>Loads and shows the figures of the shown rule, its averages worked out afresh.</summary>
    public void GetStaticticFromPrefs()
    {
        var key = KeyOf(CurrentStatisticRule);
        if (key != null) GetByRule(key);
    }

    internal void SaveByRule(string key)
    {
        if (RuleOfKey(key) is { } rule) Scene.Preferences.SetString(key, FiguresOf(rule)!.Format());
    }

    internal void GetByRule(string key)
    {
        if (RuleOfKey(key) is { } rule) Load(rule, writeMissing: true);
        GameVersion = GetGameVersion();
    }

    /// <summary>
    /// Reads a rule's record into its figures. The averages are worked out again wherever a record is loaded, so
    /// that they are right for every rule, not only for the one shown when the game started; a change is stored.
    /// </summary>
    private void Load(DeckRule rule, bool writeMissing)
    {
        var key = KeyOf(rule)!;
        var figures = FiguresOf(rule)!;
        var prefs = Scene.Preferences;
        if (!prefs.HasKey(key) && writeMissing) prefs.SetString(key, StatisticsRecord.Zeros);
        if (prefs.HasKey(key))
        {
            var read = figures.Read(Scene.Services.Stored.ReadText(key, StatisticsRecord.Zeros));
            if (read < StatisticsRecord.Pieces)
            {
                Scene.Log.Warning($"Statistics record {key} is damaged at piece {read}: the figures from there on keep their previous values");
            }
        }
        var averaged = figures.ComputeAverageTime();
        averaged |= figures.ComputeAverageScore();
        if (averaged) SaveByRule(key);
        if (rule == CurrentStatisticRule) ShowFigures();
    }

    /// <summary>
    /// Changes the figures of the game's rule and stores them when the change says it changed something; the
    /// screen follows only when it shows that rule.
    /// </summary>
    private void ChangeGameRule(Func<StatisticsRecord, bool> change)
    {
        var rule = _cardLogicComponent.CurrentRule;
        var figures = FiguresOf(rule);
        if (figures == null || !change(figures)) return;
        GameRuleChanged(rule);
    }

    /// <summary>The game's rule's figures changed: they are stored, and shown when the screen shows that rule.</summary>
    private void GameRuleChanged(DeckRule rule)
    {
        SaveByRule(KeyOf(rule)!);
        if (rule == CurrentStatisticRule) ShowFigures();
    }

    private void IncreasePlayedGamesAmount() => ChangeGameRule(r => { r.PlayedGamesAmount++; return true; });

    private void IncreaseWonGamesAmount() => ChangeGameRule(r => { r.WonGamesAmount++; return true; });

    private void IncreaseMovesAmount() => ChangeGameRule(r => { r.MovesAmount++; return true; });

    private void IncreasePlayedGamesTime(long seconds) => ChangeGameRule(r => { r.TimeForAllPlayedGames += seconds; return true; });

    private void IncreaseScoreAmount(long score) => ChangeGameRule(r => { r.AllScoreAmount += score; return true; });

    private void GetAverageGameTime() => ChangeGameRule(r => r.ComputeAverageTime());

    private void GetAverageScore() => ChangeGameRule(r => r.ComputeAverageScore());

    /// <summary>Keeps the shorter time; 0 means none yet.</summary>
    private void SetBestWinTime(long value) => ChangeGameRule(r =>
    {
        if (r.BestGameTime != 0 && r.BestGameTime <= value) return false;
        r.BestGameTime = value;
        return true;
    });

    private void SetBestWinMoves(long value) => ChangeGameRule(r =>
    {
        if (r.BestGameMoves != 0 && r.BestGameMoves <= value) return false;
        r.BestGameMoves = value;
        return true;
    });

    /// <summary>Every label shows the shown rule's figure.</summary>
    private void ShowFigures()
    {
        var f = Shown;
        ShowFigure(0, GameTimeAmountText, f.GameTimeAmount, asTime: true);
        ShowFigure(1, AverageGameTimeText, f.AverageGameTime, asTime: true);
        ShowFigure(2, BestGameTimeText, f.BestGameTime, asTime: true);
        ShowFigure(3, BestGameMovesText, f.BestGameMoves, asTime: false);
        ShowFigure(4, PlayedGamesAmountText, f.PlayedGamesAmount, asTime: false);
        ShowFigure(5, WonGamesAmountText, f.WonGamesAmount, asTime: false);
        ShowFigure(6, MovesAmountText, f.MovesAmount, asTime: false);
        ShowFigure(7, AverageScoreAmountText, f.AverageScoreAmount, asTime: false);
    }

    // What each label shows: a change writes only the labels whose figure changed, so the clock's second formats
    // one text, not eight.
    private readonly long?[] _shownFigures = new long?[8];

    private void ShowFigure(int slot, Label? label, long value, bool asTime)
    {
        if (label == null || _shownFigures[slot] == value) return;
        _shownFigures[slot] = value;
        label.Text = asTime ? ConvertLongToTimeFormat(value) : Number(value);
    }

    /// <summary>Hours (unbounded), minutes and seconds: "01:02:05", "100:00:00".</summary>
    public static string ConvertLongToTimeFormat(long seconds)
    {
        var hours = (seconds / 3600).ToString(CultureInfo.InvariantCulture).PadLeft(2, '0');
        var minutes = (seconds / 60 % 60).ToString(CultureInfo.InvariantCulture).PadLeft(2, '0');
        var secs = (seconds % 60).ToString(CultureInfo.InvariantCulture).PadLeft(2, '0');
        return string.Format(CultureInfo.InvariantCulture, "{0,2}:{1,2}:{2,2}", hours, minutes, secs);
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Show(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
