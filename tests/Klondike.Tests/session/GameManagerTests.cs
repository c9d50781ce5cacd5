/*
 * Checks the counters around a game: clock, score, steps, best score, the win screen that sums
 * them up, and the sounds. The static helpers FormatTime and FinalScore are checked with plain
 * numbers. The other tests build a table and move time on with Driver.Step, so a time in them is
 * simulated seconds. The clock runs only from the first CardMove until a win or a new deal, so a
 * test that needs time to count must call CardMove first.
 */
using Klondike.Session;

namespace Klondike.Tests.Session;

public class GameManagerTests
{
    /// <summary>
    /// Whole hours are dropped, not shown: 3725 s is 1 h 2 min 5 s and reads 02:05, and 3600 s
    /// reads 00:00 again.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(599, "09:59")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "00:00")]
    [InlineData(3725, "02:05")]
    public void The_time_label_shows_minutes_and_seconds_of_the_hour(int seconds, string text)
    {
        Assert.Equal(text, GameManager.FormatTime(seconds));
        var f = TableFixture.Create();
        f.Table.GameManager.SetTimeLabel(seconds);
        Assert.Equal(text, f.Table.TimeLabel.Text);
    }

    /// <summary>
    /// The bonus is 600000 / seconds in whole numbers: 600000 / 700 is 857.14 and gives 857, and 50
    /// + 600000 / 800 gives 800. Zero seconds brings no bonus, so 35 stays 35, and from 600001 s on
    /// the quotient truncates to 0.
    /// </summary>
    [Theory]
    [InlineData(50, 800, 800)]
    [InlineData(0, 700, 857)]
    [InlineData(35, 0, 35)]
    [InlineData(0, 600001, 0)]
    [InlineData(10, 1, 600010)]
    public void The_final_score_adds_600000_over_the_seconds_truncated(int score, int seconds, int final)
        => Assert.Equal(final, GameManager.FinalScore(score, seconds));

    [Fact]
    public void The_clock_starts_with_the_first_move_and_takes_30_points_every_30_seconds()
    {
        var f = TableFixture.Create();
        var gm = f.Table.GameManager;
        // Time that passes before the first move must not count.
        f.Driver.Step(3f);
        Assert.Equal(("00:00", false), (f.Table.TimeLabel.Text, gm.IsTimerRunning));

        gm.AddScoreValue(50);
        gm.CardMove();
        Assert.Equal("1", f.Table.StepsLabel.Text);
        // 0.99 s and then 0.02 s bring the clock to 1.01 s, so the label is seen on both sides of
        // the full second.
        f.Driver.Step(0.99f);
        Assert.Equal("00:00", f.Table.TimeLabel.Text);
        f.Driver.Step(0.02f);
        Assert.Equal("00:01", f.Table.TimeLabel.Text);

        // Now at 30.01 s the first penalty has fallen due: 50 - 30 = 20. The second, at 60 s,
        // would give -10, but the score stops at 0.
        f.Driver.Step(29f);
        Assert.Equal(("00:30", 20), (f.Table.TimeLabel.Text, gm.ScoreCount));
        f.Driver.Step(30f);
        Assert.Equal(("01:00", 0, "0"), (f.Table.TimeLabel.Text, gm.ScoreCount, f.Table.ScoreLabel.Text));
        // Points cut off at zero are not owed: 10 added gives 10, where a hidden -10 would give 0.
        gm.AddScoreValue(10);
        Assert.Equal(10, gm.ScoreCount);
    }

    [Fact]
    public void A_deal_resets_the_counters_and_stops_the_clock()
    {
        var f = TableFixture.Create();
        var gm = f.Table.GameManager;
        gm.CardMove();
        gm.AddScoreValue(30);
        f.Driver.Step(5f);
        f.Logic.Shuffle(false);
        Assert.Equal(("00:00", "0", "0", false), (f.Table.TimeLabel.Text, f.Table.StepsLabel.Text, f.Table.ScoreLabel.Text, gm.IsTimerRunning));
        // A clock that had been set to zero but left running would read 00:03 after this step.
        f.Driver.Step(3f);
        Assert.Equal("00:00", f.Table.TimeLabel.Text);
    }

    [Theory]
    [InlineData(500, 400, 500)]
    [InlineData(500, 500, 500)]
    [InlineData(500, 600, 600)]
    [InlineData(null, 0, 0)]
    public void The_best_final_score_is_kept(int? stored, int final, int kept)
    {
        var f = TableFixture.Create();
        if (stored is { } s) f.Prefs.SetInt("WinBestScore", s);
        // No move starts the clock here, so the time is 0, no bonus is added and the final score
        // is just these points.
        f.Table.GameManager.AddScoreValue(final);
        f.Table.GameManager.HasWinGame();
        // The default of -1 tells a stored best score of 0 from none stored, which the null case
        // depends on.
        Assert.Equal(kept, f.Prefs.GetInt("WinBestScore", -1));
    }

    [Fact]
    public void The_win_screen_shows_the_time_label_score_with_bonus_and_moves()
    {
        var f = TableFixture.Create();
        var gm = f.Table.GameManager;
        gm.AddScoreValue(50);
        gm.CardMove();
        f.Driver.Step(800.01f);
        Assert.Equal(800, gm.TimeCount);
        gm.HasWinGame();
        Assert.Equal("YOUR TIME: 13:20", gm._timeWinLabel.Text);
        // ScoreCount is read back because the penalties have worn down the 50 points during 800 s.
        // The bonus is fixed: 600000 / 800 = 750.
        Assert.Equal("YOUR SCORE: " + (gm.ScoreCount + 750), gm._scoreWinLabel.Text);
        Assert.Equal("YOUR MOVES: 1", gm._stepsWinLabel.Text);
        Assert.Equal("win", f.Table.Audio.LastPlayed!.Name);
        Assert.Contains(gm._congratManagerComponent.CongratulationText!.Text, gm._congratManagerComponent.CongratsArray);
        Assert.False(gm.IsTimerRunning);
        f.Driver.Step(2f);
        Assert.Equal(800, gm.TimeCount);
    }

    [Fact]
    public void The_win_screen_new_game_deals_at_once_and_returns_to_the_table_after_the_delay()
    {
        var f = TableFixture.Create();
        var gm = f.Table.GameManager;
        gm.CardMove();
        gm.HasWinGame();
        f.Driver.Step(0.5f);
        f.Driver.Click(TableFixture.At(f.Table.WinNewGameButton.Owner.Rect));
        Assert.Equal(0, gm.StepCount);
        // Of the 52 cards 28 go to the tableau, which leaves 24 in the stock. This is checked
        // before the win screen has gone, so the deal does not wait for it.
        Assert.Equal(24, f.Stock.GetCardNums());
        Assert.Equal("Disappear", f.Table.WinLayer.GetComponent<Klondike.Platform.Animator>()!.LastTrigger);
        f.Driver.Step(0.45f);
        Assert.False(f.Table.WinLayer.ActiveSelf);
        Assert.True(f.Table.CardLayer.ActiveSelf);
    }

    [Theory]
    [InlineData(Klondike.Platform.Key.Enter)]
    [InlineData(Klondike.Platform.Key.N)]
    public void A_key_on_the_win_screen_deals_a_new_game(Klondike.Platform.Key key)
    {
        var f = TableFixture.Create();
        f.Table.GameManager.CardMove();
        f.Table.GameManager.HasWinGame();
        f.Driver.KeyDown(key);
        Assert.Equal(0, f.Table.GameManager.StepCount);
        f.Driver.Step(0.5f);
        Assert.True(f.Table.CardLayer.ActiveSelf);
        Assert.False(f.Table.WinLayer.ActiveSelf);
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_on_again_it_does()
    {
        var f = TableFixture.Create();
        var gm = f.Table.GameManager;
        f.Table.SoundButton.Press();
        Assert.Equal("sound_off", gm._soundSwitch!.ShownSprite!.Name);
        // Read after the button press, so the count covers only what the next two calls do.
        var plays = f.Table.Audio.PlayCount;
        gm.PlayGameAudio(SoundType.AUDIO_TYPE_WIN);
        gm.HasWinGame();
        Assert.Equal(plays, f.Table.Audio.PlayCount);
        f.Table.SoundButton.Press();
        gm.PlayGameAudio(SoundType.AUDIO_TYPE_CANCEL);
        // Exactly one more play than before, so the press that turned the sound on made no sound
        // of its own.
        Assert.Equal(("cancel", plays + 1), (f.Table.Audio.LastPlayed!.Name, f.Table.Audio.PlayCount));
        // A sound type given as a bare 9 is not dropped: the play count goes up and cancel is
        // still the last clip.
        gm.PlayGameAudio((SoundType)9);
        Assert.Equal(("cancel", plays + 2), (f.Table.Audio.LastPlayed!.Name, f.Table.Audio.PlayCount));
    }
}
