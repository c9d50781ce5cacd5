using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.History;

/// <summary>
/// The unfinished game, written whole under "LastGameKey" at quit and read back when the player continues.
/// The stored text is outside input: anything that does not read as a record of this table counts as
/// no record, with a log line, and neither the table nor the stored text is touched.
/// </summary>
public sealed partial class UndoPerformer
{
    private JsonTypeInfo<UndoData>? _recordType;
    private TableReferences? _references;
    private SavedGameWriter? _writer;

    private (string Text, UndoData Record)? _lastRead;

    private TableReferences References => _references ??= new TableReferences(_cardLogicComponent);

    private SavedGameWriter Writer => _writer ??= new SavedGameWriter(References);

    // The writer of the saving thread: a buffer of its own, fed only snapshot texts made on the game's thread.
    private SavedGameWriter? _behindWriter;
    private int _storedRule = -1;

    /// <summary>
    /// Brings the stored game up to date after a step, off the frame's path: the history as it stands and the
    /// table now, as the quit would write them. The game's thread only takes the snapshot of the table and copies
    /// the counters; the snapshot's text, the record and its write are made on the saving thread, where the store
    /// has one, the newest request winning. (The snapshot records and the table's card and pile numbering, built
    /// with the first snapshot, are never changed afterwards, so that thread reads nothing the game writes.)
    /// </summary>
    public void SaveAsPlayed(int time, int steps, int score)
    {
        _ = References.IndexOf(_cardLogicComponent.CardsArray[0]);
        var now = new UndoStates(_cardLogicComponent.AllDeckArray, _cardLogicComponent.CardsArray);
        var states = new List<UndoStates>(StatesData.States.Count + 1);
        states.AddRange(StatesData.States);
        states.Add(now);
        var record = new UndoData
        {
            IsCountable = IsCountable,
            AvailableUndoCounts = _availableUndoCounts,
            Time = time,
            Steps = steps,
            Score = score,
            States = states,
            CardsNums = (int[])_cardLogicComponent.CardNumberArray.Clone(),
        };
        var writer = _behindWriter ??= new SavedGameWriter(References);
        var prefs = Scene.Preferences;
        StoreRule(prefs);
        prefs.SetStringUtf8Later(_lastGameKey, () => writer.Write(record));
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

    public void SaveGame(int time, int steps, int score)
    {
        StatesData.IsCountable = IsCountable;
        StatesData.AvailableUndoCounts = _availableUndoCounts;
        StatesData.Time = time;
        StatesData.Steps = steps;
        StatesData.Score = score;
        StatesData.CardsNums = _cardLogicComponent.CardNumberArray;
        Scene.Preferences.SetStringUtf8(_lastGameKey, Writer.Write(StatesData));
        // The record has no place for the draw rule: it is kept beside it.
        StoreRule(Scene.Preferences);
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
        record.States.RemoveAt(record.States.Count - 1);
        // Every snapshot gets its text now, once, so that saving as the game is played only joins texts.
        foreach (var state in record.States) state.CachedJson ??= Writer.StateText(state);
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
        var stored = prefs.GetInt(LastGameRuleKey, -1);
        if (stored is not ((int)DeckRule.ONE_RULE or (int)DeckRule.THREE_RULE))
        {
            Scene.Log.Warning($"Saved game: its draw rule {stored} is no rule of this game; it continues under {_cardLogicComponent.CurrentRule}");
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

    public void DeleteLastGame()
    {
        Scene.Preferences.DeleteKey(_lastGameKey);
        Scene.Preferences.DeleteKey(LastGameRuleKey);
    }

    /// <summary>Reads and checks the stored text; logs why when it is no usable record.</summary>
    internal bool TryReadStoredGame(out UndoData record)
    {
        record = null!;
        var prefs = Scene.Preferences;
        if (!prefs.HasKey(_lastGameKey)) return false;
        var text = prefs.GetString(_lastGameKey, "");
        if (_lastRead is { } last && ReferenceEquals(last.Text, text))
        {
            // Start-up asks whether there is a game, then loads it: the same text is read once.
            record = last.Record;
            return true;
        }
        if (!RecordJson.TryDeserialize(text, RecordType, out var read, out var reason) || read == null)
        {
            if (text.Length > 0) Scene.Log.Warning($"Saved game ignored: {reason}; {SetAside(text)}");
            return false;
        }
        var problem = SavedGameCheck.Check(read, _cardLogicComponent, DefaultUndoCounts);
        if (problem != null)
        {
            Scene.Log.Warning($"Saved game ignored: {problem}; {SetAside(text)}");
            return false;
        }
        var dropped = SavedGameCheck.DropBrokenHistory(read, _cardLogicComponent);
        if (dropped > 0) Scene.Log.Warning($"Saved game: {dropped} older snapshots that are not a valid table were dropped from its undo history");
        record = read;
        _lastRead = (text, read);
        return true;
    }
}
