/*
 * Each From overload fills the field its kind names and leaves the others zero or null.
 */
namespace Delvora.Engine.Storage;

/// <summary>One typed value of the key-value store.</summary>
public readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? String)
{
    public static StoredValue From(int value) => new(StoredKind.Int, value, 0f, null);

    public static StoredValue From(float value) => new(StoredKind.Float, 0, value, null);

    /// <summary>
    /// Null becomes empty, so String is non-null here.
    /// </summary>
    public static StoredValue From(string value) => new(StoredKind.String, 0, 0f, value ?? string.Empty);
}
