/*
 * Checks how the ad manager settles consent, picks an adapter from its settings record, spaces
 * interstitials and passes the network's reports on as its own events. WithAds builds the table,
 * except where the record itself must be absent or broken: it registers the settings texts and
 * plugs in a LocalAdNetwork. Loading and showing take time there, so a test moves them on by
 * stepping the driver. Handlers that must hear the start are added between building with start
 * false and the first Step.
 */
using Klondike.Ads;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Ads;

public class AdManagerTests
{
    /// <summary>
    /// The key delayBetweenIngerstitials must match the settings member letter for letter: a record
    /// with an unknown key counts as unreadable and switches advertising off.
    /// </summary>
    private const string Shipped = """{"enableConsent":true,"consentSelection":"RequiredAll","adsEnabled":true,"selectedAdNetwork":"Mediation","delayBetweenIngerstitials":60}""";

    /// <summary>A table with advertising set by the given records and a local network.</summary>
    public static (TableFixture F, LocalAdNetwork Network) WithAds(string adSettings, MemoryPreferences? prefs = null, LocalAdNetworkSettings? network = null, TableOptions? options = null, bool start = true)
    {
        // Tests lean on these lengths: a step of 1 s passes the load delay, 2 s an interstitial
        // and 3 s a rewarded video.
        var local = new LocalAdNetwork(network ?? new LocalAdNetworkSettings { loadDelaySeconds = 0.5f, interstitialSeconds = 2, rewardedSeconds = 3 });
        // With start false the caller gets the table before its first step. Passing the
        // preferences of an earlier table carries its stored consent over.
        var f = Create(options ?? new TableOptions { IsCountable = false }, prefs ?? ClosedTutorial(), start: start, services: s =>
        {
            s.Resources.RegisterRecordText("AdSettings", adSettings);
            s.Resources.RegisterRecordText("AdNetworkSettings/MediationAdsSettings", """{"appId_android":"key-from-settings"}""");
            s.Resources.RegisterRecordText("AdNetworkSettings/AltMediationAdsSettings", "{}");
            s.AdNetwork = local;
        });
        return (f, local);
    }

    /// <summary>
    /// An empty stored consent means that no key was written; 1/0 means verified but not allowed.
    /// The last two rows tell the adapter from the network: DirectNetwork gets no adapter, while
    /// AltMediation gets one and still leaves the local network unstarted.
    /// </summary>
    public static TheoryData<string, string, bool, bool, string, bool> Starts => new()
    {
        // what; settings; waits for consent; adapter attached; stored consent; network started
        { "consent required, first run", Shipped, true, false, "", false },
        { "consent disabled", """{"enableConsent":false}""", false, true, "1/0", true },
        { "consent not required", """{"consentSelection":"NotRequired"}""", false, true, "1/0", true },
        { "advertising disabled", """{"enableConsent":false,"adsEnabled":false}""", false, false, "1/0", false },
        { "the direct network", """{"enableConsent":false,"selectedAdNetwork":"DirectNetwork"}""", false, false, "1/0", false },
        { "the other mediation", """{"enableConsent":false,"selectedAdNetwork":"AltMediation"}""", false, true, "1/0", false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_start_settles_consent_and_attaches_the_adapter_the_settings_choose(string what, string settings, bool waits, bool attached, string consent, bool started)
    {
        var verified = new List<(bool, bool)>();
        void Hear(bool v, bool a) => verified.Add((v, a));
        var (f, network) = WithAds(settings, start: false);
        var manager = f.Table.Ads;
        // Consent that needs no question is settled during the first step, and the event with it,
        // so a handler added later would miss it.
        manager.OnConsentVerifiedEvent += Hear;
        f.Driver.Step();
        Assert.True(waits == manager.IsWaitingForConsent, what);
        Assert.Equal(waits, f.Table.ConsentLayer.ActiveSelf);
        Assert.Equal(attached, manager.adBehaviour != null);
        var stored = f.Prefs.HasKey("consentVerified") ? $"{f.Prefs.GetInt("consentVerified")}/{f.Prefs.GetInt("consentAllowed")}" : "";
        Assert.Equal(consent, stored);
        // Comparing the whole list also proves that the event came exactly once.
        if (consent.Length > 0) Assert.Equal([(true, false)], verified);
        f.Driver.Step(0.15f);
        Assert.Equal(started, network.IsInitialised);
        if (started) Assert.Equal("key-from-settings", network.AppKey);
        // Without an adapter every operation is a no-op and the queries answer false.
        if (!attached)
        {
            // Two seconds are well past the 0.5 s load delay, so a false answer cannot come from a
            // video that is still loading.
            f.Driver.Step(2f);
            Assert.False(manager.IsInterstitialAvailable());
            Assert.False(manager.IsRewardedAvailable());
            manager.ShowInterstitial();
            manager.ShowRewardedWithTag("Hints");
            Assert.Equal(AdType.None, network.Showing);
        }
    }

    [Fact]
    public void An_answer_to_the_consent_question_attaches_the_adapter_at_once_and_is_never_asked_again()
    {
        var (f, network) = WithAds(Shipped);
        var manager = f.Table.Ads;
        f.Driver.Click(At(f.Table.ConsentYesButton.Owner.Rect));
        // Preferences and adapter are checked before the test steps again, which is what "at once"
        // means here. The change of layers and the network's start get another 0.5 s.
        Assert.Equal((1, 1), (f.Prefs.GetInt("consentVerified"), f.Prefs.GetInt("consentAllowed")));
        Assert.IsType<MediationAdManager>(manager.adBehaviour);
        f.Driver.Step(0.5f);
        Assert.False(f.Table.ConsentLayer.ActiveSelf);
        Assert.True(f.Table.CardLayer.ActiveSelf);
        Assert.True(network.IsInitialised);

        // The settings still demand consent; only the 1/1 in the shared preferences keeps the
        // question away.
        var (again, _) = WithAds(Shipped, f.Prefs);
        Assert.False(again.Table.ConsentLayer.ActiveSelf);
        Assert.NotNull(again.Table.Ads.adBehaviour);
    }

    /// <summary>
    /// With the last interstitial at 100 and a spacing of 60, the limit is 160 and belongs to the
    /// allowed side: 159.9 is refused, 160 shows.
    /// </summary>
    [Theory]
    [InlineData(159.9f, false)]
    [InlineData(160f, true)]
    public void Interstitials_keep_their_spacing_from_the_close_of_the_last(float at, bool shown)
    {
        var (f, network) = WithAds("""{"enableConsent":false,"delayBetweenIngerstitials":60}""");
        var manager = f.Table.Ads;
        f.Driver.Step(1f);
        // Asserted first so that a refusal below can only come from the spacing, not from a
        // missing video.
        Assert.True(manager.IsInterstitialAvailable());
        manager.lastInterstitialShownTime = 100f;
        // Ticks by the difference, so the clock stands at the absolute time under test however
        // long the start took.
        f.Scene.Tick(at - f.Scene.Clock.Time);
        manager.ShowInterstitial();
        Assert.Equal(shown ? AdType.Interstitial : AdType.None, network.Showing);
    }

    [Fact]
    public void The_first_interstitial_is_never_held_back_and_its_close_is_stamped_before_anyone_hears_of_it()
    {
        var (f, network) = WithAds("""{"enableConsent":false,"delayBetweenIngerstitials":60}""");
        var manager = f.Table.Ads;
        f.Driver.Step(1f);
        // Only about a second has been stepped, far less than the spacing of 60, so this shows
        // that having no earlier interstitial lifts the wait.
        manager.ShowInterstitial();
        Assert.Equal(AdType.Interstitial, network.Showing);
        // Starts at -1 so that a handler never called fails the test. The handler reads the field
        // while the event is being raised, so it sees the closing time only if the manager wrote
        // it first.
        var stamped = -1f;
        void Closed() => stamped = manager.lastInterstitialShownTime;
        manager.OnInterstitialClosedEvent += Closed;
        // This close comes before the 2 s are over and is ignored; the same call works after 2.1
        // s.
        network.Close();
        Assert.Equal(AdType.Interstitial, network.Showing);
        f.Driver.Step(2.1f);
        network.Close();
        Assert.Equal(f.Scene.Clock.Time, stamped);
    }

    [Fact]
    public void A_rewarded_request_stores_its_tag_even_when_rewarded_videos_are_off()
    {
        var (f, network) = WithAds("""{"enableConsent":false,"rewardedAdsEnabled":false}""");
        var manager = f.Table.Ads;
        f.Driver.Step(1f);
        manager.ShowRewardedWithTag("Hints");
        // The tag is written whether or not a video follows, so a stored tag is no sign that one
        // is playing.
        Assert.Equal("Hints", manager.rewardedVideoTag);
        Assert.Equal(AdType.None, network.Showing);
        Assert.False(manager.IsRewardedAvailable());
    }

    /// <summary>
    /// The rows fix some uneven rules: the reward comes before the close, a failed interstitial
    /// load has an empty reason, a failed rewarded load raises no event and is only logged, and a
    /// rewarded video that fails to show is reported through OnRewardedLoadFailedEvent.
    /// </summary>
    public static TheoryData<string, string, string> Reports => new()
    {
        // network settings; what happens; the events heard, in order
        { "", "interstitial", "interstitial loaded, interstitial shown, interstitial closed" },
        { "", "rewarded", "rewarded loaded, rewarded shown, rewarded Hints, rewarded closed" },
        { "failInterstitialLoad", "nothing", "interstitial failed ()" },
        { "failRewardedLoad", "nothing", "" },
        { "failRewardedShow", "rewarded", "rewarded loaded, rewarded failed (fail)" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void The_adapter_passes_the_networks_reports_on_as_the_managers_events(string fail, string play, string heard)
    {
        var settings = new LocalAdNetworkSettings
        {
            loadDelaySeconds = 0.5f, interstitialSeconds = 1, rewardedSeconds = 1,
            failInterstitialLoad = fail == "failInterstitialLoad", failRewardedLoad = fail == "failRewardedLoad", failRewardedShow = fail == "failRewardedShow",
        };
        var events = new List<string>();
        Action il = () => events.Add("interstitial loaded"), ish = () => events.Add("interstitial shown"), ic = () => events.Add("interstitial closed");
        Action<string> ifl = r => events.Add($"interstitial failed ({r})");
        Action rl = () => events.Add("rewarded loaded"), rs = () => events.Add("rewarded shown"), rc = () => events.Add("rewarded closed");
        Action<string> rr = t => events.Add("rewarded " + t), rf = r => events.Add($"rewarded failed ({r})");
        var (f, network) = WithAds("""{"enableConsent":false}""", network: settings, start: false);
        var manager = f.Table.Ads;
        manager.OnInterstitialLoadedEvent += il; manager.OnInterstitialShownEvent += ish; manager.OnInterstitialClosedEvent += ic; manager.OnInterstitialLoadFailedEvent += ifl;
        manager.OnRewardedLoadedEvent += rl; manager.OnRewardedShownEvent += rs; manager.OnRewardedClosedEvent += rc; manager.OnRewardedAdRewardedEvent += rr; manager.OnRewardedLoadFailedEvent += rf;
        // The first step runs the start with all handlers attached; the second passes the load
        // delay, so the load reports are listed before anything is shown.
        f.Driver.Step();
        f.Driver.Step(1f);
        // Both kinds load at the start, so reports of the kind not played are removed. When
        // nothing is played both stay, and kind makes the choice below.
        events.RemoveAll(e => play == "interstitial" ? e.StartsWith("rewarded") : play == "rewarded" && e.StartsWith("interstitial"));
        if (play == "interstitial")
        {
            manager.ShowInterstitial();
            f.Driver.Step(1.2f);
            network.Close();
        }
        else if (play == "rewarded")
        {
            manager.ShowRewardedWithTag("Hints");
            f.Driver.Step(1.2f);
            network.Close();
        }
        var kind = play != "nothing" ? play : fail.Contains("Interstitial") ? "interstitial" : "rewarded";
        // Splitting an empty text would still give one part, hence the separate 0. One event is
        // taken even then, so an unexpected failure report reaches the comparison with the empty
        // text.
        var expected = heard.Length == 0 ? 0 : heard.Split(", ").Length;
        // Later loads (the network loads again after a close or a failure) are not part of the story.
        var relevant = events.Where(e => e.StartsWith(kind)).Take(Math.Max(expected, 1));
        if (expected == 0) relevant = relevant.Where(e => !e.EndsWith("loaded"));
        Assert.Equal(heard, string.Join(", ", relevant));
        if (fail == "failInterstitialLoad") Assert.True(f.Log.Contains("Failed to load interstitail"));
        if (fail == "failRewardedLoad") Assert.True(f.Log.Contains("Failed to load rewarded"));
    }

    [Theory]
    [InlineData(null, "Settings record AdSettings is missing")]
    [InlineData("{ not json", "Settings record AdSettings cannot be read")]
    [InlineData("""{"adsEnabled":true,"cheat":1}""", "Settings record AdSettings cannot be read")]
    public void A_missing_or_unreadable_settings_record_switches_advertising_off_with_a_line(string? record, string line)
    {
        // WithAds would register a settings record in every case, so the table is created directly
        // and null leaves the record out. The third row is valid JSON: one unknown key makes the
        // whole record unreadable.
        var f = Create(new TableOptions(), ClosedTutorial(), services: s =>
        {
            if (record != null) s.Resources.RegisterRecordText("AdSettings", record);
            s.AdNetwork = new LocalAdNetwork(new LocalAdNetworkSettings());
        });
        Assert.True(f.Log.Contains(line));
        Assert.True(f.Log.Contains("Advertising is switched off"));
        Assert.Null(f.Table.Ads.adBehaviour);
        Assert.False(f.Table.ConsentLayer.ActiveSelf);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_start_deletes_the_no_ads_key()
    {
        var prefs = ClosedTutorial();
        prefs.SetInt("NoAds", 1);
        var (f, _) = WithAds("""{"enableConsent":false}""", prefs);
        Assert.False(prefs.HasKey("NoAds"));
        var first = f.Table.Ads;
        var obj = f.Scene.Create("SecondManager");
        // Add still returns the component, although by then it is destroyed and its object is out
        // of the scene's tree.
        var second = f.Scene.Add<AdManager>(obj);
        Assert.Same(first, f.Scene.Single<AdManager>());
        Assert.True(second.IsDestroyed);
        Assert.Null(obj.Parent);
    }
}
