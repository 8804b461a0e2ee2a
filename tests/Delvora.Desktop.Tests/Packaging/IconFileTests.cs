/*
 * Checks the committed Delvora.ico against the icon the game draws now, and the scaling that makes
 * its smaller images. Entries walks the .ico directory and passes each image to DecodePng, a small
 * reader for square images with unfiltered RGBA rows. The first image must equal GameIcon.Paint's
 * pixels, and each later one IconFile.Scale of those same pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Delvora.Desktop.Packaging;
using Delvora.Desktop.Window;

namespace Delvora.Desktop.Tests.Packaging;

public sealed class IconFileTests
{
    [Fact]
    public void TheCommittedIconIsTheGamesOwnDrawingAtEverySize()
    {
        // Read from the source tree, not the build output, so the test has to run from inside the
        // repository.
        var committed = File.ReadAllBytes(Path.Combine(RepositoryRoot(), "src", "Delvora.Desktop", "Packaging", "Delvora.ico"));
        var drawn = GameIcon.Paint(Path.Combine(AppContext.BaseDirectory, "resources"));

        var images = Entries(committed);

        // The order matters: the first image is compared below with the unscaled drawing.
        Assert.Equal(IconFile.SIZES, images.Select(i => i.Size));
        Assert.All(images, i => Assert.Equal(i.Size * i.Size * 4, i.Rgba.Length));
        Assert.True(drawn.SequenceEqual(images[0].Rgba),
            "Packaging/Delvora.ico is not today's icon: run 'dotnet run --project tools/IconGen'");
        Assert.All(images.Skip(1), i => Assert.Equal(IconFile.Scale(drawn, GameIcon.SIZE, i.Size), i.Rgba));
    }

    [Fact]
    public void ASmallerIconKeepsTheColourOfEdgesOverTransparency()
    {
        // Opaque red beside fully transparent black: the average is half-transparent red, not a dark rim.
        byte[] rgba = [200, 0, 0, 255, 0, 0, 0, 0, 200, 0, 0, 255, 0, 0, 0, 0];

        // Colour is weighted by alpha: two reds of 200 at alpha 255 and two clear pixels give red
        // 200, where a plain average would give 100. Alpha itself averages to 127.5 and rounds to
        // 128.
        var one = IconFile.Scale(rgba, 2, 1);

        Assert.Equal(new byte[] { 200, 0, 0, 128 }, one);
    }

    /// <summary>Each image of the .ico (all PNG, as the game writes them) decoded to RGBA.</summary>
    private static List<(int Size, byte[] Rgba)> Entries(byte[] ico)
    {
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var images = new List<(int, byte[])>();
        for (var i = 0; i < count; i++)
        {
            // A 6-byte header comes before 16-byte entries, so the third entry starts at byte 38.
            var entry = ico.AsSpan(6 + 16 * i);
            // The width has a single byte, so 256 is stored as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            // Counted from the start of the file, not from the entry.
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            images.Add((size, DecodePng(ico.AsSpan(offset, length).ToArray(), size)));
        }

        return images;
    }

    private static byte[] DecodePng(byte[] png, int size)
    {
        // The width follows the 8-byte signature and the first chunk's length and type.
        Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        using var data = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT")
            {
                // The IDAT chunks together form one zlib stream, so they are joined before
                // inflating.
                data.Write(png, at + 8, length);
            }

            // Steps over length, type and checksum, 4 bytes each, and the data; the checksum is
            // not verified.
            at += 12 + length;
        }

        // Writing left the position at the end, where the inflater would find nothing.
        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        using var rows = new MemoryStream();
        z.CopyTo(rows);
        var raw = rows.ToArray();
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            // Each row starts with a filter byte, so a 16-pixel row takes 65 bytes. Any filter but
            // 0 would have to be undone before the copy below.
            Assert.Equal(0, raw[y * (size * 4 + 1)]);
            Array.Copy(raw, y * (size * 4 + 1) + 1, rgba, y * size * 4, size * 4);
        }

        return rgba;
    }

    /// <summary>
    /// Climbs from the test's output folder to the one holding the solution file, and throws once
    /// it passes the root.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Delvora.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("not inside the repository");
    }
}
