using System.Security.Cryptography;

namespace Delvora.Services;

/// <summary>Identifiers that must not be guessed or repeat between installs: version-4 UUIDs from the system's
/// cryptographic source, never from the game's seeded random source.</summary>
public static class RandomUuid
{
    /// <summary>A new version-4 UUID in its 8-4-4-4-12 lower-case hexadecimal form.</summary>
    public static string New()
    {
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        // Version nibble 4 and variant bits 10, in the big-endian order of the text form.
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes, bigEndian: true).ToString("D");
    }
}
