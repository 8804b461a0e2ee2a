using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Delvora.Engine.Logging;
using Delvora.Engine.Resources;

namespace Delvora.Frame;

/// <summary>
/// The storage primitives over the run's key-value store. Every key that reaches the store is
/// <c>_prefix + key + _version</c> ("COINS" is stored as COINS1). Booleans are stored as 1/0 and read true only for
/// exactly 1; 64-bit numbers and amounts as text (the store has no 64-bit integers); objects as JSON text.
/// </summary>
public static class ADataManager
{
    public const string LOG_CATEGORY = "DataManager";
    public const int LOG_TEXT_MAX = 200;

    private static readonly string _prefix = "";
    private static readonly int _version = 1;

    // Mapped keys are cached so that the per-frame reads of the HUD do not build a string each time. The mapping is
    // the same for every run, so one cache serves them all.
    private static readonly ConcurrentDictionary<string, string> _keys = new(StringComparer.Ordinal);

    public static string StoredKey(string key)
    {
        return _keys.GetOrAdd(key, static k => _prefix + k + _version.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The game's key behind <paramref name="storedKey"/> (COINS for COINS1), or null for a key the game did
    /// not write.</summary>
    public static string? KeyOf(string storedKey)
    {
        var version = _version.ToString(CultureInfo.InvariantCulture);
        return storedKey.Length > _prefix.Length + version.Length && storedKey.StartsWith(_prefix, StringComparison.Ordinal)
            && storedKey.EndsWith(version, StringComparison.Ordinal)
                ? storedKey[_prefix.Length..^version.Length]
                : null;
    }

    public static bool HasKey(string key) => RunContext.Current.Store.HasKey(StoredKey(key));

    public static void DeleteKey(string key) => RunContext.Current.Store.DeleteKey(StoredKey(key));

    public static int GetInt(string key, int defaultValue) => RunContext.Current.Store.GetInt(StoredKey(key), defaultValue);

    public static void SetInt(string key, int value) => RunContext.Current.Store.SetInt(StoredKey(key), value);

    /// <summary>Adds 1 to a stored count and returns it; a count at the largest int stays there rather than wrap.</summary>
    public static int IncrementInt(string key, int defaultValue)
    {
        var n = GetInt(key, defaultValue);
        var next = n == int.MaxValue ? n : n + 1;
        SetInt(key, next);
        return next;
    }

    public static bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public static string GetString(string key, string value) => RunContext.Current.Store.GetString(StoredKey(key), value);

    public static void SetString(string key, string value) => RunContext.Current.Store.SetString(StoredKey(key), value);

    /// <summary>An amount stored as its text (<see cref="Amount.ToString()"/>: the decimal digits that 64-bit
    /// amounts were always stored as, or mantissa and exponent); text that is not one reads as
    /// <paramref name="defaultValue"/> and is logged once.</summary>
    public static Amount GetAmount(string key, Amount defaultValue) =>
        GetNumber(key, defaultValue, static (string t, out Amount v) => Amount.TryParse(t, out v));

    public static void SetAmount(string key, Amount value) => SetString(key, value.ToString());

    /// <summary>A signed 64-bit number stored as decimal text; text that is not one reads as
    /// <paramref name="defaultValue"/> and is logged once.</summary>
    public static long GetLong(string key, long defaultValue) =>
        GetNumber(key, defaultValue, static (string t, out long v) =>
            long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v));

    public static void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    private delegate bool TryParseNumber<T>(string text, out T value);

    /// <summary>A number stored as decimal text; text that does not parse reads as the default and is logged once.</summary>
    private static T GetNumber<T>(string key, T defaultValue, TryParseNumber<T> parse)
    {
        var stored = StoredKey(key);
        if (!RunContext.Current.Store.HasKey(stored))
        {
            return defaultValue;
        }

        var text = RunContext.Current.Store.GetString(stored, "");
        if (parse(text, out var value))
        {
            return value;
        }

        ReportBad(key, text, defaultValue is IFormattable f
            ? f.ToString(null, CultureInfo.InvariantCulture)
            : defaultValue?.ToString() ?? "");
        return defaultValue;
    }

    /// <summary>The stored JSON text (or <paramref name="value"/>, the default JSON text, when missing) parsed as a
    /// T. Unreadable text falls back to the default text, then to T's default value.</summary>
    public static T? GetObject<T>(string key, string value)
    {
        var text = GetString(key, value);
        if (TryParse<T>(text, out var result))
        {
            return result;
        }

        ReportBad(key, text, value);
        return TryParse<T>(value, out var fallback) ? fallback : default;
    }

    public static void SetObject<T>(string key, T value) =>
        SetString(key, JsonSerializer.Serialize(value, ResourceStore.JsonOptions));

    private static bool TryParse<T>(string text, out T? result)
    {
        try
        {
            result = JsonSerializer.Deserialize<T>(text, ResourceStore.JsonOptions);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            result = default;
            return false;
        }
    }

    /// <summary>Logs once per run that <paramref name="key"/> holds <paramref name="text"/>, read as <paramref name="used"/>.</summary>
    internal static void ReportBad(string key, string text, string used)
    {
        // A bad value is logged once per run, not at every read.
        var stored = StoredKey(key);
        text = ForLog(text);
        if (!RunContext.Current.FirstReport($"{LOG_CATEGORY}:{stored}={text}"))
        {
            return;
        }

        RunContext.Current.Log.Warning(LOG_CATEGORY, $"{stored} holds \"{text}\", which is not a valid value; read as {used}");
    }

    /// <summary>A stored text as a log line quotes it: at most <see cref="LOG_TEXT_MAX"/> characters, then a note of
    /// how many more there were.</summary>
    public static string ForLog(string text) =>
        text.Length <= LOG_TEXT_MAX
            ? text
            : string.Concat(text.AsSpan(0, LOG_TEXT_MAX),
                string.Create(CultureInfo.InvariantCulture, $"... ({text.Length - LOG_TEXT_MAX} more characters)"));
}
