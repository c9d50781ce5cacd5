/*
 * Checks how the command line is read, at two levels. Deals and options are parsed in-process
 * through CommandLine, where a refusal shows as false or null plus a message. Exit codes and
 * output streams need a real process, started through GameWindow, whose output is read to the end
 * before its exit is awaited.
 */
namespace Klondike.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("1,2,3", "has 3 numbers")]
    [InlineData("", "needs 52")]
    [InlineData(null, "needs 52")]
    public void A_deal_that_is_not_52_numbers_is_refused(string? text, string why)
    {
        Assert.False(CommandLine.TryParseDeal(text, out _, out var message));
        Assert.Contains(why, message);
    }

    [Fact]
    public void A_deal_must_hold_each_card_once_and_only_numbers()
    {
        var order = Enumerable.Range(0, 52).ToArray();
        Assert.True(CommandLine.TryParseDeal(string.Join(", ", order), out var parsed, out _));
        Assert.Equal(order, parsed);
        // Now 4 stands twice and 3 is missing, but there are still 52 numbers, so the count cannot
        // be what refuses it.
        order[3] = 4;
        Assert.False(CommandLine.TryParseDeal(string.Join(",", order), out _, out var repeat));
        Assert.Contains("permutation", repeat);
        // 0 to 50 plus "x" makes 52 pieces, so the message has to name the bad piece, not the
        // count.
        Assert.False(CommandLine.TryParseDeal(string.Join(",", Enumerable.Range(0, 51)) + ",x", out _, out var word));
        Assert.Contains("'x'", word);
    }

    [Fact]
    public void A_deal_may_be_given_as_its_code()
    {
        // Runs 51 down to 0, so a decoder that merely gave back ascending order would fail.
        var order = Enumerable.Range(0, 52).Reverse().ToArray();
        Assert.True(CommandLine.TryParseDeal(Klondike.Cards.DealCode.Encode(order), out var parsed, out _));
        Assert.Equal(order, parsed);
        Assert.False(CommandLine.TryParseDeal("ABC123", out _, out var why));
        Assert.Contains("47 characters", why);
    }

    [Theory]
    [InlineData(new[] { "--rule", "three" }, true)]
    [InlineData(new[] { "--rule", "two" }, false)]
    [InlineData(new[] { "--colour" }, false)]
    [InlineData(new[] { "--data-dir" }, false)]
    [InlineData(new string[0], true)]
    public void Options_parse_or_explain(string[] args, bool ok)
        => Assert.Equal(ok, CommandLine.Parse(args, out _) != null);

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--deal", "0,1,2")]
    [InlineData("--deal", "NOT-A-DEAL-CODE")]
    public void The_game_refuses_bad_options_with_usage_and_exit_code_2_before_opening_a_window(params string[] args)
    {
        using var p = GameWindow.StartProcess(null, args);
        // Read before waiting: a child blocked on a full pipe would never exit.
        var stderr = p.StandardError.ReadToEnd();
        // False after 60 seconds; asserted first because ExitCode throws while the process still
        // runs.
        Assert.True(p.WaitForExit(60000));
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("usage: Klondike.Desktop", stderr);
    }

    [Theory]
    [InlineData("--help", "usage: Klondike.Desktop")]
    [InlineData("-h", "--version   print the version")]
    [InlineData("--version", "Version ")]
    public void Help_and_version_print_on_standard_output_and_exit_0_without_a_window(string option, string shown)
    {
        // No display is given: a start that went on to open the window would fail.
        using var p = GameWindow.StartProcess(null, option);
        var stdout = p.StandardOutput.ReadToEnd();
        var stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60000));
        Assert.Equal(0, p.ExitCode);
        Assert.Contains(shown, stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void The_version_printed_is_the_one_the_statistics_screen_shows()
    {
        using var p = GameWindow.StartProcess(null, "--version");
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60000));
        // Exact match: an extra line or a "\r\n" ending would fail.
        Assert.Equal(AppVersion.Text + "\n", stdout);
        // Three numeric parts are required: "Version 1.2.3" passes, "Version 1.2" does not.
        Assert.Matches(@"^Version \d+\.\d+\.\d+$", AppVersion.Text);
    }
}
