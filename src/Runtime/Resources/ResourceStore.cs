using StbImageSharp;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime;

/// <summary>
/// Loads typed resources by path from the content folder ("Sprites/Emoji/star", "Data/Levels/1").
/// The path has no extension; each type knows its file endings. Loaded resources are cached.
/// </summary>
public sealed class ResourceStore
{
    private sealed record Loader(string[] Extensions, Func<ResourceStore, string, string, object> Load);

    private readonly Dictionary<Type, Loader> _loaders = new();
    private readonly Dictionary<(Type, string), object> _cache = new();

    public ResourceStore(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        Register(new[] { ".png" }, (_, full, res) => new Sprite(res, DecodePng(full)));
        Register(new[] { ".wav" }, (_, full, res) => WavReader.Read(res, File.ReadAllBytes(full)));
        Register(new[] { ".txt", ".json", ".jsonc", "" }, (_, full, res) => new TextAsset(res, File.ReadAllText(full)));
    }

    public string ContentRoot { get; }

    /// <summary>Teaches the store a resource type: its file endings and how to build it from a file.</summary>
    public void Register<T>(string[] extensions, Func<ResourceStore, string, string, T> load) where T : class =>
        _loaders[typeof(T)] = new Loader(extensions, (s, f, r) => load(s, f, r));

    /// <summary>Loads or returns the cached resource; null (with a log line) when it is missing or broken.</summary>
    public T? Load<T>(string path) where T : class
    {
        try { return LoadOrThrow<T>(path); }
        catch (Exception ex)
        {
            Log.Error($"Resource '{path}' ({typeof(T).Name}) could not be loaded: {ex.Message}");
            return null;
        }
    }

    public T LoadOrThrow<T>(string path) where T : class
    {
        var key = (typeof(T), Normalize(path));
        if (_cache.TryGetValue(key, out var cached)) return (T)cached;
        var loader = FindLoader(typeof(T)) ?? throw new InvalidOperationException($"No loader for {typeof(T).Name}");
        var full = ResolveFile(key.Item2, loader.Extensions)
                   ?? throw new FileNotFoundException($"No file for '{path}' ({string.Join(", ", loader.Extensions.Where(e => e != ""))})");
        var value = (T)loader.Load(this, full, key.Item2);
        _cache[key] = value;
        return value;
    }

    public bool Exists<T>(string path) where T : class
    {
        var loader = FindLoader(typeof(T));
        return loader != null && ResolveFile(Normalize(path), loader.Extensions) != null;
    }

    /// <summary>The full file path for a resource path and one of the endings, or null. Never leaves the content folder.</summary>
    public string? ResolveFile(string path, IEnumerable<string> extensions)
    {
        foreach (var ext in extensions)
        {
            var full = Path.GetFullPath(Path.Combine(ContentRoot, path + ext));
            if (!full.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public void Unload(string path)
    {
        var norm = Normalize(path);
        foreach (var key in _cache.Keys.Where(k => k.Item2 == norm).ToArray()) _cache.Remove(key);
    }

    private Loader? FindLoader(Type type)
    {
        if (_loaders.TryGetValue(type, out var l)) return l;
        foreach (var (t, loader) in _loaders)
            if (type.IsAssignableFrom(t)) return loader;
        return null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    public static ImageData DecodePng(string file)
    {
        using var stream = File.OpenRead(file);
        var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new ImageData(img.Width, img.Height, img.Data);
    }
}
