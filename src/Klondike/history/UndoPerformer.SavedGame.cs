using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.History;

/// <summary>
/// The unfinished game, stored under "LastGameKey" as it is played and read back when the player continues: the
/// record, and after it a journal of the steps saved since it was last written whole (SavedGameJournal.cs), which a
/// read folds in. The stored text is outside input: anything that does not read as a record of this table counts as
/// no record, with a log line, and neither the table nor the stored text is touched.
/// </summary>
public sealed partial class UndoPerformer
{
    private JsonTypeInfo<UndoData>? _recordType;
    private TableReferences? _references;
    private SavedGameWriter? _writer;

    // The record read at start-up, with the store's version of the key it was read from.
    private (long Version, UndoData Record)? _lastRead;

    private TableReferences References => _references ??= new TableReferences(_cardLogicComponent);

    private SavedGameWriter Writer => _writer ??= new SavedGameWriter(References);

    // What the saving thread knows of the stored record; a new one whenever the game's thread writes or deletes it.
    private JournalSaver? _saver;
    private int _storedRule = -1;
    // The record with its journal folded in, as the start-up's read made it: what the continue writes.
    private (UndoData Record, ReadOnlyMemory<byte> Text)? _foldedAtRead;

    /// <summary>
    /// Brings the stored game up to date after a step, off the frame's path: the history as it stands and the
    /// table now, as the quit would write them. The game's thread only takes the snapshot of the table and copies
    /// the counters; what the step changed is found, written as a journal entry and committed on the saving
    /// thread, where the store has one, the newest request winning. (Snapshots are never changed once taken, and
    /// the history's chain is immutable, so that thread reads nothing the game writes.)
    /// </summary>
    public void SaveAsPlayed(int time, int steps, int score)
    {
        var now = new UndoStates(_cardLogicComponent.AllDeckArray, _cardLogicComponent.CardsArray);
        Store(new HistoryNode(now, Head), time, steps, score, fold: false);
    }

    private void Store(HistoryNode last, int time, int steps, int score, bool fold)
    {
        // The card and pile numbering is built here, on the game's thread, before the saving thread reads it.
        _ = References.IndexOf(_cardLogicComponent.CardsArray[0]);
        var counters = new SavedCounters(IsCountable, _availableUndoCounts, score, steps, time);
        var request = new JournalSaver.Request(last, counters, (int[])_cardLogicComponent.CardNumberArray.Clone(), fold);
        var saver = _saver ??= new JournalSaver(References, Scene.Log);
        var prefs = Scene.Preferences;
        StoreRule(prefs);
        prefs.JournalLater(_lastGameKey, store => saver.Write(store, request));
    }

    private void StoreRule(IPreferences prefs)
    {
        var rule = (int)_cardLogicComponent.CurrentRule;
        if (rule == _storedRule && prefs.HasKey(LastGameRuleKey)) return;
        prefs.SetInt(LastGameRuleKey, rule);
        _storedRule = rule;
    }

    /// <summary>The contract of the record, bound to this table's cards and piles.</summary>
    internal JsonTypeInfo<UndoData> RecordType
    {
        get
        {
            if (_recordType != null) return _recordType;
            var options = new JsonSerializerOptions(HistoryJsonContext.Default.Options);
            options.Converters.Add(References);
            _recordType = new HistoryJsonContext(options).UndoData;
            return _recordType;
        }
    }

    /// <summary>
    /// The quit's save: the history as it stands (its newest snapshot the table at quitting) and the counters, with
    /// the journal folded into the record. Written on the saving thread; the store's Save waits for it.
    /// </summary>
    public void SaveGame(int time, int steps, int score)
    {
        StatesData.IsCountable = IsCountable;
        StatesData.AvailableUndoCounts = _availableUndoCounts;
        StatesData.Time = time;
        StatesData.Steps = steps;
        StatesData.Score = score;
        StatesData.CardsNums = _cardLogicComponent.CardNumberArray;
        if (Head is not { } last) return;
        Store(last, time, steps, score, fold: true);
    }

    /// <summary>Whether a stored game that reads as a valid record with at least one snapshot exists.</summary>
    public bool IsHasGame() => TryReadStoredGame(out var record) && record.States.Count > 0;

    /// <summary>
    /// Rebuilds the table from the stored game's newest snapshot; the rest stays undoable.
    /// Answers false, changing nothing, when there is no usable record.
    /// </summary>
    public bool LoadGame()
    {
        if (!TryReadStoredGame(out var record)) return false;
        // The record read at start-up is taken over as it is; read it afresh next time.
        _lastRead = null;
        StatesData = record;
        if (record.States.Count == 0) return false;
        _cardLogicComponent.InterruptPlay();
        _cardLogicComponent.IsNeedResetPack = false;
        RestoreRule();
        IsCountable = record.IsCountable;
        _availableUndoCounts = record.AvailableUndoCounts;
        InitCardsNumberArray();
        RestoreTable(record.States[^1]);
        // The record as read is what the saving thread starts from. The journal stays as it is, to be folded at the
        // next fold (every so many steps, and at quit): folding a long game means writing its whole text, which the
        // continue has no need to wait on or to hold beside the game.
        var stored = HistoryNode.Of(record.States)!;
        _head = stored.Parent;
        record.States.RemoveAt(record.States.Count - 1);
        var counters = new SavedCounters(record.IsCountable, record.AvailableUndoCounts, record.Score, record.Steps, record.Time);
        // A journal with a damaged entry was folded by the read, leaving the entry out (kept aside): that text is
        // written as it is, so the damaged entry is not read again at the next start.
        var whole = _foldedAtRead is { } folded && ReferenceEquals(folded.Record, record) ? folded.Text : (ReadOnlyMemory<byte>?)null;
        _saver = new JournalSaver(References, Scene.Log, stored, counters, record.CardsNums, whole);
        _foldedAtRead = null;
        Store(stored, record.Time, record.Steps, record.Score, fold: false);
        ActivateUndoButton();
        _cardLogicComponent.ReportStep(StepKind.Load);
        return true;
    }

    /// <summary>The key of the unfinished game's draw rule, kept beside "LastGameKey".</summary>
    public const string LastGameRuleKey = "LastGameRule";

    /// <summary>The continued game plays under the rule it was played under; a stored rule that is none keeps the rule in force.</summary>
    private void RestoreRule()
    {
        var prefs = Scene.Preferences;
        if (!prefs.HasKey(LastGameRuleKey)) return;
        // Text or a number that is no rule gets its own line and is kept aside by the checked reader.
        var stored = Scene.Services.Stored.ReadInt(LastGameRuleKey, (int)DeckRule.ONE_RULE, (int)DeckRule.THREE_RULE, -1);
        if (stored < 0)
        {
            Scene.Log.Warning($"Saved game: its draw rule cannot be used; it continues under {_cardLogicComponent.CurrentRule}");
            return;
        }
        _cardLogicComponent.CurrentRule = (DeckRule)stored;
        _cardLogicComponent.TempRule = (DeckRule)stored;
    }

    /// <summary>The prefix of the keys that keep rejected saved games; the game never deletes them.</summary>
    public const string RejectedKeyPrefix = "LastGameKey.rejected-";

    private const string LatestRejectedKey = "LastGameKey.rejectedLatest";

    /// <summary>
    /// Keeps a stored game that is refused under a key of its own, named with the time of the refusal, so that the
    /// next save of an unfinished game cannot overwrite it. The same text is set aside once.
    /// </summary>
    private string SetAside(string text)
    {
        var prefs = Scene.Preferences;
        var latest = prefs.GetString(LatestRejectedKey, "");
        if (latest.Length > 0 && prefs.HasKey(latest) && prefs.GetString(latest, "") == text) return $"it was kept under {latest} already";
        var stem = RejectedKeyPrefix + Scene.Services.WallClock().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var key = stem;
        for (var n = 2; prefs.HasKey(key); n++) key = stem + "-" + n;
        prefs.SetString(key, text);
        prefs.SetString(LatestRejectedKey, key);
        return $"the stored text is kept under {key}";
    }

    public void InitCardsNumberArray() => _cardLogicComponent.InitSpecificCardNums(StatesData.CardsNums);

    /// <summary>The stored game is no more (won, or given up and counted): its record, its journal and its rule go.</summary>
    public void DeleteLastGame()
    {
        Scene.Preferences.DeleteKey(_lastGameKey);
        Scene.Preferences.DeleteKey(LastGameRuleKey);
        _saver = null;
    }
}
