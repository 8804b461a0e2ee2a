using System.Globalization;

namespace Delvora.Desktop.Services;

/// <summary>The system language as an English name ("French"), read from the locale variables in the order the C
/// library reads them: LC_ALL, LC_MESSAGES, LANG; where none is set, from the user's display language (Windows and
/// macOS set no locale variables). "C", "POSIX", an unknown or no locale give "English".</summary>
public static class SystemLanguageName
{
    public const string FALLBACK = "English";

    /// <summary><paramref name="displayLanguage"/> is the system's own language setting as a culture name
    /// ("fr-FR"), or null where the locale variables are the setting.</summary>
    public static string FromEnvironment(Func<string, string?> variable, string? displayLanguage = null)
    {
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = variable(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return FromLocale(value);
            }
        }

        return string.IsNullOrWhiteSpace(displayLanguage) ? FALLBACK : FromLocale(displayLanguage);
    }

    /// <summary>The user's display language on Windows and macOS, where the locale variables are rarely set.</summary>
    public static string? DisplayLanguage() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? CultureInfo.CurrentUICulture.Name : null;

    /// <summary>"fr_FR.UTF-8" or "pt_BR@euro" gives the English name of its language.</summary>
    public static string FromLocale(string locale)
    {
        var language = locale.Trim();
        var cut = language.IndexOfAny(['_', '.', '@', '-']);
        if (cut >= 0)
        {
            language = language[..cut];
        }

        if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetter)
            || language.Equals("C", StringComparison.OrdinalIgnoreCase))
        {
            return FALLBACK;
        }

        try
        {
            var culture = CultureInfo.GetCultureInfo(language.ToLowerInvariant());
            var english = culture.EnglishName;
            if (string.IsNullOrEmpty(english) || english.StartsWith("Unknown", StringComparison.Ordinal)
                || english.Equals(language, StringComparison.OrdinalIgnoreCase)
                || culture.ThreeLetterISOLanguageName == "ivl")
            {
                return FALLBACK;
            }

            var space = english.IndexOfAny([' ', '(']);
            return space > 0 ? english[..space] : english;
        }
        catch (CultureNotFoundException)
        {
            return FALLBACK;
        }
    }
}
