/*
 * Checks that a 52-card deal order and its text code turn into each other without loss, and that
 * wrong codes and wrong orders are refused with a reason. The first half calls DealCode.Encode and
 * DealCode.TryDecode directly, with Good as the well-formed code that the bad ones are cut from.
 * The second half drives a whole table through its fixture: open the new-game dialog, paste or
 * type a code, step the frames, then compare the logic's CardNumberArray with the order that was
 * encoded. Frames have to be stepped between input and assertion, because the deal is read only
 * after half a second of table time.
 */
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using Klondike.Session;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Cards;

public class DealCodeTests
{
    [Fact]
    public void Every_order_comes_back_from_its_code_and_different_orders_have_different_codes()
    {
        // The fixed seed gives the same 500 orders on every run, so a failure can be repeated.
        var random = new Random(42);
        var codes = new HashSet<string>();
        for (var n = 0; n < 500; n++)
        {
            var order = Enumerable.Range(0, 52).ToArray();
            random.Shuffle(order);
            var code = DealCode.Encode(order);
            // The length is the same for every order. 46 digits of 5 bits hold 230 bits, enough
            // for 52! (just under 2^226) where 45 digits would give only 225, and the check
            // character makes 47.
            Assert.Equal(DealCode.Length, code.Length);
            Assert.True(DealCode.TryDecode(code, out var back, out var why), why);
            Assert.Equal(order, back);
            // Lower case, a dash and a space must not change what is read. The second insert
            // counts the dash already put in, so the space falls after 19 characters of the code,
            // not 20.
            Assert.True(DealCode.TryDecode(code.ToLowerInvariant().Insert(10, "-").Insert(20, " "), out var again, out _));
            Assert.Equal(order, again);
            codes.Add(code);
        }
        // The set drops repeats, so two orders sharing a code would leave fewer than 500 entries.
        Assert.Equal(500, codes.Count);
        // The first and the last order of all.
        Assert.True(DealCode.TryDecode(DealCode.Encode(Enumerable.Range(0, 52).ToArray()), out var first, out _));
        Assert.Equal(Enumerable.Range(0, 52), first);
        Assert.True(DealCode.TryDecode(DealCode.Encode(Enumerable.Range(0, 52).Reverse().ToArray()), out var last, out _));
        Assert.Equal(Enumerable.Range(0, 52).Reverse(), last);
    }

    /// <summary>
    /// The descending order has the highest number of all orders. Being a static field, it is set
    /// before the test data below is read from it.
    /// </summary>
    private static readonly string Good = DealCode.Encode(Enumerable.Range(0, 52).Reverse().ToArray());

    /// <summary>
    /// Works only because TryDecode tests the check character before it tests the range: a "no
    /// order" refusal therefore means that the check character was right. For 46 times Z no
    /// character can decode, so the match comes through that refusal.
    /// </summary>
    private static string WithCheck(string digits)
    {
        // Finds the check character that makes the digits a well-checked code.
        foreach (var c in "0123456789ABCDEFGHJKMNPQRSTVWXYZ")
        {
            if (DealCode.TryDecode(digits + c, out _, out var why) || why.Contains("no order")) return digits + c;
        }
        throw new InvalidOperationException();
    }

    /// <summary>
    /// Each row holds a name, a code and a piece of the expected reason. The mistyped row puts "0"
    /// at index 5, or "1" if a 0 is there already, so the character really changes while the length
    /// stays 47. The pattern "is var d" matches whatever it gets and only names that character, so
    /// the empty branch is not reached. The row past every order needs a right check character, or
    /// it would be refused for that instead.
    /// </summary>
    public static TheoryData<string, string, string> Bad => new()
    {
        { "too short", Good[..40], "has 47 characters" },
        { "too long", Good + "0", "has 47 characters" },
        { "a letter left out of the alphabet", "I" + Good[1..], "no character of a deal code" },
        { "a mistyped character", (Good[5] == '0' ? "1" : "0") is var d ? Good[..5] + d + Good[6..] : "", "check character" },
        { "two characters swapped", Good[..3] + Good[4] + Good[3] + Good[5..], "check character" },
        { "a number past every order", WithCheck(new string('Z', 46)), "names no order" },
        { "empty", "", "has 47 characters" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_code_that_is_none_is_refused_with_its_reason(string what, string code, string reason)
    {
        // Swapping two equal characters gives Good back, which is a valid code, so there would be
        // nothing to refuse.
        if (what == "two characters swapped" && Good[3] == Good[4]) return;
        Assert.False(DealCode.TryDecode(code, out _, out var why), what);
        Assert.Contains(reason, why);
    }

    /// <summary>
    /// Each row breaks one rule of a permutation: the count, uniqueness or the range 0 to 51. "A
    /// card twice" still has 52 entries in range, but 0 comes twice and 51 is missing, so counting
    /// alone would not catch it.
    /// </summary>
    public static TheoryData<string, int[]> NotPermutations => new()
    {
        { "51 cards", Enumerable.Range(0, 51).ToArray() },
        { "53 cards", [.. Enumerable.Range(0, 52), 0] },
        { "a card twice", [.. Enumerable.Range(0, 51), 0] },
        { "a number past the cards", [.. Enumerable.Range(0, 51), 52] },
        { "a negative number", [-1, .. Enumerable.Range(1, 51)] },
        { "no cards", [] },
    };

    [Theory]
    [MemberData(nameof(NotPermutations))]
    public void An_order_that_is_no_permutation_of_the_52_cards_gets_no_code(string what, int[] order)
    {
        var refused = Assert.Throws<ArgumentException>(() => DealCode.Encode(order));
        // Assert.True is used because it can carry the name of the row into the failure message.
        Assert.True(refused.ParamName == "order", what);
        Assert.Contains("not a permutation", refused.Message);
    }

    [Fact]
    public void Pasting_a_code_in_the_new_game_dialog_deals_it_and_a_bad_one_says_why()
    {
        var f = Create(new TableOptions { IsCountable = false });
        var order = Enumerable.Range(0, 52).ToArray();
        new Random(9).Shuffle(order);
        f.Table.GameManager.OnClickPlayBtn();
        Assert.StartsWith("DEAL ", f.Table.GameManager._dealCodeLabel!.Text);
        f.Scene.Services.Clipboard.SetText("not a code");
        f.Driver.KeyDown(Key.Paste);
        // A refused paste leaves the dialog open with its reason, which is why the good code below
        // can be pasted without opening it again.
        Assert.StartsWith("That is no deal code: ", f.Table.GameManager._dealCodeMessage!.Text);
        Assert.True(f.Table.GameLayer.ActiveSelf);

        f.Scene.Services.Clipboard.SetText(DealCode.Encode(order));
        f.Driver.KeyDown(Key.Paste);
        // The deal and the change from dialog to cards are checked after half a second of frames,
        // not straight after the key.
        f.Driver.Step(0.5f);
        Assert.Equal(order, f.Logic.CardNumberArray);
        Assert.True(f.Table.CardLayer.ActiveSelf);
        f.Driver.KeyDown(Key.Copy);
        Assert.Equal(DealCode.Encode(order), f.Scene.Services.Clipboard.GetText());
    }

    [Theory]
    [InlineData("", "\n")]
    [InlineData("", "\r\n")]
    [InlineData("  ", "\t")]
    [InlineData("\n\t", " \n")]
    public void A_pasted_code_with_white_space_around_it_is_dealt(string before, string after)
    {
        var f = Create(new TableOptions { IsCountable = false });
        var order = Enumerable.Range(0, 52).ToArray();
        new Random(11).Shuffle(order);
        f.Table.GameManager.OnClickPlayBtn();
        f.Scene.Services.Clipboard.SetText(before + DealCode.Encode(order) + after);
        f.Driver.KeyDown(Key.Paste);
        f.Driver.Step(0.5f);
        Assert.Equal(order, f.Logic.CardNumberArray);
        // The dialog's own message is passed along, so a refusal shows its reason when the test
        // fails.
        Assert.True(f.Table.CardLayer.ActiveSelf, f.Table.GameManager._dealCodeMessage!.Text);
        // Only white space is trimmed: a character more is still a code too long.
        Assert.False(DealCode.TryDecode(DealCode.Encode(order) + "A" + after, out _, out var why));
        // The count is 47 + 1 = 48 in every row, whatever white space follows. Counting the "\r\n"
        // as well would give 50.
        Assert.Contains("this one 48", why);
    }

    [Fact]
    public void A_code_typed_in_the_dialog_is_played_with_Enter_and_Backspace_takes_a_character_back()
    {
        var f = Create(new TableOptions { IsCountable = false });
        var order = SeededDeal(21);
        var code = DealCode.Encode(order);
        f.Table.GameManager.OnClickPlayBtn();
        f.Driver.Step(0.5f);
        Assert.Equal(DealCodeEntry.Prompt, f.Table.CodeEntry.Field.Text);

        // Lower case is read as upper; a stray character and a mistake are taken back before Enter.
        f.Driver.Type(code[..10].ToLowerInvariant() + "Q");
        // Q belongs to the code alphabet, so the field takes it as an eleventh character. Unless
        // it is removed, the rest of the code would be shifted by one place.
        f.Driver.KeyDown(Key.Backspace);
        f.Driver.Type("-" + code[10..]);
        // The dash typed before the rest does not appear: the field shows only the characters of
        // the code, in upper case.
        Assert.Equal("CODE " + code + "_", f.Table.CodeEntry.Field.Text);
        // More than a code's length is not taken.
        f.Driver.Type("77");
        Assert.Equal(code, f.Table.CodeEntry.Text);
        f.Driver.KeyDown(Key.Enter);
        f.Driver.Step(0.5f);
        Assert.Equal(order, f.Logic.CardNumberArray);
        Assert.False(f.Table.GameLayer.ActiveSelf);
    }

    [Fact]
    public void A_mistyped_code_keeps_the_dialog_with_its_reason_and_typing_on_the_table_does_nothing()
    {
        var f = Create(new TableOptions { IsCountable = false });
        // A copy is taken, so a later change to the array in place could not go unnoticed.
        var before = f.Logic.CardNumberArray.ToArray();
        // The dialog is still closed here, so neither the digits nor Enter may reach the code
        // field.
        f.Driver.Type("0123");
        f.Driver.KeyDown(Key.Enter);
        Assert.Equal("", f.Table.CodeEntry.Text);

        f.Table.GameManager.OnClickPlayBtn();
        f.Driver.Step(0.5f);
        var code = DealCode.Encode(SeededDeal(22)).ToCharArray();
        // The new character is in the alphabet and differs from the old one, and the length stays
        // 47, so the check character is the only thing left to refuse the code.
        code[5] = code[5] == 'A' ? 'B' : 'A';
        f.Driver.Type(new string(code));
        f.Driver.KeyDown(Key.Enter);
        f.Driver.Step(0.5f);
        Assert.True(f.Table.GameLayer.ActiveSelf);
        Assert.Contains("check character", f.Table.GameManager._dealCodeMessage!.Text);
        Assert.Equal(before, f.Logic.CardNumberArray);
        // Opened again, the field starts empty.
        f.Table.GameManager.OnClickModalClose();
        f.Driver.Step(0.5f);
        f.Table.GameManager.OnClickPlayBtn();
        f.Driver.Step(0.5f);
        Assert.Equal("", f.Table.CodeEntry.Text);
    }
}
