using System.Text.Json.Nodes;
using Klondike.Composition;
using Klondike.History;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.History;

/// <summary>Stored games that play cannot give, refused and kept aside; counters that stop where the check stops.</summary>
public class TamperedSavedGameTests
{
    private static string Recorded(Action<TableFixture> play)
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions(), prefs, seed: 12);
        play(f);
        f.Scene.Quit();
        return prefs.GetString("LastGameKey");
    }

    private static string Edit(string text, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(text)!.AsObject();
        edit(root);
        return root.ToJsonString();
    }

    private static readonly Lazy<string> Played = new(() => Recorded(f =>
    {
        for (var i = 0; i < 3; i++) f.Driver.Click(At(f.Stock));
    }));

    // Every card on its foundation: a table a game ends on, stored as if it were still to be played.
    private static readonly Lazy<string> Won = new(() =>
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions(), prefs, seed: 12);
        f.Arrange(Enumerable.Range(0, 4).Select(s => (f.Foundation(s), Enumerable.Range(1, 13).Select(r => Id("shcd"[s].ToString(), r)).ToArray(), 0)).ToArray());
        foreach (var card in f.Logic.CardsArray) card.CardStatus = 1;
        f.Table.UndoPerformer.WriteUndoState();
        f.Table.UndoPerformer.SaveGame(100, 60, 600);
        return prefs.GetString("LastGameKey");
    });

    public static TheoryData<string, string, string> Refused => new()
    {
        // what; stored text; the reason in the log
        { "a won table", Won.Value, "its newest snapshot is a won table" },
        { "an empty snapshot list", Edit(Played.Value, r => r["States"] = new JsonArray()), "its snapshot list (States) is empty" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_stored_game_play_cannot_give_is_not_offered_and_its_text_is_kept_aside(string what, string text, string reason)
    {
        var prefs = ClosedTutorial();
        prefs.SetString("LastGameKey", text);
        var f = Create(new TableOptions(), prefs);
        Assert.False(f.Table.ContinueLayer.ActiveSelf, what);
        Assert.Equal(24, f.Stock.GetCardNums());
        var line = Assert.Single(f.Log.Lines, l => l.StartsWith("Saved game ignored: " + reason, StringComparison.Ordinal));
        var aside = prefs.GetString("LastGameKey.rejectedLatest");
        Assert.StartsWith(UndoPerformer.RejectedKeyPrefix, aside);
        Assert.Contains(aside, line);
        Assert.Equal(text, prefs.GetString(aside));
        // The first move of the new deal replaces the stored game; the refused one stays where it was put.
        f.Driver.Click(At(f.Stock));
        f.Scene.Quit();
        Assert.NotEqual(text, prefs.GetString("LastGameKey"));
        Assert.Equal(text, prefs.GetString(aside));
    }

    [Theory]
    [InlineData("Time")]
    [InlineData("Steps")]
    public void A_counter_near_the_limit_stops_at_it_and_the_game_is_offered_again(string counter)
    {
        var prefs = ClosedTutorial();
        prefs.SetString("LastGameKey", Edit(Played.Value, r => r[counter] = SavedGameCheck.MaxCounter - 1));
        var f = Create(new TableOptions(), prefs);
        f.Driver.Click(At(f.Table.ContinueYesButton.Owner.Rect));
        f.Driver.Step(0.5f);
        // Two moves, and the timer runs for more than two seconds.
        f.Driver.Click(At(f.Stock));
        f.Driver.Click(At(f.Stock));
        for (var i = 0; i < 25; i++) f.Driver.Step(0.1f);
        f.Scene.Quit();
        var stored = JsonNode.Parse(prefs.GetString("LastGameKey"))!;
        Assert.Equal(SavedGameCheck.MaxCounter, stored[counter]!.GetValue<int>());

        var next = Create(new TableOptions(), prefs);
        Assert.True(next.Table.ContinueLayer.ActiveSelf, string.Join(" | ", next.Log.Lines));
        Assert.DoesNotContain(next.Log.Lines, l => l.Contains("ignored", StringComparison.Ordinal));
    }
}
