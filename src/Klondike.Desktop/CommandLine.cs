/*
 * Turns the argument array into one settings object, or into null and an error message. Parse
 * walks the arguments once from left to right, and options that take a value pull the following
 * argument through a local helper that advances the same index. Deal orders go through
 * TryParseDeal, which can also be called by itself and reports failure by its return value and a
 * reason. The setters are private, so callers only read the result.
 */
using Klondike.Cards;

namespace Klondike.Desktop;

/// <summary>The options a player or a test may give on the command line.</summary>
public sealed class CommandLine
{
    public const string Usage =
        "usage: Klondike.Desktop [--rule one|three] [--deal \"n0,n1,...,n51\"] [--data-dir DIR] [--ads-off] [--picture-sheet]\n" +
        "       Klondike.Desktop --help | --version\n" +
        "  --rule      draw one card (default) or three cards per stock click\n" +
        "  --deal      deal this order (a deal code, or 52 card numbers 0..51) instead of a random one\n" +
        "  --data-dir  keep preferences and the saved game in DIR\n" +
        "  --ads-off   show no advertising in this run\n" +
        "  --picture-sheet  show every picture of the game in a grid (for checking the painters)\n" +
        "  --help      print this and exit\n" +
        "  --version   print the version and exit\n";

    public DeckRule Rule { get; private set; } = DeckRule.ONE_RULE;
    /// <summary>
    /// Null unless --deal was given; Parse stores only an order that TryParseDeal accepted.
    /// </summary>
    public int[]? Deal { get; private set; }
    public string? DataDir { get; private set; }
    public bool PictureSheet { get; private set; }
    public bool AdsOff { get; private set; }

    /// <summary>Asked for the usage or the version: printed on standard output, and the game does not start.</summary>
    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>Parses the arguments; on a bad one answers null with the message to print.</summary>
    public static CommandLine? Parse(string[] args, out string error)
    {
        var result = new CommandLine();
        error = "";
        // The first bad argument ends parsing, and a repeated option overwrites its earlier value.
        // Help and version only set flags, so a bad option after --help still gives an error.
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Consumes the next argument whatever it looks like: in "--data-dir --ads-off" the
            // directory becomes "--ads-off" and advertising stays on. Null means the arguments ran
            // out, which each caller turns into its own error.
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--rule":
                    var rule = Value();
                    if (rule == "one") result.Rule = DeckRule.ONE_RULE;
                    else if (rule == "three") result.Rule = DeckRule.THREE_RULE;
                    else { error = $"--rule takes one or three, not '{rule}'"; return null; }
                    break;
                case "--deal":
                    var deal = Value();
                    if (!TryParseDeal(deal, out var order, out var why)) { error = "--deal: " + why; return null; }
                    result.Deal = order;
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a directory"; return null; }
                    result.DataDir = dir;
                    break;
                case "--ads-off":
                    result.AdsOff = true;
                    break;
                case "--picture-sheet":
                    result.PictureSheet = true;
                    break;
                case "-h":
                case "--help":
                    result.ShowHelp = true;
                    break;
                case "--version":
                    result.ShowVersion = true;
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        return result;
    }

    /// <summary>A deal order: a deal code, or 52 comma-separated card numbers, each of 0..51 exactly once.</summary>
    public static bool TryParseDeal(string? text, out int[] order, out string why)
    {
        // The out parameter needs a value on every path; a refused number list leaves this empty
        // array, never a half-filled one.
        order = [];
        if (string.IsNullOrWhiteSpace(text)) { why = "needs 52 comma-separated card numbers or a deal code"; return false; }
        // A comma alone decides the format: "7" is handed to the deal code decoder, while "7,8" is
        // read as a list and refused for its count.
        if (!text.Contains(',')) return DealCode.TryDecode(text, out order, out why);
        var parts = text.Split(',');
        // Split keeps empty entries, so a trailing comma after the last number counts as one more
        // part and is refused here.
        if (parts.Length != Public.CARD_NUMS) { why = $"has {parts.Length} numbers, not {Public.CARD_NUMS}"; return false; }
        var values = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            // The invariant culture keeps the reading independent of the player's regional
            // settings.
            if (!int.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out values[i]))
            {
                why = $"'{parts[i].Trim()}' is not a card number";
                return false;
            }
        }
        // Parsing alone would let through repeated numbers or ones such as 99, so the whole set is
        // checked before it is handed out.
        if (!CardLogic.IsPermutation(values)) { why = "is not a permutation of 0..51 (each number exactly once)"; return false; }
        order = values;
        why = "";
        return true;
    }
}
