using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Session;

/// <summary>
/// Stored values of the wrong kind or out of range, as a hand-edited store holds them: each gets a log line, is
/// kept aside under a key of its own, and the default takes its place on screen.
/// </summary>
public class StoredValueCheckTests
{
    public static TheoryData<string, object, string, string> Tampered => new()
    {
        // key; stored value; what the player sees of it; what the player sees instead
        { "availableHintCount", int.MinValue, "hint label", "5" },
        { "availableHintCount", 1000, "hint label", "5" },
        { "availableHintCount", "three", "hint label", "5" },
        { "SoundEnable", "on", "sound", "True" },
        { "SoundEnable", 2, "sound", "True" },
        { "FourColourDeck", -1, "four colours", "False" },
        { "WinnableLine", "yes", "winnable line", "True" },
        { "CurrentShirt", 12, "card back", "back_blue" },
        { "CurrentBackGround", new string('x', 200), "table background", "green" },
    };

    private static string Seen(TableFixture f, string what) => what switch
    {
        "hint label" => f.Table.HintCountLabel.Text,
        "sound" => f.Table.GameManager.SoundEnable.ToString(),
        "four colours" => f.Scene.Faces.FourColour.ToString(),
        "winnable line" => f.Table.Winnable.IsOn.ToString(),
        "card back" => f.Table.Shirts.ShirtName,
        _ => f.Table.Shirts.BackGroundName,
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_stored_value_of_the_wrong_kind_or_range_is_logged_kept_aside_and_replaced_by_the_default(string key, object stored, string what, string seen)
    {
        var prefs = ClosedTutorial();
        if (stored is int i) prefs.SetInt(key, i);
        else prefs.SetString(key, (string)stored);
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        f.Driver.Step(0.2f);
        Assert.Equal(seen, Seen(f, what));

        var line = Assert.Single(f.Log.Lines, l => l.StartsWith($"Stored value '{key}'", StringComparison.Ordinal));
        const string marker = "kept it aside as '";
        var at = line.IndexOf(marker, StringComparison.Ordinal);
        Assert.True(at > 0, line);
        var aside = line[(at + marker.Length)..line.IndexOf('\'', at + marker.Length)];
        Assert.StartsWith(key + ".rejected-", aside);
        if (stored is int n) Assert.Equal(n, prefs.GetInt(aside, n == 0 ? 1 : 0));
        else Assert.Equal(stored, prefs.GetString(aside));

        // The value kept aside outlives the game's own writes of the key.
        f.Scene.Quit();
        Assert.Equal(stored, stored is int ? prefs.GetInt(aside) : prefs.GetString(aside));
    }

    [Fact]
    public void Stored_values_in_range_are_taken_without_a_word()
    {
        var prefs = ClosedTutorial();
        prefs.SetInt("availableHintCount", 0);
        prefs.SetInt("SoundEnable", 0);
        prefs.SetString("CurrentShirt", "back_red");
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        Assert.Equal("0", f.Table.HintCountLabel.Text);
        Assert.False(f.Table.GameManager.SoundEnable);
        Assert.Equal("back_red", f.Table.Shirts.ShirtName);
        Assert.DoesNotContain(f.Log.Lines, l => l.StartsWith("Stored value", StringComparison.Ordinal));
    }
}
