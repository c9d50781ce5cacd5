/*
 * Plays the reward flows through the buttons a player would press: an offer opens, a video runs on
 * the local network, and the reward is granted or the offer returns with a reason. Ready makes a
 * table with a chosen number of hints and steps until the videos are loaded; AssertOffer checks
 * the open offer. Two close buttons take part: AdCloseButton ends the advertisement,
 * AdsCloseButton leaves the offer.
 */
using Klondike.Ads;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Ads;

/// <summary>The reward flows end to end: the offer, the video on the local network, the reward or the reason.</summary>
public class RewardFlowTests
{
    private const string NoConsentNeeded = """{"enableConsent":false}""";

    private static (TableFixture F, LocalAdNetwork Network) Ready(int hints, LocalAdNetworkSettings? network = null, TableOptions? options = null)
    {
        var prefs = ClosedTutorial();
        // Set before the table is built, so that the game starts with this allowance.
        prefs.SetInt("availableHintCount", hints);
        var (f, local) = AdManagerTests.WithAds(NoConsentNeeded, prefs, network, options);
        // One second passes the usual 0.5 s load delay; a test that wants an unloaded video gives
        // a longer delay.
        f.Driver.Step(1f);
        return (f, local);
    }

    /// <summary>
    /// Clicks at the button's place instead of calling its action, so whatever lies in front of the
    /// button counts as it does for a player.
    /// </summary>
    private static void Press(TableFixture f, Button b) => f.Driver.Click(At(b.Owner.Rect));

    /// <summary>The offer as the player sees it: the table gone, the text, the labels, the watch button.</summary>
    private static void AssertOffer(TableFixture f, string text)
    {
        var gm = f.Table.GameManager;
        Assert.True(f.Table.AdsLayer.ActiveSelf);
        Assert.False(f.Table.CardLayer.ActiveSelf);
        Assert.Equal(text, gm._adsInfoText!.Text);
        // Exactly one of the three texts may be enabled: the offer, the loading failure or the
        // early close.
        Assert.Equal((true, false, false), (gm._adsInfoText.Enabled, gm._adsDidNotLoadText!.Enabled, gm._adsClosedTooEarlyText!.Enabled));
        Assert.True(f.Table.WatchButton.Owner.ActiveSelf);
        // Nothing behind the offer plays: a stock click and the undo key change nothing.
        var table = f.Snapshot();
        f.Driver.Click(At(f.Stock));
        f.Driver.KeyDown(Key.U);
        Assert.Equal(table, f.Snapshot());
    }

    [Fact]
    public void With_no_hint_left_a_watched_video_closes_the_offer_and_grants_exactly_one_hint()
    {
        var (f, network) = Ready(hints: 0);
        Press(f, f.Table.HintButton);
        AssertOffer(f, "Watch a short video and get a free HINT!");
        Press(f, f.Table.WatchButton);
        Assert.Equal(AdType.RewardedVideo, network.Showing);
        Assert.True(f.Table.AdOverlayLayer.ActiveSelf);
        // The video lasts 3 s, so the reward is due after this step, while the advertisement is
        // still open.
        f.Driver.Step(3.1f);
        f.Driver.Step(0.5f);
        // The default of -1 keeps a missing key from passing for a count. The same check after the
        // close shows that closing grants no second hint.
        Assert.Equal(1, f.Prefs.GetInt("availableHintCount", -1));
        Assert.Equal("1", f.Table.HintCountLabel.Text);
        Press(f, f.Table.AdCloseButton);
        f.Driver.Step(0.5f);
        Assert.False(f.Table.AdOverlayLayer.ActiveSelf);
        Assert.False(f.Table.AdsLayer.ActiveSelf);
        Assert.True(f.Table.CardLayer.ActiveSelf);
        Assert.Equal(1, f.Prefs.GetInt("availableHintCount", -1));
    }

    [Fact]
    public void With_the_undos_spent_the_refill_offer_refills_them_to_the_default()
    {
        var (f, network) = Ready(hints: 5, options: new TableOptions { IsCountable = true, DefaultUndoCounts = 2 });
        // Three draws against two undos leave a move to take back, so the third press of the
        // button meets a spent allowance and not an empty history.
        for (var i = 0; i < 3; i++) f.Driver.Click(At(f.Stock));
        for (var i = 0; i < 2; i++) Press(f, f.Table.UndoButton);
        Assert.Equal(0, f.Table.UndoPerformer.AvailableUndoCounts);
        Press(f, f.Table.UndoButton);
        AssertOffer(f, "DO YOU WANNA GET FREE UNDO COUNTS? JUST WATCH REWARD VIDEO!");
        Press(f, f.Table.WatchButton);
        // Past the 3 s of the video, so closing it now counts as watched and the allowance returns
        // to DefaultUndoCounts, here 2.
        f.Driver.Step(3.6f);
        Press(f, f.Table.AdCloseButton);
        f.Driver.Step(0.5f);
        Assert.Equal(2, f.Table.UndoPerformer.AvailableUndoCounts);
        Assert.True(f.Table.CardLayer.ActiveSelf);
    }

    /// <summary>
    /// Three different failures share the did-not-load text; only closing early has a text of its
    /// own.
    /// </summary>
    public static TheoryData<string, bool, bool> Outcomes => new()
    {
        // what; did-not-load label; closed-too-early label
        { "closed early", false, true },
        { "failed to show", true, false },
        { "failed to load", true, false },
        { "not loaded yet", true, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_video_closed_early_or_failing_brings_the_offer_back_with_its_reason_and_no_watch_button(string what, bool didNotLoad, bool tooEarly)
    {
        var settings = new LocalAdNetworkSettings
        {
            loadDelaySeconds = what == "not loaded yet" ? 30f : 0.5f,
            rewardedSeconds = 3,
            failRewardedShow = what == "failed to show",
            failRewardedLoad = what == "failed to load",
        };
        var (f, network) = Ready(hints: 0, settings);
        Press(f, f.Table.HintButton);
        Press(f, f.Table.WatchButton);
        if (what == "closed early")
        {
            // One of the 3 seconds has run. A rewarded video may be closed at this point, at the
            // price of the reward, whereas an interstitial ignores an early close.
            f.Driver.Step(1f);
            Press(f, f.Table.AdCloseButton);
        }
        // The offer comes back in two stages: it is first sent away with the Disappear trigger,
        // seen after 0.2 s, and stands there again with its reason 0.3 s later.
        f.Driver.Step(0.2f);
        Assert.Equal("Disappear", f.Table.AdsLayer.GetComponent<Animator>()!.LastTrigger);
        f.Driver.Step(0.3f);
        var gm = f.Table.GameManager;
        Assert.True(f.Table.AdsLayer.ActiveSelf, what);
        Assert.Equal((false, didNotLoad, tooEarly), (gm._adsInfoText!.Enabled, gm._adsDidNotLoadText!.Enabled, gm._adsClosedTooEarlyText!.Enabled));
        Assert.False(f.Table.WatchButton.Owner.ActiveSelf);
        Assert.False(f.Table.CardLayer.ActiveSelf);
        Assert.Equal(0, f.Prefs.GetInt("availableHintCount", -1));
        // The way out without a video: the offer closes, the cards return and the hint count has
        // stayed at 0.
        Press(f, f.Table.AdsCloseButton);
        f.Driver.Step(0.5f);
        Assert.True(f.Table.CardLayer.ActiveSelf);
        Assert.Equal(AdType.None, network.Showing);
    }

    [Fact]
    public void The_no_ads_button_opens_the_offer_and_its_watch_button_does_nothing()
    {
        var (f, network) = Ready(hints: 5);
        Press(f, f.Table.SettingsButton);
        Press(f, f.Table.NoAdsButton);
        f.Driver.Step(0.1f);
        Assert.Equal(RewardAdsType.NoAds, f.Table.GameManager._currentAdsType);
        // This offer shows the same text as the one for hints, so _currentAdsType is what tells
        // them apart.
        AssertOffer(f, "Watch a short video and get a free HINT!");
        Press(f, f.Table.WatchButton);
        // Four seconds would cover a whole rewarded video, so a late start or a late reward would
        // show in the checks below.
        f.Driver.Step(4f);
        Assert.Equal(AdType.None, network.Showing);
        Assert.False(f.Prefs.HasKey("NoAds"));
        Assert.Equal(5, f.Prefs.GetInt("availableHintCount", -1));
    }

    [Fact]
    public void A_deal_from_the_dialog_shows_a_loaded_interstitial_and_play_goes_on_after_it()
    {
        var (f, network) = Ready(hints: 5);
        Press(f, f.Table.NewGameButton);
        Press(f, f.Table.RandomButton);
        Assert.Equal(AdType.Interstitial, network.Showing);
        // Half a second lets the new deal settle before the snapshot, which is then compared
        // across a click on the stock.
        f.Driver.Step(0.5f);
        // Behind the advertisement the new deal is made; nothing behind it takes a click.
        var table = f.Snapshot();
        f.Driver.Click(At(f.Stock));
        Assert.Equal(table, f.Snapshot());
        // Together with the 0.5 s before, this passes the interstitial's 2 s; an earlier press on
        // the close button would be ignored.
        f.Driver.Step(2f);
        Press(f, f.Table.AdCloseButton);
        Assert.Equal(AdType.None, network.Showing);
        f.Driver.Click(At(f.Stock));
        Assert.Equal(1, f.Waste.GetCardNums());
    }
}
