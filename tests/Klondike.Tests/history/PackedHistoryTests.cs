using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Klondike.Composition;
using Klondike.History;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.History;

/// <summary>
/// The history keeps its snapshots packed and the stored game's own text is read straight into that form: the
/// record written again is the stored one byte for byte, an undo after a continue lays the table out exactly as it
/// was, and any text other than the game's own is still read (and refused) by the record contract.
/// </summary>
public class PackedHistoryTests
{
    private static MemoryPreferences ClosedTutorial()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        return prefs;
    }

    /// <summary>
    /// Every field of every card, pile by pile, as the table holds it: what an exact restore brings back. (The place
    /// among the scene's children is left out: a new run's scene numbers its children its own way.)
    /// </summary>
    private static string Exact(TableFixture f)
    {
        var logic = f.Logic;
        return string.Join(" | ", logic.AllDeckArray.Select(d => string.Join(",", d.CardsArray.Select(c =>
            $"{Array.IndexOf(logic.CardsArray, c)}:{c.CardType}/{c.CardNumber}/{c.Number}/{c.CardStatus}/{c.CardColor}/{c.IsDraggable}/{c.IndexZ}/"
            + $"{Array.IndexOf(logic.AllDeckArray, c.Deck)}@{c.Owner.LocalPosition}"))));
    }

    /// <summary>A game of <paramref name="clicks"/> stock clicks, the table before each kept, then quit.</summary>
    private static (MemoryPreferences Prefs, List<string> Before, string Now) PlayAndQuit(int clicks)
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { IsCountable = false }, prefs, seed: 31);
        var before = new List<string>();
        for (var i = 0; i < clicks; i++)
        {
            before.Add(Exact(f));
            f.Driver.Click(At(f.Stock));
            f.Driver.Step(1f);
        }
        var now = Exact(f);
        f.Scene.Quit();
        return (prefs, before, now);
    }

    private static TableFixture Continue(MemoryPreferences prefs)
    {
        var next = Create(new TableOptions { IsCountable = false }, prefs, seed: 99);
        Assert.True(next.Table.ContinueLayer.ActiveSelf);
        next.Driver.Click(At(next.Table.ContinueYesButton.Owner.Rect));
        next.Driver.Step(0.5f);
        return next;
    }

    public static TheoryData<int> Lengths => new() { 1, 5, 30 };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void The_stored_text_reads_packed_and_writes_back_byte_for_byte_as_the_contract_reads_it(int clicks)
    {
        var (prefs, _, _) = PlayAndQuit(clicks);
        var text = prefs.GetStringUtf8("LastGameKey")!;
        var next = Create(new TableOptions { IsCountable = false }, prefs, seed: 3, start: false);
        var writer = new SavedGameWriter(new TableReferences(next.Logic));

        var packed = SavedGameReader.TryRead(text, next.Logic);
        Assert.NotNull(packed);
        Assert.Equal(clicks + 1, packed.States.Count);
        Assert.All(packed.States, s => Assert.NotNull(s.Packed));
        Assert.Equal(Encoding.UTF8.GetString(text), Encoding.UTF8.GetString(writer.Write(packed).Span));

        // The records a packed snapshot makes are the ones the contract reads: the same text again.
        var read = JsonSerializer.Deserialize(text, next.Table.UndoPerformer.RecordType)!;
        Assert.All(read.States, s => Assert.Null(s.Packed));
        Assert.Equal(Encoding.UTF8.GetString(text), Encoding.UTF8.GetString(writer.Write(read).Span));
        var unpacked = new UndoData { States = packed.States.ConvertAll(s => new UndoStates { DecksRecord = s.DecksRecord }), CardsNums = packed.CardsNums };
        (unpacked.IsCountable, unpacked.AvailableUndoCounts, unpacked.Score, unpacked.Steps, unpacked.Time) =
            (packed.IsCountable, packed.AvailableUndoCounts, packed.Score, packed.Steps, packed.Time);
        Assert.Equal(Encoding.UTF8.GetString(text), Encoding.UTF8.GetString(writer.Write(unpacked).Span));
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_continued_game_quit_again_stores_the_same_text_and_every_undo_restores_the_table_exactly(int clicks)
    {
        var (prefs, before, now) = PlayAndQuit(clicks);
        var stored = prefs.GetString("LastGameKey");

        var next = Continue(prefs);
        Assert.Equal(now, Exact(next));
        Assert.All(next.Table.UndoPerformer.StatesData.States, s => Assert.NotNull(s.Packed));
        next.Scene.Quit();
        // The counters and the history come back byte for byte; the newest snapshot is the table the quit took
        // (whose places among the scene's children are the new run's).
        var again = prefs.GetString("LastGameKey");
        static string History(string text) => text[..text.LastIndexOf("{\"DecksRecord\"", StringComparison.Ordinal)];
        Assert.Equal(History(stored), History(again));

        var undone = Continue(prefs);
        for (var i = clicks - 1; i >= 0; i--)
        {
            undone.Table.UndoPerformer.Undo();
            undone.Driver.Step(1f);
            Assert.Equal(before[i], Exact(undone));
        }
        Assert.Empty(undone.Table.UndoPerformer.StatesData.States);
    }

    private static Func<string, string> Edit(Action<JsonObject> change) => text =>
    {
        var root = JsonNode.Parse(text)!.AsObject();
        change(root);
        return root.ToJsonString();
    };

    // Text the game never writes but the contract takes: it is still continued, through the contract.
    public static TheoryData<string, Func<string, string>> OtherText => new()
    {
        { "the counters after the snapshots", Edit(r => { var t = r["Time"]!; r.Remove("Time"); r["Time"] = t.DeepClone(); }) },
        {
            "a position with y first", Edit(r =>
            {
                var p = r["States"]!.AsArray()[^1]!["DecksRecord"]!.AsArray()[12]!["CardsRecord"]!.AsArray()[0]!["Position"]!.AsObject();
                var x = p["x"]!.DeepClone();
                p.Remove("x");
                p["x"] = x;
            })
        },
    };

    [Theory]
    [MemberData(nameof(OtherText))]
    public void Text_other_than_the_games_own_is_read_by_the_contract_with_the_same_table(string _, Func<string, string> edit)
    {
        var (prefs, _, now) = PlayAndQuit(4);
        var text = edit(prefs.GetString("LastGameKey"));
        prefs.SetString("LastGameKey", text);
        var probe = Create(new TableOptions { IsCountable = false }, ClosedTutorial(), seed: 3, start: false);
        Assert.Null(SavedGameReader.TryRead(Encoding.UTF8.GetBytes(text), probe.Logic));

        var next = Continue(prefs);
        Assert.Equal(now, Exact(next));
        Assert.Equal(4, next.Table.UndoPerformer.StatesData.States.Count);
        Assert.DoesNotContain(next.Log.Lines, l => l.Contains("ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_snapshot_of_the_table_is_packed_and_writes_the_text_its_records_write()
    {
        var f = Create(new TableOptions { IsCountable = false }, ClosedTutorial(), seed: 12);
        for (var i = 0; i < 3; i++) f.Driver.Click(At(f.Stock));
        f.Driver.Step(1f);
        var live = new UndoStates(f.Logic.AllDeckArray, f.Logic.CardsArray);
        Assert.NotNull(live.Packed);
        var writer = new SavedGameWriter(new TableReferences(f.Logic));
        var records = new UndoStates { DecksRecord = live.DecksRecord };
        Assert.Equal(Encoding.UTF8.GetString(writer.StateText(records)), Encoding.UTF8.GetString(writer.StateText(live)));
        // Each read makes the records afresh: a change to one read is no change to the snapshot.
        live.DecksRecord[12].Cards.Clear();
        Assert.Equal(writer.StateText(records), writer.StateText(live));
    }
}
