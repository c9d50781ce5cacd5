/*
 * Plays a short game in one table, moves only its saved string into an empty store and starts
 * again from that store. The test then follows the start-up as far as its case says: quitting at
 * either layer must leave the saved string as it was, and continuing must bring back the same
 * table. The cases share one path, so a later case also passes the checks of the earlier ones.
 */
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Session;

/// <summary>A store that holds a kept game but no FirstPlay (an older version's): the tutorial, then the game offered.</summary>
public class FirstStartKeptGameTests
{
    private static (MemoryPreferences Prefs, string Stored, string Table) KeptGameWithoutFirstPlay()
    {
        var played = ClosedTutorial();
        var first = Create(new TableOptions { IsCountable = false }, played);
        for (var i = 0; i < 3; i++) first.Driver.Click(At(first.Stock));
        // Taken from the live table before quitting, to be compared later with the table restored
        // from the string.
        var table = first.Snapshot();
        first.Scene.Quit();
        var prefs = new MemoryPreferences();
        // Just this key is carried over. Handing on the whole store would bring the closed
        // tutorial with it, and the first layer would not come up.
        prefs.SetString("LastGameKey", played.GetString("LastGameKey"));
        return (prefs, played.GetString("LastGameKey"), table);
    }

    [Theory]
    [InlineData("quit under the tutorial")]
    [InlineData("quit under the offer")]
    [InlineData("continued")]
    public void The_tutorial_comes_first_then_the_kept_game_is_offered_and_never_overwritten_by_a_deal(string how)
    {
        var (prefs, stored, table) = KeptGameWithoutFirstPlay();
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        f.Driver.Step(0.2f);
        // One start-up layer at a time: the tutorial, over a table nobody dealt.
        Assert.True(f.Table.TutorialLayer.ActiveSelf);
        Assert.False(f.Table.ContinueLayer.ActiveSelf);
        Assert.False(f.Logic.IsTableDealt);
        if (how == "quit under the tutorial")
        {
            f.Scene.Quit();
            Assert.Equal(stored, prefs.GetString("LastGameKey"));
            return;
        }
        f.Driver.Click(At(f.Table.TutorialCloseButton.Owner.Rect));
        f.Driver.Step(0.5f);
        Assert.True(f.Table.ContinueLayer.ActiveSelf);
        if (how == "quit under the offer")
        {
            f.Scene.Quit();
            Assert.Equal(stored, prefs.GetString("LastGameKey"));
            return;
        }
        f.Driver.Click(At(f.Table.ContinueYesButton.Owner.Rect));
        f.Driver.Step(0.5f);
        Assert.Equal(table, f.Snapshot());
        // Three clicks on the stock made three steps, and the counter has to return together with
        // the cards.
        Assert.Equal(3, f.Table.GameManager.StepCount);
        // The tutorial was closed: the next start offers at once.
        f.Scene.Quit();
        var next = Create(new TableOptions { IsCountable = false }, prefs);
        Assert.True(next.Table.ContinueLayer.ActiveSelf);
    }
}
