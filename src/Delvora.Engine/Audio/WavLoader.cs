/*
 * Converts between WAV bytes and 16-bit clips. Load reads the whole file and passes it to Decode,
 * which walks the chunks after the 12-byte header, keeps the format fields in locals and returns
 * at the first data chunk, so a format chunk has to come before it. ReadSamples turns the data
 * bytes into 16-bit samples. Encode goes the other way and writes a fixed 44-byte header that
 * Decode accepts. No state is kept between calls.
 */
using System.Buffers.Binary;
using Delvora.Engine.Resources;

namespace Delvora.Engine.Audio;

/// <summary>Reads RIFF/WAVE files of 8- or 16-bit integer PCM into <see cref="AudioClip"/>s.</summary>
public sealed class WavLoader : IAssetLoader<AudioClip>
{
    public IReadOnlyList<string> Extensions { get; } = [".wav"];

    public bool Cache => true;

    public object? Load(string file, ResourceStore store) =>
        Decode(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));

    /// <summary>Decodes a whole WAV file; throws <see cref="InvalidDataException"/> when it is not one we read.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> data)
    {
        // The length test comes first because the two slices behind it would throw a different
        // exception on a shorter input.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file");
        }

        int channels = 0, rate = 0, bits = 0;

        // Offsets are 64-bit: a chunk size near 2^31 must not wrap the walk around.
        long offset = 12;
        // A chunk header takes 8 bytes, so a shorter tail after the last chunk is ignored.
        while (offset + 8 <= data.Length)
        {
            var at = (int)offset;
            var id = data.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            var body = at + 8;
            if (body + size > data.Length)
            {
                if (!id.SequenceEqual("data"u8))
                {
                    throw new InvalidDataException($"{name}: a chunk of {size} bytes runs past the end of the file");
                }

                // Some writers leave a wrong size on the sample data; read what is there.
                size = data.Length - body;
            }

            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end at byte 16 of the body; a longer format chunk is
                // accepted and its extra bytes are skipped.
                if (size < 16)
                {
                    throw new InvalidDataException($"{name}: short format chunk");
                }

                var format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                const ushort Pcm = 1, Extensible = 0xFFFE;
                if ((format != Pcm && format != Extensible) || (bits != 8 && bits != 16) || channels < 1 || rate < 1)
                {
                    throw new InvalidDataException($"{name}: only 8- or 16-bit PCM is supported");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // An accepted format has at least one channel, so zero here means no format chunk
                // has been read yet.
                if (channels == 0)
                {
                    throw new InvalidDataException($"{name}: data before format");
                }

                return new AudioClip(name, ReadSamples(data.Slice(body, (int)size), bits, channels), rate, channels);
            }

            // Chunks start on even offsets, so an odd size is followed by one pad byte: a 5-byte
            // body moves the walk on by 6.
            offset = body + size + (size & 1);
        }

        throw new InvalidDataException($"{name}: no sample data");
    }

    private static short[] ReadSamples(ReadOnlySpan<byte> bytes, int bits, int channels)
    {
        var bytesPerSample = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 5
        // samples, hence 2 frames and a count of 4.
        var count = bytes.Length / bytesPerSample / channels * channels;
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            // 8-bit samples are unsigned around 128, so they are centred and then scaled: 0
            // becomes -32768, 128 becomes 0 and 255 becomes 32512.
            samples[i] = bits == 16
                ? BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(i * 2, 2))
                : (short)((bytes[i] - 128) << 8);
        }

        return samples;
    }

    /// <summary>Encodes 16-bit PCM as a WAV file (used by the sound tools and tests).</summary>
    public static byte[] Encode(short[] samples, int sampleRate, int channels)
    {
        var dataSize = samples.Length * 2;
        var bytes = new byte[44 + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte header, so it is the 44 header bytes less 8,
        // plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], samples[i]);
        }

        return bytes;
    }
}
