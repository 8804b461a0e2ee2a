namespace Delvora.Services;

/// <summary>The plural form a count takes in each shipped language. A language table holds a counted text under its
/// key in the form <see cref="Form.Other"/>, and under the key followed by <see cref="SEPARATOR"/> and the form's name
/// for each other form the language has ("Find {0} relics|one"; Polish and Russian also "|few" and "|many", their
/// plain key then being the form for fractions).</summary>
public static class PluralRules
{
    public enum Form
    {
        One,
        Few,
        Many,
        Other,
    }

    public const char SEPARATOR = '|';

    private static readonly Form[] OneOther = [Form.One];
    private static readonly Form[] Slavic = [Form.One, Form.Few, Form.Many];

    /// <summary>The forms a table of <paramref name="lang"/> holds beside the plain key.</summary>
    public static IReadOnlyList<Form> FormsOf(string lang) => lang is "PL" or "RU" ? Slavic : OneOther;

    /// <summary>The form <paramref name="count"/> takes in <paramref name="lang"/>.</summary>
    public static Form FormOf(string lang, double count)
    {
        var n = Math.Abs(count);
        var whole = n == Math.Floor(n);
        switch (lang)
        {
            case "FR" or "PT":
                // Everything under two: "0 relique", "1,5 relique".
                return n < 2 ? Form.One : Form.Other;
            case "PL":
                return !whole ? Form.Other : n == 1 ? Form.One : IsFew(n) ? Form.Few : Form.Many;
            case "RU":
                return !whole ? Form.Other : n % 10 == 1 && n % 100 != 11 ? Form.One : IsFew(n) ? Form.Few : Form.Many;
            default:
                return n == 1 ? Form.One : Form.Other;
        }
    }

    /// <summary>The key under which a table holds <paramref name="key"/> in <paramref name="form"/>.</summary>
    public static string KeyOf(string key, Form form) =>
        form == Form.Other ? key : key + SEPARATOR + form.ToString().ToLowerInvariant();

    // 2-4, 22-24, 32-34 ... but not 12-14.
    private static bool IsFew(double n) => n % 10 is >= 2 and <= 4 && n % 100 is < 12 or > 14;
}
