using System.Numerics;

namespace Klondike.Cards;

/// <summary>
/// A deal order as a short text: the order's rank among all orders of 52 cards (its Lehmer code), written in
/// 46 characters of a 32-letter alphabet that leaves out the easily confused I, L, O and U, followed by one check
/// character. Upper or lower case, spaces and hyphens are all read alike.
/// </summary>
public static class DealCode
{
    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    private const int Digits = 46;

    /// <summary>The length of a code: the digits and the check character.</summary>
    public const int Length = Digits + 1;

    private static readonly BigInteger Orders = Factorial(Public.CARD_NUMS);

    public static string Encode(IReadOnlyList<int> order)
    {
        if (!CardLogic.IsPermutation(order)) throw new ArgumentException("the order is not a permutation of the 52 cards", nameof(order));
        var left = Enumerable.Range(0, Public.CARD_NUMS).ToList();
        var value = BigInteger.Zero;
        for (var i = 0; i < order.Count; i++)
        {
            var digit = left.IndexOf(order[i]);
            left.RemoveAt(digit);
            value = value * (Public.CARD_NUMS - i) + digit;
        }
        var chars = new char[Length];
        for (var i = Digits - 1; i >= 0; i--)
        {
            chars[i] = Alphabet[(int)(value % 32)];
            value /= 32;
        }
        chars[Digits] = Alphabet[Check(chars.AsSpan(0, Digits))];
        return new string(chars);
    }

    /// <summary>Reads a code back into its order; on a code that is none, answers false with the reason.</summary>
    public static bool TryDecode(string? text, out int[] order, out string why)
    {
        order = [];
        // White space around a code (a pasted line's newline) is no part of it.
        var clean = (text ?? "").Trim().Replace(" ", "").Replace("-", "").ToUpperInvariant();
        if (clean.Length != Length)
        {
            why = $"a deal code has {Length} characters, this one {clean.Length}";
            return false;
        }
        var value = BigInteger.Zero;
        for (var i = 0; i < Digits; i++)
        {
            var digit = Alphabet.IndexOf(clean[i]);
            if (digit < 0)
            {
                why = $"'{clean[i]}' is no character of a deal code";
                return false;
            }
            value = value * 32 + digit;
        }
        if (Alphabet.IndexOf(clean[Digits]) != Check(clean.AsSpan(0, Digits)))
        {
            why = "the check character does not match: the code was mistyped";
            return false;
        }
        if (value >= Orders)
        {
            why = "the code names no order of the 52 cards";
            return false;
        }
        var digits = new int[Public.CARD_NUMS];
        for (var i = Public.CARD_NUMS - 1; i >= 0; i--)
        {
            var radix = Public.CARD_NUMS - i;
            digits[i] = (int)(value % radix);
            value /= radix;
        }
        var left = Enumerable.Range(0, Public.CARD_NUMS).ToList();
        order = new int[Public.CARD_NUMS];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = left[digits[i]];
            left.RemoveAt(digits[i]);
        }
        why = "";
        return true;
    }

    /// <summary>A weighted sum of the digits, so that a changed or swapped character shows.</summary>
    private static int Check(ReadOnlySpan<char> digits)
    {
        var sum = 0;
        for (var i = 0; i < digits.Length; i++) sum += (i % 7 + 1) * (Alphabet.IndexOf(digits[i]) + 1);
        return sum % 32;
    }

    private static BigInteger Factorial(int n)
    {
        var f = BigInteger.One;
        for (var i = 2; i <= n; i++) f *= i;
        return f;
    }
}
