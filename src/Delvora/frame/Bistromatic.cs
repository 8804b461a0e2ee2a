/*
 * Adds and subtracts whole numbers held as decimal text, so their size is not bound by an integer
 * type. Both operations work as on paper: from the least significant digit, first over the places
 * both numbers have, then over the rest of the longer one. Digits are appended lowest first, so
 * the buffer is reversed before it is returned. Callers must pass only the characters 0 to 9,
 * without sign or separator.
 */
using System.Text;

namespace Delvora.Frame;

/// <summary>Arithmetic on unsigned decimal strings of any length (most significant digit first, digits only).</summary>
public static class Bistromatic
{
    public static string AddInf(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var (longer, shorter) = b.Length > a.Length ? (b, a) : (a, b);
        var result = new StringBuilder(longer.Length + 1);
        var carry = 0;
        var i = 0;
        for (; i < shorter.Length; i++)
        {
            var s = Digit(shorter, i) + Digit(longer, i) + carry;
            result.Append((char)('0' + s % 10));
            // The sum is at most 9 + 9 + 1 = 19, so the carry is 0 or 1. 95 + 7 appends 2, 0 and
            // the last carry 1, reversed to "102".
            carry = s / 10;
        }

        for (; i < longer.Length; i++)
        {
            var s = Digit(longer, i) + carry;
            result.Append((char)('0' + s % 10));
            carry = s / 10;
        }

        if (carry > 0)
        {
            result.Append((char)('0' + carry));
        }

        return Reverse(result);
    }

    /// <summary>The larger minus the smaller, without sign; "0" when equal. Only a zero in the most significant
    /// place of a longer minuend is dropped, other leading zeros stay (1000 - 999 gives "001").</summary>
    public static string SubInf(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        string larger, smaller;
        if (a.Length != b.Length)
        {
            (larger, smaller) = a.Length > b.Length ? (a, b) : (b, a);
        }
        else
        {
            // At equal length the ordinal order of digit strings is their numeric order.
            var cmp = string.CompareOrdinal(a, b);
            if (cmp == 0)
            {
                return "0";
            }

            (larger, smaller) = cmp > 0 ? (a, b) : (b, a);
        }

        var result = new StringBuilder(larger.Length);
        var borrow = 0;
        var i = 0;
        for (; i < smaller.Length; i++)
        {
            var d = Digit(larger, i) - Digit(smaller, i) - borrow;
            if (d < 0)
            {
                // Ten is taken from the next place: 1000 - 999 starts with 0 - 9 = -9, which
                // appends 1 and borrows.
                result.Append((char)('0' + d + 10));
                borrow = 1;
            }
            else
            {
                result.Append((char)('0' + d));
                borrow = 0;
            }
        }

        for (; i < larger.Length; i++)
        {
            var d = Digit(larger, i) - borrow;
            if (d < 0)
            {
                // Only a 0 with a borrow pending gets here: it becomes 9 and the borrow stays 1
                // for the next place.
                result.Append((char)('0' + d + 10));
            }
            else if (i != larger.Length - 1 || d != 0)
            {
                result.Append((char)('0' + d));
                borrow = 0;
            }
        }

        return Reverse(result);
    }

    /// <summary>The digit at <paramref name="fromRight"/> places from the least significant end.</summary>
    private static int Digit(string number, int fromRight) => number[number.Length - 1 - fromRight] - '0';

    private static string Reverse(StringBuilder reversed)
    {
        var chars = new char[reversed.Length];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = reversed[chars.Length - 1 - i];
        }

        return new string(chars);
    }
}
