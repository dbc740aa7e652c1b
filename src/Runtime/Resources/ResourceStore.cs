using StbImageSharp;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime;

/// <summary>
/// Loads typed resources by path from the content folder ("Sprites/Emoji/star", "Data/Levels/1").
/// The path has no extension; each type knows its file endings. Loaded resources are cached.
/// </summary>
public sealed class ResourceStore
{
    private sealed record Loader(string[] Extensions, Func<ResourceStore, Type, string, string, object> Load);

    private readonly Dictionary<Type, Loader> _loaders = new();
    private readonly List<(Func<Type, bool> Accepts, Loader Loader)> _families = new();
    private readonly Dictionary<(Type, string), object> _cache = new();

    public ResourceStore(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        Register(new[] { ".png" }, (_, full, res) => LoadPicture(full, res));
        Register(new[] { ".wav" }, (_, full, res) => WavReader.Read(res, File.ReadAllBytes(full)));
        Register(new[] { ".txt", ".json", ".jsonc", "" }, (_, full, res) => new TextAsset(res, File.ReadAllText(full)));
    }

    public string ContentRoot { get; }

    /// <summary>Teaches the store a resource type: its file endings and how to build it from a file.</summary>
    public void Register<T>(string[] extensions, Func<ResourceStore, string, string, T> load) where T : class =>
        _loaders[typeof(T)] = new Loader(extensions, (s, _, f, r) => load(s, f, r));

    /// <summary>
    /// Teaches the store a family of types at once (every data-asset class, say): <paramref name="accepts"/>
    /// says which requested types it serves; the loader is told the requested type.
    /// </summary>
    public void RegisterFamily(Func<Type, bool> accepts, string[] extensions, Func<ResourceStore, Type, string, string, object> load) =>
        _families.Add((accepts, new Loader(extensions, load)));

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

    public T LoadOrThrow<T>(string path) where T : class => (T)LoadOrThrow(typeof(T), path);

    /// <summary>Loads or returns the cached resource of <paramref name="type"/>; throws when it is missing or broken.</summary>
    public object LoadOrThrow(Type type, string path)
    {
        var key = (type, Normalize(path));
        if (_cache.TryGetValue(key, out var cached)) return cached;
        var loader = FindLoader(type) ?? throw new InvalidOperationException($"No loader for {type.Name}");
        var full = ResolveFile(key.Item2, loader.Extensions)
                   ?? throw new FileNotFoundException($"No file for '{path}' ({string.Join(", ", loader.Extensions.Where(e => e != ""))})");
        var value = loader.Load(this, type, full, key.Item2);
        if (!type.IsInstanceOfType(value))
            throw new InvalidDataException($"'{path}' holds a {value.GetType().Name}, not a {type.Name}");
        _cache[key] = value;
        return value;
    }

    public bool Exists<T>(string path) where T : class => Exists(typeof(T), path);

    public bool Exists(Type type, string path)
    {
        var loader = FindLoader(type);
        return loader != null && ResolveFile(Normalize(path), loader.Extensions) != null;
    }

    /// <summary>The file endings the store tries for <paramref name="type"/> (empty when it cannot load it).</summary>
    public IReadOnlyList<string> ExtensionsFor(Type type) => FindLoader(type)?.Extensions ?? Array.Empty<string>();

    /// <summary>The full file path for a resource path and one of the endings, or null. Never leaves the content folder.</summary>
    public string? ResolveFile(string path, IEnumerable<string> extensions)
    {
        if (PathProblem(path) != null) return null;
        foreach (var ext in extensions)
        {
            var full = Path.GetFullPath(Path.Combine(ContentRoot, path + ext));
            if (!full.StartsWith(ContentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>The pictures the store holds now (what the renderer keeps as textures once they are drawn).</summary>
    public IEnumerable<Sprite> CachedSprites => _cache.Values.OfType<Sprite>();

    /// <summary>Bytes of the pictures the store holds: their pixels, and the GPU copy with its mipmaps (a third more) once drawn.</summary>
    public long PictureBytes => CachedSprites.Where(s => s.IsDecoded).Sum(s => (long)s.Width * s.Height * 4);

    public void Unload(string path)
    {
        var norm = Normalize(path);
        foreach (var key in _cache.Keys.Where(k => k.Item2 == norm).ToArray()) _cache.Remove(key);
        Unloaded?.Invoke(norm);
    }

    /// <summary>Raised with the (normalised) path after <see cref="Unload"/>, for loaders that keep their own caches.</summary>
    public event Action<string>? Unloaded;

    private Loader? FindLoader(Type type)
    {
        if (_loaders.TryGetValue(type, out var l)) return l;
        foreach (var (t, loader) in _loaders)
            if (type.IsAssignableFrom(t)) return loader;
        foreach (var (accepts, loader) in _families)
            if (accepts(type)) return loader;
        return null;
    }

    /// <summary>
    /// Why a text cannot name a file in content (a NUL or another control character, which no file name
    /// holds and which the system refuses), or null when it can.
    /// </summary>
    public static string? PathProblem(string path)
    {
        foreach (var ch in path)
            if (char.IsControl(ch)) return ch == '\0' ? "it contains a NUL character" : $"it contains the control character U+{(int)ch:X4}";
        return null;
    }

    public static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    /// <summary>
    /// A picture file: its header is read now (a file that is not a picture fails here, as a load); its
    /// pixels when first needed. A file that breaks only then (cut short, changed on disk) is one error line
    /// and draws as a clear picture of its size, so a bad file never stops the game.
    /// </summary>
    private static Sprite LoadPicture(string file, string resource)
    {
        ImageInfo info;
        using (var stream = File.OpenRead(file))
            info = ImageInfo.FromStream(stream) ?? throw new InvalidDataException("not a picture file");
        var (width, height) = (info.Width, info.Height);
        return new Sprite(resource, width, height, () =>
        {
            try
            {
                var image = DecodePng(file);
                if (image.Width == width && image.Height == height) return image;
                Log.Error($"Picture '{resource}' changed size on disk; drawn clear");
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
            {
                Log.Error($"Picture '{resource}' could not be decoded: {ex.Message}; drawn clear");
            }
            return ImageData.Solid(width, height, Color.Clear);
        });
    }

    public static ImageData DecodePng(string file)
    {
        using var stream = File.OpenRead(file);
        var img = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new ImageData(img.Width, img.Height, img.Data);
    }
}
