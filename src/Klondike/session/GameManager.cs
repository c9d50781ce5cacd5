using System.Collections;
using System.Numerics;
using Klondike.Ads;
using Klondike.Assist;
using Klondike.Cards;
using Klondike.History;
using Klondike.Platform;
using Klondike.Stats;

namespace Klondike.Session;

/// <summary>
/// The game in play: elapsed time, move count and score with their labels, the one-second timer,
/// the sounds and the sound switch, the win flow, the start-up decision and the quit step.
/// Screen handlers are in GameManager.Screens.cs, the reward flows in GameManager.Rewards.cs, the win flow and
/// the sounds in GameManager.Win.cs, the start-up decision in GameManager.Start.cs.
/// </summary>
public sealed partial class GameManager : Component
{
    internal SceneRect? _bottomPanel;
    public SceneObject? AdsBtn;
    internal SceneObject? _adsLayer;
    internal SceneObject? _watchButton;
    internal Label? _adsInfoText;
    internal Label? _adsDidNotLoadText;
    internal Label? _adsClosedTooEarlyText;
    public string NoAdsInfoText = "Watch a short video and get a free HINT!";
    public string GetUndoAdsInfoText = "DO YOU WANNA GET FREE UNDO COUNTS? JUST WATCH REWARD VIDEO!";
    internal CardLogic _cardLogic = null!;
    internal HintManager _hintManager = null!;
    internal CardShirtManager? _shirts;
    internal DemoManager? _demo;
    internal InterVideoAds _interVideoAdsComponent = null!;
    internal AdManager _adManager = null!;
    internal StatisticsController? _statisticsComponent;
    internal CongratulationManager _congratManagerComponent = null!;
    internal UndoPerformer _undoPerformComponent = null!;
    internal TutorialManager _tutorialComponent = null!;
    internal SceneObject? _gameLayer;
    internal SceneObject _winLayer = null!;
    internal SceneObject? _settingLayer;
    internal SceneObject? _ruleLayer;
    internal SceneObject? _keysLayer;
    internal SceneObject? _statisticLayer;
    internal SceneObject? _chooserLayer;
    internal ParticleSystem? _winBurst;
    internal Label? _dealCodeLabel;
    internal Label? _dealCodeMessage;
    internal Label? _winDealCodeLabel;
    internal DealCodeEntry? _dealCodeEntry;
    internal WinnableDealer? _winnableDealer;
    internal SceneObject? _exitLayer;
    internal SceneObject? _continueLayer;
    internal Label _timeLabel = null!;
    internal Label _scoreLabel = null!;
    internal Label _stepsLabel = null!;
    internal Label _timeWinLabel = null!;
    internal Label _scoreWinLabel = null!;
    internal Label _stepsWinLabel = null!;
    internal AudioClip? _cycleClip;
    internal AudioClip? _winClip;
    internal AudioClip? _cancelClip;
    internal AudioClip? _rotateClip;
    internal Sprite? _soundSpriteOn;
    internal Sprite? _soundSpriteOff;
    internal Image? _soundSwitch;
    internal Toggle? _oneDrawRuleToggle;
    internal Toggle? _threeDrawRuleToggle;
    public bool UseLoadLastGameOption;
    private readonly string _bestScoreKey = "WinBestScore";
    private int _timeCount;
    private int _stepCount;
    private int _scoreCount;
    private RoutineHandle? _timerHandle;
    internal RewardAdsType _currentAdsType = RewardAdsType.None;
    private bool _soundEnable;
    private bool _isWon;
    private const string SoundKey = "SoundEnable";

    /// <summary>How many stars burst over the win screen.</summary>
    public const int WinBurstCount = 260;

    public int TimeCount => _timeCount;
    public int StepCount => _stepCount;
    public int ScoreCount => _scoreCount;
    public bool IsTimerRunning => _timerHandle is { IsRunning: true };
    public bool SoundEnable => _soundEnable;

    /// <summary>The game in play was won: its win screen shows, nothing of it is left to save.</summary>
    public bool IsWon => _isWon;

    private AudioSource? Audio => Owner.GetComponent<AudioSource>();

    private StatisticsController? Statistics => _statisticsComponent;

    public override void Awake() => InitializeGame();

    public override void Start()
    {
        UpdateSoundSwitchImg();
        InitGameState();
    }

    public override void OnEnable() => _adManager.OnRewardedAdRewardedEvent += OnRewardedAdRewarded;

    public override void OnDisable() => _adManager.OnRewardedAdRewardedEvent -= OnRewardedAdRewarded;

    public override void OnDestroy()
    {
        _adManager.OnRewardedAdRewardedEvent -= OnRewardedAdRewarded;
        _interVideoAdsComponent.RewardAction -= OnRewardActionState;
        _oneDrawRuleToggle?.RemoveAllListeners();
        _threeDrawRuleToggle?.RemoveAllListeners();
    }

    private void InitializeGame()
    {
        // Sound on, unless the player switched it off in an earlier run.
        _soundEnable = Scene.Services.Stored.ReadFlag(SoundKey, true);
        _interVideoAdsComponent.RewardAction += OnRewardActionState;
        _oneDrawRuleToggle?.AddListener(on => { if (on) ChangeRuleType(DeckRule.ONE_RULE); });
        _threeDrawRuleToggle?.AddListener(on => { if (on) ChangeRuleType(DeckRule.THREE_RULE); });
    }

    /// <summary>
    /// Every new deal, whoever asks for it: the cards dealt (a new order, or the same one again), time, moves
    /// and score back to 0, the undo history emptied.
    /// </summary>
    public void Deal(bool replay)
    {
        // With winnable deals only, a random deal is one the solver proved winnable.
        if (!replay && _winnableDealer is { IsOn: true })
        {
            _cardLogic.InitSpecificCardNums(_winnableDealer.TakeNow(_cardLogic.CurrentRule));
            replay = true;
        }
        _isWon = false;
        _cardLogic.Shuffle(replay);
    }

    /// <summary>
    /// The session follows the table's report: a deal sets time, moves and score back to 0; a move or a stock
    /// click counts, ends the game when every card is home, scores and sounds; an undo counts too; after
    /// either the stored game is brought up to date. A drop no pile takes plays the cancel sound.
    /// </summary>
    public void Follow(CardLogic table, UndoPerformer history)
    {
        _cardLogic = table;
        _undoPerformComponent = history;
        table.StepCarriedOut += OnTableStep;
        table.DropRefused += () => PlayGameAudio(SoundType.AUDIO_TYPE_CANCEL);
        history.AllowanceSpent += OnClickGetUndoAdsBtn;
    }

    private void OnTableStep(TableStep step)
    {
        switch (step.Kind)
        {
            case StepKind.Deal:
                InitMenuView(false);
                return;
            case StepKind.Undo:
                CardMove();
                SaveAsPlayed();
                return;
            case StepKind.Redo:
                // A redo counts as an undo does; the step it brings back may be the one that won.
                CardMove();
                if (_cardLogic.AreFoundationsFull) HasWinGame();
                SaveAsPlayed();
                return;
            case StepKind.Load:
                return;
        }
        CardMove();
        if (_cardLogic.AreFoundationsFull) HasWinGame();
        // The step that wins leaves the win sound playing in full.
        if (step.To?.Type == DeckType.DECK_TYPE_ACE)
        {
            AddScoreValue(Public.SCORE_MOVE_TO_ACE);
            if (!_isWon) PlayGameAudio(SoundType.AUDIO_TYPE_CYCLE);
        }
        else if (!_isWon)
        {
            PlayGameAudio(SoundType.AUDIO_TYPE_ROTATE);
        }
        SaveAsPlayed();
    }

    /// <summary>Deals the given order (a preset from the command line) in place of the start-up's random deal.</summary>
    public void DealPreset(int[] order)
    {
        _cardLogic.InitSpecificCardNums(order);
        Deal(replay: true);
    }

    /// <summary>
    /// After every step and every undo the stored game is brought up to date, so that a kill or a power cut loses
    /// at most the step in flight. A new deal is stored with its first move (the game it replaced, counted as
    /// given up, is deleted at the deal). A won game is not kept.
    /// </summary>
    public void SaveAsPlayed()
    {
        if (_isWon || !_cardLogic.IsTableDealt) return;
        _undoPerformComponent.SaveAsPlayed(_timeCount, _stepCount, _scoreCount);
    }

    /// <summary>
    /// A game left unfinished for a new deal counts as given up in the streak and the recent games, and from then on
    /// is no stored game: both in one write, so that no crash can leave it counted and still offered.
    /// </summary>
    private void RecordGivenUpGame()
    {
        if (_isWon || _stepCount <= 0 || !_cardLogic.IsTableDealt) return;
        Scene.Preferences.WriteTogether(() =>
        {
            Statistics?.RecordFinishedGame(false, _timeCount, _stepCount);
            _undoPerformComponent.DeleteLastGame();
        });
    }

    public void InitSettingBtns()
    {
        if (_interVideoAdsComponent.IsHasKeyNoAds()) AdsBtn?.SetActive(false);
    }

    public void InitMenuView(bool isLoadGame)
    {
        var saved = _undoPerformComponent.StatesData;
        _timeCount = isLoadGame ? saved.Time : 0;
        SetTimeLabel(_timeCount);
        _stepCount = isLoadGame ? saved.Steps : 0;
        _stepsLabel.Text = _stepCount.ToString();
        _scoreCount = isLoadGame ? saved.Score : 0;
        _scoreLabel.Text = _scoreCount.ToString();
        StopGameTimer();
    }

    /// <summary>Continues the stored game: the table from its newest snapshot, its time, moves and score.</summary>
    public void LoadGame()
    {
        InitSettingBtns();
        _cardLogic.InitCardLogic();
        _isWon = false;
        if (!_undoPerformComponent.LoadGame())
        {
            // The stored game could not be read after all: deal rather than leave an empty table.
            Deal(replay: false);
            InitMenuView(false);
            return;
        }
        // The continued game keeps its own draw rule; the statistics follow it.
        Statistics?.InitRuleToggle(_cardLogic.CurrentRule);
        InitMenuView(true);
    }

    /// <summary>Counts one move and starts the timer if it is not running.</summary>
    public void CardMove()
    {
        // The count stops where the saved-game check stops accepting it, so the game never refuses its own save.
        if (_stepCount < SavedGameCheck.MaxCounter) _stepCount++;
        _stepsLabel.Text = _stepCount.ToString();
        if (_stepCount >= 1 && _timerHandle == null) _timerHandle = StartRoutine(GameTimer());
    }

    /// <summary>Adds to the score, which never goes below 0.</summary>
    public void AddScoreValue(int value)
    {
        _scoreCount += value;
        if (_scoreCount < 0) _scoreCount = 0;
        _scoreLabel.Text = _scoreCount.ToString();
    }

    public void StopGameTimer()
    {
        if (_timerHandle == null) return;
        StopRoutine(_timerHandle);
        _timerHandle = null;
    }

    private IEnumerator GameTimer()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (_timeCount >= SavedGameCheck.MaxCounter) continue;
            _timeCount++;
            if (_timeCount % 30 == 0) AddScoreValue(Public.SCORE_OVER_THIRTY_SECONDS_DECREASE);
            SetTimeLabel(_timeCount);
        }
    }

    public void SetTimeLabel(int seconds) => _timeLabel.Text = FormatTime(seconds);

    /// <summary>Minutes and seconds of the hour, "MM:SS"; whole hours are dropped.</summary>
    public static string FormatTime(int seconds)
    {
        var minutes = seconds % 3600 / 60;
        var secs = seconds % 60;
        return string.Format("{0,2}:{1,2}", minutes.ToString().PadLeft(2, '0'), secs.ToString().PadLeft(2, '0'));
    }

    public void InitializeBottomPanel(float offset)
    {
        // The banner only lifts the bar: across the width it stays where the table's layout put it.
        if (_bottomPanel != null) _bottomPanel.AnchoredPosition = new Vector2(_bottomPanel.AnchoredPosition.X, offset);
    }

    /// <summary>The application quits: one more snapshot of the table, then the unfinished game is stored.</summary>
    public override void OnApplicationQuit()
    {
        // Only a table in play is saved: not one never dealt (the continue dialog still asking, or its
        // continuation under way), and not a won game. The stored game is then left as it is.
        if (_isWon || !_cardLogic.IsTableDealt) return;
        _undoPerformComponent.WriteUndoState();
        _undoPerformComponent.SaveGame(_timeCount, _stepCount, _scoreCount);
    }
}
