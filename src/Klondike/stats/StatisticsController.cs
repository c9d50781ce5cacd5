using System.Globalization;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Stats;

/// <summary>
/// The player's long-run figures, kept separately for each draw rule: playing time, games played and won,
/// moves, averages and best results. It holds one rule's figures, shows them on the statistics screen and
/// writes them as a ten-field slash-separated record after every change. The session feeds it through the
/// events below, raised only when a handler is attached. Streaks and the recent-games chart are in
/// StatisticsController.History.cs.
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

    public DeckRule CurrentStatisticRule { get; private set; } = DeckRule.ONE_RULE;

    internal CardLogic _cardLogicComponent = null!;
    internal Toggle? _oneDrawRuleToggle;
    internal Toggle? _threeDrawRuleToggle;
    private long _gameTimeAmount;
    public Label? GameTimeAmountText;
    private long _timeForAllPlayedGames;
    private long _averageGameTime;
    public Label? AverageGameTimeText;
    private long _bestGameTime;
    public Label? BestGameTimeText;
    private long _bestGameMoves;
    public Label? BestGameMovesText;
    private int _playedGamesAmount;
    public Label? PlayedGamesAmountText;
    private int _wonGamesAmount;
    public Label? WonGamesAmountText;
    private long _movesAmount;
    public Label? MovesAmountText;
    private long _allScoreAmount;
    private long _averageScoreAmount;
    public Label? AverageScoreAmountText;
    private string _gameVersion = "";
    public Label? GameVersionText;
    private DateTime _lastTime = DateTime.MinValue;
    private int _time;
    private readonly string _statisticOneRulePrefs = "STATISTICS_ONE_DECK_RULE";
    private readonly string _statisticThreeRulePrefs = "STATISTICS_THREE_DECK_RULE";

    private const string RecordFormat = "{0}/{1}/{2}/{3}/{4}/{5}/{6}/{7}/{8}/{9}";

    public long GameTimeAmount { get => _gameTimeAmount; set { _gameTimeAmount = value; Show(GameTimeAmountText, ConvertLongToTimeFormat(value)); } }
    public long TimeForAllPlayedGames { get => _timeForAllPlayedGames; set => _timeForAllPlayedGames = value; }
    public long AverageGameTime { get => _averageGameTime; set { _averageGameTime = value; Show(AverageGameTimeText, ConvertLongToTimeFormat(value)); } }
    public long BestGameTime { get => _bestGameTime; set { _bestGameTime = value; Show(BestGameTimeText, ConvertLongToTimeFormat(value)); } }
    public long BestGameMoves { get => _bestGameMoves; set { _bestGameMoves = value; Show(BestGameMovesText, Number(value)); } }
    public int PlayedGamesAmount { get => _playedGamesAmount; set { _playedGamesAmount = value; Show(PlayedGamesAmountText, Number(value)); } }
    public int WonGamesAmount { get => _wonGamesAmount; set { _wonGamesAmount = value; Show(WonGamesAmountText, Number(value)); } }
    public long MovesAmount { get => _movesAmount; set { _movesAmount = value; Show(MovesAmountText, Number(value)); } }
    public long AllScoreAmount { get => _allScoreAmount; set => _allScoreAmount = value; }
    public long AverageScoreAmount { get => _averageScoreAmount; set { _averageScoreAmount = value; Show(AverageScoreAmountText, Number(value)); } }
    public string GameVersion { get => _gameVersion; set { _gameVersion = value; Show(GameVersionText, value); } }

    public override void Awake()
    {
        _time = 1;
        // The figures in memory are those of the game's rule from the start (the game may start under draw three).
        CurrentStatisticRule = _cardLogicComponent.CurrentRule;
        var one = CurrentStatisticRule == DeckRule.ONE_RULE;
        _oneDrawRuleToggle?.SetIsOnWithoutNotify(one);
        _threeDrawRuleToggle?.SetIsOnWithoutNotify(!one);
        SubscribeEvents();
        GetStat?.Invoke();
        ShowHistory();
    }

    public override void Start()
    {
        AverageTime?.Invoke();
        PlayedGames?.Invoke();
        AverageScore?.Invoke();
    }

    public override void FixedUpdate() => GameTimer();

    public override void OnDestroy()
    {
        UnsubscribeEvents();
    }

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
        _oneDrawRuleToggle?.AddListener(on => { if (on) SelectRule(DeckRule.ONE_RULE); });
        _threeDrawRuleToggle?.AddListener(on => { if (on) SelectRule(DeckRule.THREE_RULE); });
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
        SelectRule(rule);
    }

    public void ChangeStatisticType(DeckRule rule) => SelectRule(rule);

    private void SelectRule(DeckRule rule)
    {
        if (rule == CurrentStatisticRule) return;
        CurrentStatisticRule = rule;
        GetStaticticFromPrefs();
        ShowHistory();
    }

    public string GetGameVersion() => Scene.Services.AppVersion;

    private string? KeyOf(DeckRule rule) => rule switch
    {
        DeckRule.ONE_RULE => _statisticOneRulePrefs,
        DeckRule.THREE_RULE => _statisticThreeRulePrefs,
        _ => null,
    };

    public void SaveStaticticInPrefs()
    {
        var key = KeyOf(_cardLogicComponent.CurrentRule);
        if (key != null) SaveByRule(key);
    }

    public void GetStaticticFromPrefs()
    {
        var key = KeyOf(CurrentStatisticRule);
        if (key != null) GetByRule(key);
    }

    internal void SaveByRule(string key)
    {
        var text = string.Format(CultureInfo.InvariantCulture, RecordFormat, _gameTimeAmount, _timeForAllPlayedGames, _averageGameTime,
            _playedGamesAmount, _wonGamesAmount, _movesAmount, _allScoreAmount, _averageScoreAmount, _bestGameTime, _bestGameMoves);
        Scene.Preferences.SetString(key, text);
    }

    internal void GetByRule(string key)
    {
        var prefs = Scene.Preferences;
        if (!prefs.HasKey(key))
        {
            prefs.SetString(key, string.Format(CultureInfo.InvariantCulture, RecordFormat, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0));
        }
        var pieces = prefs.GetString(key, "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        // Pieces are read in record order; from the first one that is missing or not a number, every field
        // keeps the value it had.
        var setters = _recordSetters ??= RecordSetters();
        var read = 0;
        while (read < setters.Length && read < pieces.Length && TryPiece(pieces[read], read is 3 or 4, out var value))
        {
            setters[read](value);
            read++;
        }
        if (read < setters.Length)
        {
            Scene.Log.Warning($"Statistics record {key} is damaged at piece {read}: the figures from there on keep their previous values");
        }
        GameVersion = GetGameVersion();
    }

    private Action<long>[]? _recordSetters;

    /// <summary>Where each piece of the record goes, in record order; labelled figures through their properties.</summary>
    private Action<long>[] RecordSetters() =>
    [
        v => GameTimeAmount = v,
        v => _timeForAllPlayedGames = v,
        v => AverageGameTime = v,
        v => PlayedGamesAmount = (int)v,
        v => WonGamesAmount = (int)v,
        v => MovesAmount = v,
        v => _allScoreAmount = v,
        v => AverageScoreAmount = v,
        v => BestGameTime = v,
        v => BestGameMoves = v,
    ];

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

    private void IncreasePlayedGamesAmount()
    {
        PlayedGamesAmount++;
        SaveStaticticInPrefs();
    }

    private void IncreaseWonGamesAmount()
    {
        WonGamesAmount++;
        SaveStaticticInPrefs();
    }

    private void IncreaseMovesAmount()
    {
        MovesAmount++;
        SaveStaticticInPrefs();
    }

    private void IncreasePlayedGamesTime(long seconds)
    {
        _timeForAllPlayedGames += seconds;
        SaveStaticticInPrefs();
    }

    private void IncreaseScoreAmount(long score)
    {
        _allScoreAmount += score;
        SaveStaticticInPrefs();
    }

    /// <summary>The sum of the won games' times over the number of games played, truncated.</summary>
    private void GetAverageGameTime()
    {
        if (_playedGamesAmount < 1) return;
        AverageGameTime = _timeForAllPlayedGames / _playedGamesAmount;
        SaveStaticticInPrefs();
    }

    private void GetAverageScore()
    {
        if (_wonGamesAmount < 1) return;
        AverageScoreAmount = _allScoreAmount / _wonGamesAmount;
        SaveStaticticInPrefs();
    }

    /// <summary>Keeps the shorter time; 0 means none yet.</summary>
    private void SetBestWinTime(long value)
    {
        if (_bestGameTime != 0 && _bestGameTime <= value) return;
        BestGameTime = value;
        SaveStaticticInPrefs();
    }

    private void SetBestWinMoves(long value)
    {
        if (_bestGameMoves != 0 && _bestGameMoves <= value) return;
        BestGameMoves = value;
        SaveStaticticInPrefs();
    }

    /// <summary>One more second of play, counted only while the shown rule is the game's rule.</summary>
    private void GameTimer()
    {
        if (CurrentStatisticRule != _cardLogicComponent.CurrentRule) return;
        var now = Scene.Services.WallClock();
        if ((now - _lastTime).TotalSeconds <= _time) return;
        _lastTime = now;
        GameTimeAmount++;
        SaveStaticticInPrefs();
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
