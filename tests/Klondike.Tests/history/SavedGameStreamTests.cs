using System.Text;
using System.Text.Json.Nodes;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.History;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.History;

/// <summary>
/// The stored game streamed from the store a block at a time, its snapshots split at their first bytes and read side
/// by side, most of them matched against the writer's own layout: a shortcut of the one-pass reader, so every record
/// it makes must be the one that reader makes from the whole text, and any text it does not take is left to that reader.
/// </summary>
public class SavedGameStreamTests
{
    /// <summary>The stored text of a game of <paramref name="clicks"/> stock clicks and a move or two, and a table to read it on.</summary>
    private static (byte[] Text, CardLogic Table) Stored(int clicks)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        var f = Create(new TableOptions { IsCountable = true }, prefs, seed: 31);
        for (var i = 0; i < clicks; i++)
        {
            f.Driver.Click(At(f.Stock));
            f.Driver.Step(1f);
        }
        f.Scene.Quit();
        var next = Create(new TableOptions { IsCountable = true }, prefs, seed: 5, start: false);
        return (prefs.GetStringUtf8("LastGameKey")!, next.Logic);
    }

    /// <summary>The stored text and journal a game of clicks and undos leaves when it is killed, and a table to read them on.</summary>
    private static (byte[] Text, List<byte[]> Journal, CardLogic Table) Killed(int clicks)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        var f = Create(new TableOptions { IsCountable = true, DefaultUndoCounts = 5 }, prefs, seed: 31);
        for (var i = 0; i < clicks; i++)
        {
            if (i % 4 == 3) f.Table.UndoPerformer.Undo();
            else f.Driver.Click(At(f.Stock));
            f.Driver.Step(1f);
        }
        var next = Create(new TableOptions { IsCountable = true }, prefs, seed: 5, start: false);
        return (prefs.GetStringUtf8("LastGameKey")!, prefs.GetJournal("LastGameKey").ToList(), next.Logic);
    }

    private static UndoData? StreamedFolded(byte[] text, List<byte[]> journal, CardLogic table) =>
        SavedGameStream.TryReadFolded(new MemoryStream(text, writable: false), journal, table);

    [Fact]
    public void A_journal_streams_in_as_the_one_pass_reader_folds_it_and_every_entry_of_the_game_s_takes_the_quick_way()
    {
        var (text, journal, table) = Killed(14);
        Assert.NotEmpty(journal);
        var whole = OnePassFold.Read(text, journal, table);
        Assert.NotNull(whole);
        Assert.Equal(Describe(whole), Describe(StreamedFolded(text, journal, table)));
        var piles = new Deck?[CardLogic.PileCount];
        for (var i = 0; i < piles.Length; i++) piles[i] = table.PileAt(i);
        var builder = new SnapshotBuilder(table.CardsArray, piles);
        Assert.All(journal, e => Assert.NotNull(builder.ReadCompactEntry(e)));
    }

    [Fact]
    public void Damaged_journal_entries_never_fold_into_a_record_the_one_pass_reader_would_not()
    {
        var (text, journal, table) = Killed(10);
        var random = new Random(23);
        const string Bytes = "0123456789-.eE+,:{}[]\" nulltruefalse";
        var taken = 0;
        for (var round = 0; round < 300; round++)
        {
            var edited = journal.ConvertAll(e => (byte[])e.Clone());
            var entry = edited[random.Next(edited.Count)];
            for (var k = random.Next(1, 3); k > 0; k--) entry[random.Next(entry.Length)] = (byte)Bytes[random.Next(Bytes.Length)];
            var streamed = StreamedFolded(text, edited, table);
            if (streamed == null) continue;
            taken++;
            Assert.Equal(Describe(OnePassFold.Read(text, edited, table)), Describe(streamed));
        }
        Assert.True(taken > 0);
    }

    private static string Describe(UndoData? record) => record == null ? "no record" :
        $"{record.IsCountable} {record.AvailableUndoCounts} {record.Score} {record.Steps} {record.Time} [{string.Join(",", record.CardsNums)}] "
        + string.Join(" / ", record.States.Select(s => string.Join(",", s.Packed!.Data.ToArray())));

    private static UndoData? Streamed(byte[] text, CardLogic table, int block = 4 << 20) =>
        SavedGameStream.TryRead(new MemoryStream(text, writable: false), table, block);

    public static TheoryData<int, int> Blocks => new()
    {
        // Smaller than a snapshot (the block grows), a couple of snapshots (each block leaves one to the next), all of it.
        { 12, 1000 },
        { 12, 20_000 },
        { 40, 4 << 20 },
        { 0, 64 },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void The_game_s_own_text_streams_into_the_record_the_one_pass_reader_makes(int clicks, int block)
    {
        var (text, table) = Stored(clicks);
        var whole = SavedGameReader.TryRead(text, table);
        Assert.NotNull(whole);
        Assert.Equal(clicks + 1, whole.States.Count);
        Assert.Equal(Describe(whole), Describe(Streamed(text, table, block)));
    }

    private static string Spaced(string text) => JsonNode.Parse(text)!.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });

    public static TheoryData<string, Func<string, string>> OtherTexts => new()
    {
        { "spaced out", Spaced },
        { "spaced between snapshots", t => t.Replace("},{\"DecksRecord\"", "} ,\n {\"DecksRecord\"") },
        { "a snapshot without its comma", t => ReplaceNth(t, "},{\"DecksRecord\"", "}{\"DecksRecord\"", 2) },
        { "a snapshot list that is not closed", t => t.Replace("}],\"CardsNums\"", "},\"CardsNums\"") },
        { "something after the record", t => t + "{}" },
        { "cut short", t => t[..(t.Length * 2 / 3)] },
        { "a snapshot's first bytes inside a pile", t => ReplaceNth(t, "{\"Cards\":[", "{\"DecksRecord\":[{\"Cards\":[", 3) },
        { "a position written as an exponent", t => ReplaceNth(t, "\"x\":", "\"x\":1e1,\"w\":", 4) },
        { "a number with a leading zero", t => ReplaceNth(t, "\"IndexZ\":", "\"IndexZ\":0", 5) },
        { "a card field as text", t => ReplaceNth(t, "\"Number\":", "\"Number\":\"1\",\"n\":", 6) },
        { "no deal order", t => t[..t.LastIndexOf(",\"CardsNums\"", StringComparison.Ordinal)] + "}" },
    };

    private static string ReplaceNth(string text, string find, string with, int n)
    {
        var at = -1;
        for (var i = 0; i < n; i++) at = text.IndexOf(find, at + 1, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the text holds fewer than {n} of {find}");
        return text[..at] + with + text[(at + find.Length)..];
    }

    [Theory]
    [MemberData(nameof(OtherTexts))]
    public void Any_other_text_is_left_to_the_one_pass_reader_or_read_as_it_reads_it(string what, Func<string, string> edit)
    {
        var (text, table) = Stored(8);
        var edited = Encoding.UTF8.GetBytes(edit(Encoding.UTF8.GetString(text)));
        var whole = SavedGameReader.TryRead(edited, table);
        var streamed = Streamed(edited, table, 3000);
        // Taken by the stream only as the whole text's reader takes it.
        if (streamed != null) Assert.Equal(Describe(whole), Describe(streamed));
        // Spaced out, no snapshot begins with the game's own bytes: the whole text's reader takes it on its own.
        if (what != "spaced out") return;
        Assert.NotNull(whole);
        Assert.Null(streamed);
    }

    [Fact]
    public void Damaged_bytes_anywhere_never_make_a_record_the_one_pass_reader_would_not()
    {
        var (text, table) = Stored(6);
        var random = new Random(17);
        const string Bytes = "0123456789-.eE+,:{}[]\" nulltruefalse";
        var taken = 0;
        for (var round = 0; round < 400; round++)
        {
            var edited = (byte[])text.Clone();
            for (var k = random.Next(1, 3); k > 0; k--) edited[random.Next(edited.Length)] = (byte)Bytes[random.Next(Bytes.Length)];
            var streamed = Streamed(edited, table, 5000);
            if (streamed == null) continue;
            taken++;
            Assert.Equal(Describe(SavedGameReader.TryRead(edited, table)), Describe(streamed));
        }
        // Most edits land on a digit and give another table, which both read alike: the comparison was made.
        Assert.True(taken > 0);
    }

    public static TheoryData<string, bool> Numbers => new()
    {
        // The number put in place of a card's first position coordinate, and whether the quick way takes it.
        { "220", true },
        { "487.5", true },
        { "-3.25", true },
        { "1E-05", true },
        { "-0", true },
        { "16777217", true },
        { "3.4028235E+38", true },
        { "3.5E+38", false },
        { "012", false },
        { "1.", false },
        { ".5", false },
        { "-", false },
        { "1e", false },
        { "NaN", false },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_quick_way_reads_a_number_as_the_json_reader_does_or_leaves_it_to_it(string number, bool quick)
    {
        var (text, table) = Stored(0);
        var snapshot = Encoding.UTF8.GetString(text);
        snapshot = snapshot[snapshot.IndexOf("{\"DecksRecord\"", StringComparison.Ordinal)..snapshot.LastIndexOf("],\"CardsNums\"", StringComparison.Ordinal)];
        var edited = Encoding.UTF8.GetBytes(Swap(snapshot, number));
        var piles = new Deck?[CardLogic.PileCount];
        for (var i = 0; i < piles.Length; i++) piles[i] = table.PileAt(i);
        var builder = new SnapshotBuilder(table.CardsArray, piles);
        var compact = builder.ReadCompact(edited, out var length);
        Assert.Equal(quick, compact != null);
        PackedSnapshot? read;
        try
        {
            var reader = new System.Text.Json.Utf8JsonReader(edited);
            read = reader.Read() ? builder.Read(ref reader) : null;
        }
        catch (System.Text.Json.JsonException)
        {
            read = null;
        }
        if (compact == null) return;
        Assert.Equal(edited.Length, length);
        Assert.NotNull(read);
        Assert.Equal(read.Data.ToArray(), compact.Data.ToArray());
    }

    /// <summary>The snapshot with its first card's x coordinate written as <paramref name="number"/>.</summary>
    private static string Swap(string snapshot, string number)
    {
        var at = snapshot.IndexOf("\"x\":", StringComparison.Ordinal) + 4;
        var end = snapshot.IndexOf(',', at);
        return snapshot[..at] + number + snapshot[end..];
    }

    public static TheoryData<int[], int> BrokenOlderSnapshots => new()
    {
        // Where the broken snapshots are in a history of 300 older ones, and how many the check drops.
        { [], 0 },
        { [0], 1 },
        { [5, 250], 251 },
        { [299], 300 },
        { [63, 64, 128], 129 },
        { [1, 2, 3, 200, 100], 201 },
    };

    [Theory]
    [MemberData(nameof(BrokenOlderSnapshots))]
    public void A_long_history_checked_side_by_side_keeps_only_what_follows_its_newest_broken_snapshot(int[] broken, int dropped)
    {
        var (text, table) = Stored(0);
        var good = SavedGameReader.TryRead(text, table)!.States[0].Packed!;
        var piles = new Deck?[CardLogic.PileCount];
        for (var i = 0; i < piles.Length; i++) piles[i] = table.PileAt(i);
        // The stock's bottom card turned face up: no play leaves a table so.
        var data = good.Data.ToArray();
        var stockBottom = good.CardsStart + (Enumerable.Range(0, 12).Sum(good.LengthOf)) * PackedSnapshot.Stride;
        data[stockBottom + PackedSnapshot.CardStatus] = 1;
        var bad = new PackedSnapshot(data, table.CardsArray, piles);
        var states = Enumerable.Range(0, 301).Select(i => new UndoStates(broken.Contains(i) ? bad : good)).ToList();
        var record = new UndoData { States = states, CardsNums = SavedGameReader.TryRead(text, table)!.CardsNums };

        Assert.Equal(dropped, SavedGameCheck.DropBrokenHistory(record, table));
        Assert.Equal(301 - dropped, record.States.Count);
        Assert.All(record.States, s => Assert.Same(good, s.Packed));
    }
}
