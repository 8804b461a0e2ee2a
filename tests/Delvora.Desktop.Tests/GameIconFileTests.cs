/*
 * Checks the icon writers by reading their output back. Decode passes PNG bytes to Raylib's loader
 * and returns size and RGBA bytes, which the tests compare with the pixels that went in, with the
 * .icns element table or with GameIcon.Paint. The PNG test works in memory, the .icns test calls
 * GameIconFile.Write in this process, and the last test starts the game itself with --icon.
 */
using System.Buffers.Binary;
using System.Text;
using Delvora.Desktop.Tests.Support;
using Delvora.Desktop.Window;
using Raylib_cs;

namespace Delvora.Desktop.Tests;

/// <summary>The icon files the installers and the macOS bundle are made from: PNGs the window library reads back pixel
/// for pixel, an .icns whose elements are the sizes their types stand for, and --icon working without a display.</summary>
public sealed class GameIconFileTests : IDisposable
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share this folder. Only the path
    /// is made here: the writers have to create the folder themselves, "sub" included.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"delvora-icon-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // The in-memory test creates no folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void APngDecodesToTheSamePixelsAlphaIncluded()
    {
        // Three columns, two rows: every channel differs, one pixel half transparent, one fully.
        byte[] rgba =
        [
            255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
            10, 20, 30, 128, 200, 100, 50, 0, 1, 2, 3, 4,
        ];

        var decoded = Decode(PngWriter.Encode(rgba, 3, 2));

        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Rgba);
        // The 24 bytes match 3 x 2 x 4, while 2 x 2 needs 16: a buffer that does not fit its size
        // is refused.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(rgba, 2, 2));
    }

    [Fact]
    public void AnIcnsHoldsEachTypeAtItsSizeAndItsLengthsAddUp()
    {
        var file = Path.Combine(_dir, "Delvora.icns");
        Assert.True(GameIconFile.Write(Resources, file, TextWriter.Null));

        var bytes = File.ReadAllBytes(file);
        Assert.Equal("icns", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(4)));
        var seen = new List<(string, int)>();
        for (var at = 8; at < bytes.Length;)
        {
            var type = Encoding.ASCII.GetString(bytes, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 4));
            // An element's length counts its own 8-byte header, so 9 is the least that holds any
            // image. The lower bound also keeps the walk moving forward, the upper keeps the slice
            // inside the file.
            Assert.InRange(length, 9, bytes.Length - at);
            var image = Decode(bytes.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(image.Width, image.Height);
            seen.Add((type, image.Width));
            if (image.Width == 1024)
            {
                // A transparent corner outside the round patch, an opaque centre.
                Assert.Equal(0, image.Rgba[3]);
                // Alpha is the fourth byte of a pixel: row 512, column 512 gives byte 2,099,203.
                Assert.Equal(255, image.Rgba[(512 * 1024 + 512) * 4 + 3]);
            }

            at += length;
        }

        // Compares the order of the elements as well as their types and widths.
        Assert.Equal(IcnsWriter.Elements, seen);
    }

    [Fact]
    public void IconWorksWithoutADisplayOrAHomeFolder()
    {
        var png = Path.Combine(_dir, "sub", "delvora.png");
        var r = DesktopProcess.Run(["--icon", png], new Dictionary<string, string> { ["HOME"] = "/nonexistent" },
            unset: ["DISPLAY", "XDG_DATA_HOME"]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var image = Decode(File.ReadAllBytes(png));
        Assert.Equal((GameIcon.SIZE, GameIcon.SIZE), (image.Width, image.Height));
        Assert.Equal(GameIcon.Paint(Resources), image.Rgba);
    }

    private static unsafe (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        // Raylib reports a failed load as an empty image, not an exception.
        Assert.True(image.Width > 0, "not a readable PNG");
        try
        {
            // The loader may keep another pixel layout; four bytes a pixel is what the array
            // length below counts on.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            // The pixels are native memory that UnloadImage frees, so they are copied out first.
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return (image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
