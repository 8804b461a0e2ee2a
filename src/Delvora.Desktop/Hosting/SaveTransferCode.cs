/*
 * Turns a set of stored values into one pasteable line of text and back. Encode builds sorted
 * JSON, deflates it, appends a checksum and writes the whole as base64 behind a header. Decode
 * undoes this from the outside in: header and version, base64, checksum, and only then Parse,
 * which inflates the body and has ReadValue check each item. Both directions share Header and
 * Checksum, and the item shape Encode writes is the one ReadValue accepts, so a change to one side
 * needs the same change on the other. No state is kept between calls.
 */
using System.Buffers;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Delvora.Engine.Storage;

namespace Delvora.Desktop.Hosting;

/// <summary>A whole save as one line of text that can be pasted anywhere: "DELVORA-SAVE-1-" and then, in base64, the
/// stored values as JSON compressed with deflate followed by the first 8 bytes of the SHA-256 of the header and the
/// compressed bytes. Reading checks everything (header, version, canonical base64, checksum, JSON shape) before a value
/// is handed out, so a code changed in any character is refused.</summary>
public static class SaveTransferCode
{
    /// <summary>
    /// Written into the header and therefore hashed. Raising it makes Decode refuse codes with a
    /// lower number too, unless reading them is added there.
    /// </summary>
    public const int VERSION = 1;
    public const string HEADER = "DELVORA-SAVE-";
    public const string GAME = "Delvora";

    /// <summary>Why a code was refused; each is a short text of the language tables.</summary>
    public enum Refusal
    {
        None,
        Foreign,
        Damaged,
        Newer,
    }

    public const string FOREIGN_TEXT = "This is not a Delvora save code";
    public const string DAMAGED_TEXT = "This save code is damaged";
    public const string NEWER_TEXT = "This save code is from a newer version of the game";

    /// <summary>
    /// Decode cuts this many bytes off the end, so changing it makes existing codes fail their
    /// check.
    /// </summary>
    private const int CHECKSUM_BYTES = 8;

    // A save is a few kilobytes; this bounds what a crafted code may inflate to.
    private const int MAX_JSON_BYTES = 16 * 1024 * 1024;

    public static string Encode(IReadOnlyDictionary<string, StoredValue> values)
    {
        var json = new ArrayBufferWriter<byte>();
        // The writer buffers, so it has to be disposed before WrittenSpan is read below, or the
        // end of the JSON would be missing.
        using (var writer = new Utf8JsonWriter(json))
        {
            writer.WriteStartObject();
            writer.WriteString("game", GAME);
            writer.WriteStartArray("values");
            // Sorted by key so that equal values give the same JSON whatever order the dictionary
            // enumerates them in.
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject();
                writer.WriteString("k", key);
                switch (value.Kind)
                {
                    case StoredKind.Int:
                        writer.WriteNumber("i", value.Int);
                        break;
                    case StoredKind.Float:
                        // The bits, so that every float (NaN and infinities too) comes back exactly.
                        writer.WriteNumber("f", BitConverter.SingleToInt32Bits(value.Float));
                        break;
                    default:
                        // A null string is written as an empty one and comes back empty, not null.
                        writer.WriteString("s", value.String ?? string.Empty);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        using var packed = new MemoryStream();
        // Disposing the deflate stream writes its last block; taking the bytes from packed earlier
        // would give a body cut short.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(json.WrittenSpan);
        }

        var header = Header(VERSION);
        var body = packed.ToArray();
        return header + Convert.ToBase64String([.. body, .. Checksum(header, body)]);
    }

    /// <summary>The values of a code, or null with <paramref name="refusal"/> saying in one sentence why the code
    /// cannot be used. Surrounding white space (a pasted line break) is ignored.</summary>
    public static Dictionary<string, StoredValue>? Decode(string text, out string refusal) =>
        Decode(text, out _, out refusal);

    /// <summary>As <see cref="Decode(string, out string)"/>, with the kind of refusal.</summary>
    public static Dictionary<string, StoredValue>? Decode(string text, out Refusal why, out string refusal)
    {
        // Preset for the branches below that return without naming a kind; only Foreign, Newer and
        // success set another.
        why = Refusal.Damaged;
        var code = text.Trim(' ', '\t', '\r', '\n');
        if (!code.StartsWith(HEADER, StringComparison.Ordinal))
        {
            why = Refusal.Foreign;
            refusal = "This is not a Delvora save code.";
            return null;
        }

        // Standard base64 has no dash, so the first one after HEADER ends the version. In
        // "DELVORA-SAVE-1-..." HEADER is 13 characters long, the dash is at index 14 and the
        // version text is "1".
        var dash = code.IndexOf('-', HEADER.Length);
        var versionText = dash < 0 ? string.Empty : code[HEADER.Length..dash];
        // Nine digits at most keep int.Parse in range (999999999 fits an int). Refusing a leading
        // zero rules out "01" as a second spelling of 1, and also version 0. A missing dash gives
        // an empty text and ends here, so the slice for the payload below has a real dash to start
        // from.
        if (versionText.Length == 0 || versionText.Length > 9 || !versionText.All(char.IsAsciiDigit)
            || versionText[0] == '0')
        {
            refusal = "This save code is damaged: its version cannot be read. Nothing was changed.";
            return null;
        }

        var version = int.Parse(versionText, NumberStyles.None, CultureInfo.InvariantCulture);
        if (version > VERSION)
        {
            why = Refusal.Newer;
            refusal = $"This save code was made by a newer version of Delvora (code version {version}; this version " +
                $"reads version {VERSION}). Update the game to import it. Nothing was changed.";
            return null;
        }

        if (version != VERSION)
        {
            refusal = $"This save code has the unknown version {version}. Nothing was changed.";
            return null;
        }

        var payload = code[(dash + 1)..];
        byte[] bytes;
        try
        {
            // This call skips white space inside the payload, so a code broken over several lines
            // still decodes here; the comparison with the re-encoded text is what refuses it.
            bytes = Convert.FromBase64String(payload);
        }
        catch (FormatException)
        {
            // An empty array fails the length check below, so malformed base64 and a payload that
            // is too short share one refusal.
            bytes = [];
        }

        // Base64 may carry unused bits in its last character; only the one spelling of the bytes is accepted.
        if (bytes.Length <= CHECKSUM_BYTES || Convert.ToBase64String(bytes) != payload)
        {
            refusal = "This save code is damaged: it is cut short or holds characters that do not belong. Nothing " +
                "was changed.";
            return null;
        }

        // The length check above leaves at least one byte of body: 108 bytes split into 100 of
        // body and 8 of checksum.
        var body = bytes.AsSpan(0, bytes.Length - CHECKSUM_BYTES).ToArray();
        // The header is rebuilt from the parsed number and hashed with the body, so an altered
        // version digit breaks the match as well.
        if (!CryptographicOperations.FixedTimeEquals(Checksum(Header(version), body), bytes.AsSpan(body.Length)))
        {
            refusal = "This save code is damaged: its checksum does not match. Nothing was changed.";
            return null;
        }

        var values = Parse(body, out refusal);
        why = values is null ? Refusal.Damaged : Refusal.None;
        return values;
    }

    private static string Header(int version) => HEADER + version.ToString(CultureInfo.InvariantCulture) + "-";

    private static byte[] Checksum(string header, byte[] body)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.ASCII.GetBytes(header));
        sha.AppendData(body);
        return sha.GetHashAndReset()[..CHECKSUM_BYTES];
    }

    private static Dictionary<string, StoredValue>? Parse(byte[] body, out string refusal)
    {
        const string UNREADABLE = "This save code cannot be read: its content is not a Delvora save. Nothing was changed.";
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(body), CompressionMode.Decompress);
            using var json = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = inflate.Read(buffer)) > 0)
            {
                // The size is checked after each piece of at most 81920 bytes, so inflating stops
                // within one piece of passing the limit. Exactly 16777216 bytes still pass.
                json.Write(buffer, 0, read);
                if (json.Length > MAX_JSON_BYTES)
                {
                    refusal = UNREADABLE;
                    return null;
                }
            }

            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("game", out var game) || game.ValueKind != JsonValueKind.String
                || game.GetString() != GAME
                || !root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                refusal = UNREADABLE;
                return null;
            }

            var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            foreach (var item in list.EnumerateArray())
            {
                // One malformed item or repeated key refuses the whole code, so a caller never
                // gets part of a save. Keys compare ordinally: "a" and "A" are two keys.
                if (ReadValue(item) is not var (key, value) || !values.TryAdd(key, value))
                {
                    refusal = UNREADABLE;
                    return null;
                }
            }

            refusal = string.Empty;
            return values;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            // Reached when the checksum matches but the body is not valid deflate data or not
            // valid JSON.
            refusal = UNREADABLE;
            return null;
        }
    }

    private static (string Key, StoredValue Value)? ReadValue(JsonElement item)
    {
        // Exactly two properties are allowed, a non-empty "k" and one of "i", "f" or "s", so an
        // item cannot carry two values.
        if (item.ValueKind != JsonValueKind.Object || item.EnumerateObject().Count() != 2
            || !item.TryGetProperty("k", out var k) || k.ValueKind != JsonValueKind.String
            || k.GetString() is not { Length: > 0 } key)
        {
            return null;
        }

        if (item.TryGetProperty("i", out var i))
        {
            // Once "i" is present it decides the result: 1.5 or 2147483648 does not fit an int and
            // gives null, without trying the other kinds.
            return i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out var n) ? (key, StoredValue.From(n)) : null;
        }

        if (item.TryGetProperty("f", out var f))
        {
            // The number is the float's bit pattern, not its value: 1065353216 comes back as 1.0.
            return f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out var bits)
                ? (key, StoredValue.From(BitConverter.Int32BitsToSingle(bits)))
                : null;
        }

        if (item.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String)
        {
            return (key, StoredValue.From(s.GetString()!));
        }

        return null;
    }
}
