using System.Globalization;
using Klondike.Composition;
using Klondike.Platform;
using Klondike.Stats;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Stats;

/// <summary>
/// The playing time of the statistics record grows by a second for every second of running, however the frames
/// fall: many short ones, or one long one after the window's loop slept at rest.
/// </summary>
public class PlayingTimeTests
{
    private const string One = "STATISTICS_ONE_DECK_RULE";

    private static long Recorded(TableFixture f) => long.Parse(f.Prefs.GetString(One, "0").Split('/')[0], CultureInfo.InvariantCulture);

    public static TheoryData<string, string, string[], long> Waits => new()
    {
        // what; done first; the waits ("step": frames of the driver, "rest": the loop asleep, then one frame); seconds counted
        { "a fresh deal left alone", "", ["step 10"], 10 },
        { "a fresh deal, the loop asleep until one late frame", "", ["rest 10"], 10 },
        { "a sleep longer than a frame's fixed steps catch up", "", ["rest 600"], 600 },
        { "the new-game dialog left open", "new game", ["step 5"], 5 },
        { "play, the loop woken only by the clock's second", "move", Enumerable.Repeat("rest 1", 12).ToArray(), 12 },
        { "irregular steps and sleeps", "", ["step 0.75", "rest 2.625", "step 0.125", "rest 3.5", "step 1"], 8 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Every_whole_second_of_running_is_counted_once(string what, string first, string[] waits, long counted)
    {
        var f = Create(new TableOptions { IsCountable = false });
        if (first == "new game")
        {
            f.Driver.Click(At(f.Table.NewGameButton.Owner.Rect));
            f.Driver.Step(0.5f);
            Assert.True(f.Table.GameLayer.ActiveSelf, what);
        }
        if (first == "move")
        {
            f.Driver.Click(At(f.Stock));
            Assert.True(f.Table.GameManager.IsTimerRunning, what);
        }
        var before = Recorded(f);
        var waited = 0.0;
        foreach (var wait in waits)
        {
            var seconds = float.Parse(wait.Split(' ')[1], CultureInfo.InvariantCulture);
            if (wait.StartsWith("rest", StringComparison.Ordinal)) f.Driver.Rest(seconds);
            else f.Driver.Step(seconds);
            waited += seconds;
            // Never ahead of the time that passed (the setup's part of a second included): no second twice.
            Assert.True(Recorded(f) - before <= (long)waited + 1, what);
        }
        Assert.True(counted == Recorded(f) - before, $"{what}: {Recorded(f) - before}");
        Assert.Equal(StatisticsController.ConvertLongToTimeFormat(Recorded(f)), f.Table.Statistics.GameTimeAmountText!.Text);
    }

    [Fact]
    public void A_second_not_yet_whole_waits_for_the_next_and_is_never_dropped()
    {
        var f = Create(new TableOptions());
        var before = Recorded(f);
        for (var i = 0; i < 5; i++) f.Driver.Rest(0.625f);
        Assert.Equal(3, Recorded(f) - before);
        // The eighth of a second left over and the next seven make the fourth.
        f.Driver.Rest(0.875f);
        Assert.Equal(4, Recorded(f) - before);
    }

    [Fact]
    public void Quitting_after_a_sleep_with_no_frame_counts_the_sleep()
    {
        var now = new DateTime(2026, 12, 24, 20, 0, 0);
        var f = Create(new TableOptions(), ClosedTutorial(), start: false);
        f.Scene.Services.WallClock = () => now;
        f.Driver.Step();
        var before = Recorded(f);
        now = now.AddSeconds(10.5);
        f.Scene.Quit();
        Assert.Equal(10, Recorded(f) - before);
    }

    [Fact]
    public void A_clock_put_back_an_hour_neither_stops_the_count_nor_loses_what_was_still_to_count()
    {
        var now = new DateTime(2026, 10, 25, 2, 59, 0);
        var f = Create(new TableOptions(), ClosedTutorial(), start: false);
        f.Scene.Services.WallClock = () => now;
        f.Driver.Step();
        var before = Recorded(f);
        now = now.AddSeconds(30);
        // The next fixed step counts the 30 seconds at once.
        f.Driver.Step(0.1f);
        Assert.Equal(30, Recorded(f) - before);
        now = now.AddHours(-1);
        f.Driver.Step(1f);
        Assert.Equal(30, Recorded(f) - before);
        now = now.AddSeconds(5);
        f.Driver.Step(1f);
        Assert.Equal(35, Recorded(f) - before);
    }

    [Fact]
    public void At_rest_nothing_falls_due_and_the_statistics_screen_ticks_its_figure_only_while_it_shows()
    {
        var prefs = ClosedTutorial();
        prefs.SetInt("WinnableLine", 0);
        var f = Create(new TableOptions(), prefs);
        // Once the start-up's one-off work is done, a fresh deal left alone wakes nothing: its seconds are counted
        // when the loop next wakes.
        for (var i = 0; i < 30 && f.Scene.Routines.NextDueTime != null; i++) f.Driver.Step(1f);
        Assert.Null(f.Scene.Routines.NextDueTime);

        f.Table.SettingsButton.Press();
        f.Driver.Step(0.5f);
        f.Table.StatisticsButton.Press();
        f.Driver.Step(1f);
        Assert.True(f.Table.StatisticLayer.ActiveSelf);
        Assert.NotNull(f.Scene.Routines.NextDueTime);
        var label = f.Table.Statistics.GameTimeAmountText!;
        var shown = label.Text;
        var before = Recorded(f);
        f.Driver.Rest(1f);
        Assert.Equal(before + 1, Recorded(f));
        Assert.NotEqual(shown, label.Text);

        f.Table.StatisticCloseButton.Press();
        f.Driver.Step(0.5f);
        f.Table.SettingCloseButton.Press();
        f.Driver.Step(1f);
        Assert.False(f.Table.StatisticLayer.ActiveSelf);
        Assert.Null(f.Scene.Routines.NextDueTime);
    }
}
