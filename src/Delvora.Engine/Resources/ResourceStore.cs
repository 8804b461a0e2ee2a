using System.Text.Json;
using Delvora.Engine.Logging;

namespace Delvora.Engine.Resources;

/// <summary>
/// Packaged content under one root folder, loaded by path without extension ("Maps/Map0", "Sounds/Effects/Pop").
/// Each asset type has a loader that knows its file extensions; text and JSON records are built in, other types
/// (clips, sprites, templates) are registered by the systems that own them. Loaded assets are cached by type and
/// path. A path that would leave the root folder is refused.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<Type, IAssetLoader> _loaders = [];
    private readonly Dictionary<(Type, string), object?> _cache = [];

    // Files a loader rejected: asked for again, they answer null without another log line.
    private readonly HashSet<(Type, string)> _rejected = [];
    private readonly string _root;

    public ResourceStore(string root, ILog log)
    {
        _root = Path.GetFullPath(root);
        Log = log;
        Register(new TextAssetLoader());
    }

    public string Root => _root;

    public ILog Log { get; }

    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public void Register<T>(IAssetLoader<T> loader) where T : class => _loaders[typeof(T)] = loader;

    /// <summary>Registers a loader given as a function of the path and the store.</summary>
    public void Register<T>(string[] extensions, Func<string, ResourceStore, T?> load, bool cache = true) where T : class =>
        _loaders[typeof(T)] = new DelegateLoader<T>(extensions, load, cache);

    /// <summary>The asset at <paramref name="path"/>, or null when it is missing, unreadable or outside the root.</summary>
    public T? Load<T>(string path) where T : class
    {
        var loader = LoaderFor<T>();
        if (loader is null)
        {
            return null;
        }

        var key = (typeof(T), path);
        if (loader.Cache && _cache.TryGetValue(key, out var cached))
        {
            return (T?)cached;
        }

        if (_rejected.Contains(key))
        {
            return null;
        }

        T? asset = null;
        var file = FindFile(path, loader.Extensions);
        if (file is not null)
        {
            try
            {
                asset = (T?)loader.Load(file, this);
            }
            catch (Exception e) when (e is IOException or JsonException or InvalidDataException or FormatException
                                          or UnauthorizedAccessException or ArgumentException or OverflowException
                                          or IndexOutOfRangeException)
            {
                // A broken file is one bad asset, never the loss of its folder.
                _rejected.Add(key);
                Log.Warning("Resources", $"{path}: {e.Message}");
            }
        }

        if (loader.Cache && asset is not null)
        {
            _cache[key] = asset;
        }

        return asset;
    }

    /// <summary>The series path + start, path + (start + 1), ... up to the first missing one.</summary>
    public T[] LoadSeries<T>(string path, int startIndex) where T : class
    {
        var result = new List<T>();
        for (var i = startIndex; ; i++)
        {
            var asset = Load<T>(path + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (asset is null)
            {
                break;
            }

            result.Add(asset);
        }

        return [.. result];
    }

    /// <summary>Every asset of type T directly in <paramref name="folder"/>, keyed by name, in ordinal name order.</summary>
    public SortedDictionary<string, T> LoadFolder<T>(string folder) where T : class
    {
        var result = new SortedDictionary<string, T>(StringComparer.Ordinal);
        var loader = LoaderFor<T>();
        var dir = Resolve(folder);
        if (loader is null || dir is null || !Directory.Exists(dir))
        {
            return result;
        }

        var names = Directory.EnumerateFiles(dir)
            .Where(f => loader.Extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Select(Path.GetFileNameWithoutExtension)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var asset = Load<T>(folder.TrimEnd('/') + "/" + name);
            if (asset is not null)
            {
                result[name!] = asset;
            }
        }

        return result;
    }

    /// <summary>A JSON record: the file path + ".json" parsed into T, or null when missing or malformed.</summary>
    public T? LoadJson<T>(string path) where T : class
    {
        var text = Load<TextAsset>(path);
        if (text is null)
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text.Text, JsonOptions);
        }
        catch (JsonException e)
        {
            Log.Warning("Resources", $"{path}: malformed JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>Drops every cached asset.</summary>
    public void ClearCache()
    {
        _cache.Clear();
        _rejected.Clear();
    }

    /// <summary>Full path of a resource-relative path, or null if it leaves the root.</summary>
    public string? Resolve(string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) || relative.Contains('\0'))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(_root, relative));
        var rootWithSlash = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        return full == _root || full.StartsWith(rootWithSlash, StringComparison.Ordinal) ? full : null;
    }

    private string? FindFile(string path, IReadOnlyList<string> extensions)
    {
        var full = Resolve(path);

        // The root itself names no file: with an extension added it would point next to the folder.
        if (full is null || full == _root || full.EndsWith(Path.DirectorySeparatorChar))
        {
            Log.Warning("Resources", $"refused a path outside the resources: {path}");
            return null;
        }

        foreach (var ext in extensions)
        {
            var candidate = full + ext;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private IAssetLoader? LoaderFor<T>()
    {
        if (_loaders.TryGetValue(typeof(T), out var loader))
        {
            return loader;
        }

        Log.Warning("Resources", $"no loader for {typeof(T).Name}");
        return null;
    }

    private sealed class DelegateLoader<T>(string[] extensions, Func<string, ResourceStore, T?> load, bool cache)
        : IAssetLoader<T> where T : class
    {
        public IReadOnlyList<string> Extensions { get; } = extensions;

        public bool Cache { get; } = cache;

        public object? Load(string file, ResourceStore store) => load(file, store);
    }
}
