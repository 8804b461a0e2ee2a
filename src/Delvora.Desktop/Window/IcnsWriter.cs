using System.Buffers.Binary;
using System.Text;

namespace Delvora.Desktop.Window;

/// <summary>An Apple icon file: the "icns" header and its length, then one element per image, each a four-letter type,
/// its length (header included) and a PNG of the size the type stands for.</summary>
public static class IcnsWriter
{
    /// <summary>The types written, with the pixel size each holds (the 2x types sit beside their 1x sizes).</summary>
    public static readonly IReadOnlyList<(string Type, int Size)> Elements =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("ic12", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    /// <summary>The file, with <paramref name="png"/> giving the PNG of a square of the size asked.</summary>
    public static byte[] Build(Func<int, byte[]> png)
    {
        var drawn = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        foreach (var (type, size) in Elements)
        {
            if (!drawn.TryGetValue(size, out var image))
            {
                image = png(size);
                drawn[size] = image;
            }

            body.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + image.Length);
            body.Write(word);
            body.Write(image);
        }

        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + (int)body.Length);
        file.Write(word);
        body.WriteTo(file);
        return file.ToArray();
    }
}
