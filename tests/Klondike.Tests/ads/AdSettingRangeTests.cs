/*
 * Checks that numbers out of range in the advertising records are replaced by defaults when
 * AdRecords.Read loads them, with one log line for each, and that numbers in range pass silently.
 * The last test builds its settings in code, so they skip that reading, and shows that the running
 * network still limits the length of an interstitial.
 */
using Klondike.Ads;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Ads;

/// <summary>Numbers of the advertising settings files outside their sensible ranges, as a careless edit leaves them.</summary>
public class AdSettingRangeTests
{
    /// <summary>
    /// A bad number falls back to the field's default and is not moved to the nearest limit: -3
    /// seconds becomes 5, not 0. Zero is a valid load delay.
    /// </summary>
    public static TheoryData<string, string, float> LocalNetwork => new()
    {
        // field; value in the file; value in force
        { "interstitialSeconds", "1e12", 5f },
        { "interstitialSeconds", "-3", 5f },
        { "rewardedSeconds", "-1", 8f },
        { "rewardedSeconds", "86400", 8f },
        { "loadDelaySeconds", "1e12", 1.5f },
        { "loadDelaySeconds", "-0.5", 1.5f },
        { "interstitialSeconds", "30", 30f },
        { "loadDelaySeconds", "0", 0f },
    };

    [Theory]
    [MemberData(nameof(LocalNetwork))]
    public void A_local_network_number_out_of_range_gets_its_default_with_a_log_line(string field, string value, float inForce)
    {
        var resources = new Resources();
        // The value goes in without quotes, so 1e12 is read as a JSON number and fails on its
        // range, not on its type.
        resources.RegisterRecordText("LocalAdNetworkSettings", $$"""{"{{field}}":{{value}}}""");
        var log = new DebugLog();
        var settings = AdRecords.Read<LocalAdNetworkSettings>(resources, "LocalAdNetworkSettings", log)!;
        var read = field switch
        {
            "interstitialSeconds" => settings.interstitialSeconds,
            "rewardedSeconds" => settings.rewardedSeconds,
            _ => settings.loadDelaySeconds,
        };
        Assert.Equal(inForce, read);
        var inRange = value is "30" or "0";
        // The space after the field name ends the match, and the count of 1 also rules out a
        // repeated line.
        Assert.Equal(inRange ? 0 : 1, log.Lines.Count(l => l.StartsWith($"Settings record LocalAdNetworkSettings: {field} ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The default spacing is 0, so a bad value leaves no waiting time between interstitials.
    /// </summary>
    [Theory]
    [InlineData("-60", 0)]
    [InlineData("100000", 0)]
    [InlineData("600", 600)]
    public void A_spacing_of_interstitials_out_of_range_gets_its_default_with_a_log_line(string value, int inForce)
    {
        var resources = new Resources();
        resources.RegisterRecordText("AdSettings", $$"""{"delayBetweenIngerstitials":{{value}}}""");
        var log = new DebugLog();
        var settings = AdRecords.Read<AdSettings>(resources, "AdSettings", log)!;
        Assert.Equal(inForce, settings.delayBetweenIngerstitials);
        Assert.Equal(value == "600" ? 0 : 1, log.Lines.Count(l => l.Contains("delayBetweenIngerstitials", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_interstitial_of_settings_made_unchecked_can_still_be_closed_after_its_longest_sensible_length()
    {
        var (f, network) = AdManagerTests.WithAds("""{"enableConsent":false}""", network: new LocalAdNetworkSettings { loadDelaySeconds = 0.5f, interstitialSeconds = 1e12f });
        f.Driver.Step(1f);
        // Dealing through the new game dialog is what brings up the interstitial.
        f.Driver.Click(At(f.Table.NewGameButton.Owner.Rect));
        f.Driver.Click(At(f.Table.RandomButton.Owner.Rect));
        Assert.Equal(AdType.Interstitial, network.Showing);
        f.Driver.Step(0.1f);
        var countdown = f.Table.AdOverlayLayer.Children.Single(c => c.Name == "AdCountdown").GetComponent<Label>()!;
        // The settings ask for 1e12 seconds, yet the countdown begins at 30, so the limit is
        // applied by the network itself.
        Assert.Equal("You can close this in 30 s", countdown.Text);
        // Thirty-one steps of 1 s take the advertisement past its 30 s.
        for (var i = 0; i < 31; i++) f.Driver.Step(1f);
        Assert.True(network.CanClose);
        f.Driver.Click(At(f.Table.AdCloseButton.Owner.Rect));
        Assert.Equal(AdType.None, network.Showing);
    }
}
