/*
 * Exercises the resource store against real files in a temporary folder that is built for each
 * test and deleted afterwards. Assets are named by path relative to the root and without
 * extension, and the loader is chosen by the requested type. Bad files, missing files and paths
 * that leave the root must give null or an empty result instead of an exception, and the shared
 * memory log shows what was reported.
 */
using Delvora.Engine.Logging;
using Delvora.Engine.Resources;

namespace Delvora.Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name keeps tests from sharing
    /// files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "delvora-res-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;
    private readonly MemoryLog _log = new();

    public ResourceStoreTests()
    {
        _root = Path.Combine(_dir, "resources");
        Write("Maps/Map0.json", """{ "name": "zero", "size": 10 }""");
        Write("Maps/Map1.json", """{ "name": "one", "size": 20 }""");
        // Map2 is left out on purpose to make the gap that the series test needs.
        Write("Maps/Map3.json", """{ "name": "three", "size": 40 }""");
        Write("Folder/b.txt", "B");
        // Differs from the previous name only in case, so both files exist only on a
        // case-sensitive file system, which the folder test relies on.
        Write("Folder/B.txt", "upper B");
        Write("Folder/a.txt", "A");
        Write("Folder/ignored.wav", "x");
        Write("Bad.json", "{ not json");
        // Sits beside the root and bears its name: a path such as "." that resolves to the root
        // and then gains ".json" would land here.
        File.WriteAllText(Path.Combine(_dir, "resources.json"), """{ "name": "outside" }""");
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "secret");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public sealed record MapRecord(string Name, int Size);

    /// <summary>
    /// Gives a new store on each call, so a test about caching or registration has to hold on to
    /// one instance.
    /// </summary>
    private ResourceStore Store() => new(_root, _log);

    [Fact]
    public void Loads_by_path_without_extension_and_caches_the_asset()
    {
        var store = Store();
        var text = store.Load<TextAsset>("Folder/a");
        Assert.Equal("A", text!.Text);
        Assert.Same(text, store.Load<TextAsset>("Folder/a"));
        Assert.Null(store.Load<TextAsset>("Folder/missing"));
        Assert.Equal(new MapRecord("one", 20), store.LoadJson<MapRecord>("Maps/Map1"));
    }

    [Fact]
    public void Malformed_json_gives_null_and_a_warning()
    {
        Assert.Null(Store().LoadJson<MapRecord>("Bad"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Bad", StringComparison.Ordinal));
    }

    [Fact]
    public void Series_stops_at_the_first_missing_number_even_if_later_ones_exist()
    {
        var maps = Store().LoadSeries<TextAsset>("Maps/Map", 0);
        Assert.Equal(["Map0", "Map1"], maps.Select(m => m.Name));
        // Starting at the gap gives an empty series, although Map3 exists.
        Assert.Empty(Store().LoadSeries<TextAsset>("Maps/Map", 2));
    }

    [Fact]
    public void Folder_loads_every_asset_of_the_type_in_ordinal_name_order()
    {
        var folder = Store().LoadFolder<TextAsset>("Folder");
        // Ordinal order puts upper case before lower case, hence B before a. The .wav file is
        // absent because it is not a text asset.
        Assert.Equal(["B", "a", "b"], folder.Keys);
        Assert.Equal("upper B", folder["B"].Text);
        Assert.Empty(Store().LoadFolder<TextAsset>("../"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Maps/../../secret")]
    [InlineData("/etc/hostname")]
    [InlineData(".")]
    [InlineData("Maps/..")]
    [InlineData("")]
    public void Path_leaving_the_resources_folder_is_refused(string path)
    {
        // Both entry points are tried, since the outside files cover both extensions: secret.txt
        // for text and resources.json for JSON.
        Assert.Null(Store().Load<TextAsset>(path));
        Assert.Null(Store().LoadJson<MapRecord>(path));
    }

    [Fact]
    public void Registered_loader_serves_its_type()
    {
        var store = Store();
        store.Register<byte[]>([".wav"], (file, _) => File.ReadAllBytes(file));
        Assert.Equal("x"u8.ToArray(), store.Load<byte[]>("Folder/ignored"));
        // The file exists, but no loader is registered for Version, so the result is null.
        Assert.Null(store.Load<Version>("Folder/a"));
    }

    /// <summary>A good clip with a chunk of <paramref name="chunkSize"/> bytes claimed (and 4 there) before its format.</summary>
    private static byte[] WavWithChunk(string id, uint chunkSize)
    {
        // The first 12 bytes are the RIFF header, so the extra chunk goes between it and the
        // format chunk. The chunk is a 4-byte id, a 4-byte little-endian size and 4 zero bytes of
        // content, which makes a claimed size of 4 truthful.
        var good = Audio.WavLoader.Encode([1, 2, 3, 4], 22050, 1);
        var chunk = new byte[12];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), chunkSize);
        return [.. good[..12], .. chunk, .. good[12..]];
    }

    /// <summary>
    /// The sizes probe 32-bit arithmetic: 0x7FFFFFF8 overflows a signed int once a small offset is
    /// added, and 0xFFFFFFF0 read as signed is -16.
    /// </summary>
    [Theory]
    [InlineData("LIST", 0x7FFFFFF8u)]
    [InlineData("LIST", 0xFFFFFFF0u)]
    [InlineData("fmt ", 0x7FFFFFFFu)]
    public void A_clip_with_a_chunk_size_past_its_end_is_rejected_once_and_the_others_load(string id, uint size)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "Good.wav"), WavWithChunk("LIST", 4));
        File.WriteAllBytes(Path.Combine(_root, "Sounds", "Huge.wav"), WavWithChunk(id, size));
        var store = Store();
        store.Register(new Audio.WavLoader());

        // Repeated rounds show that the rejected clip is logged only once, whether it is reached
        // through the folder or by its own path.
        for (var i = 0; i < 3; i++)
        {
            var clips = store.LoadFolder<Audio.AudioClip>("Sounds");
            Assert.Equal(["Good"], clips.Keys);
            Assert.Equal([1, 2, 3, 4], clips["Good"].Samples);
            Assert.Null(store.Load<Audio.AudioClip>("Sounds/Huge"));
        }

        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("Sounds/Huge: ", line.Message, StringComparison.Ordinal);
    }
}
