using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Storage;

public enum SaveFileError
{
    /// <summary>Nothing is stored under the key (or there is no save file at all).</summary>
    MissingKey = 0,
    /// <summary>The stored value does not parse as the type asked for.</summary>
    WrongType = 1,
    /// <summary>The value cannot be turned into JSON.</summary>
    NotSerialisable = 2,
    /// <summary>The file could not be written.</summary>
    WriteFailed = 3,
}

public sealed class SaveFileException : Exception
{
    public SaveFileException(SaveFileError error, string key, string message, Exception? inner = null)
        : base(message, inner)
    {
        Error = error;
        Key = key;
    }

    public SaveFileError Error { get; }
    public string Key { get; }
}

/// <summary>
/// The game's save file: typed values under string keys in "save.json" in the data folder, each stored
/// as JSON. Every save rewrites the file atomically, so a crash leaves the last complete state. A file
/// that cannot be used is moved aside and logged, and the game starts with an empty save.
/// Loading a missing key or a value of another type fails with <see cref="SaveFileException"/>; it never
/// quietly hands back a default that would then overwrite the player's progress.
/// </summary>
public sealed class SaveFile
{
    public const string FileName = "save.json";
    private const int FormatVersion = 1;

    /// <summary>How values are turned into JSON: public fields as well as properties (game records use fields).</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private readonly object _gate = new();
    private readonly Dictionary<string, byte[]> _values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private bool _dirty;
    private bool _fileExists;
    private string? _copy;

    public SaveFile(string dataDir)
    {
        FilePath = Path.Combine(dataDir, FileName);
        _fileExists = DataFileLoader.TryLoad(FilePath, "save file", Parse);
    }

    public string FilePath { get; }

    /// <summary>How many times the file has been written in this run.</summary>
    public int WriteCount { get; private set; }

    public void Save<T>(string key, T value)
    {
        Check(key);
        byte[] json;
        try
        {
            json = JsonSerializer.SerializeToUtf8Bytes(value, JsonOptions);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
        {
            throw new SaveFileException(SaveFileError.NotSerialisable, key,
                $"The value for the key '{key}' ({TypeName(typeof(T))}) cannot be saved: {ex.Message}", ex);
        }
        lock (_gate)
        {
            _values[key] = json;
            _dirty = true;
            WriteLocked(key);
        }
    }

    /// <summary>The value under <paramref name="key"/>; fails when the key is missing or the value is not a T.</summary>
    public T Load<T>(string key)
    {
        Check(key);
        byte[]? json;
        lock (_gate) _values.TryGetValue(key, out json);
        if (json == null)
            throw new SaveFileException(SaveFileError.MissingKey, key,
                _fileExists || _values.Count > 0
                    ? $"The key '{key}' was not found in {FileName}"
                    : $"The key '{key}' was not found: there is no {FileName} yet");
        return Parse<T>(key, json);
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing.
    /// A stored value that is not a T still fails.</summary>
    public T Load<T>(string key, T defaultValue)
    {
        Check(key);
        byte[]? json;
        lock (_gate) _values.TryGetValue(key, out json);
        return json == null ? defaultValue : Parse<T>(key, json);
    }

    public bool KeyExists(string key)
    {
        Check(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (_gate) return _values.Keys.ToArray(); }
    }

    /// <summary>Whether the save file is on disk.</summary>
    public bool FileExists()
    {
        lock (_gate) return _fileExists;
    }

    public void DeleteKey(string key)
    {
        Check(key);
        lock (_gate)
        {
            if (!_values.Remove(key)) return;
            _dirty = true;
            WriteLocked(key);
        }
    }

    /// <summary>Removes the save file and everything in it.</summary>
    public void DeleteFile()
    {
        lock (_gate)
        {
            _values.Clear();
            _dirty = false;
            File.Delete(AtomicFile.TempPathFor(FilePath));
            File.Delete(FilePath);
            _fileExists = false;
        }
    }

    /// <summary>
    /// The entries of a stored JSON object that read as a T, for a value that failed to load whole: one
    /// unreadable entry must not cost all the others. <paramref name="unreadable"/> counts the entries left
    /// out; it is -1 when the stored value is not an object at all (nothing could be kept).
    /// </summary>
    public Dictionary<string, T> LoadReadableEntries<T>(string key, out int unreadable)
    {
        Check(key);
        byte[]? json;
        lock (_gate) _values.TryGetValue(key, out json);
        var kept = new Dictionary<string, T>(StringComparer.Ordinal);
        unreadable = 0;
        if (json == null) return kept;
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            unreadable = -1;
            return kept;
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            try
            {
                kept[p.Name] = p.Value.Deserialize<T>(JsonOptions)!;
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException)
            {
                unreadable++;
            }
        }
        return kept;
    }

    /// <summary>
    /// Keeps a copy of the save file as it is on disk ("save.json.corrupt-&lt;UTC time&gt;"), for a value in it
    /// that cannot be read and would be replaced by the next write. One copy a run is enough: they would
    /// all be the same. Returns the copy's file name, or null when there is no file or the copy failed.
    /// </summary>
    public string? KeepCopy()
    {
        lock (_gate)
        {
            if (_copy != null || !File.Exists(FilePath)) return _copy;
            var copy = AtomicFile.CopyAside(FilePath);
            _copy = copy == null ? null : Path.GetFileName(copy);
            return _copy;
        }
    }

    /// <summary>The stored JSON text of a key, or null (for tools and tests).</summary>
    public string? RawJson(string key)
    {
        lock (_gate) return _values.TryGetValue(key, out var b) ? System.Text.Encoding.UTF8.GetString(b) : null;
    }

    private static T Parse<T>(string key, byte[] json)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, JsonOptions)!;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            throw new SaveFileException(SaveFileError.WrongType, key,
                $"The value under the key '{key}' in {FileName} is not a {TypeName(typeof(T))}: {ex.Message}", ex);
        }
    }

    private static void Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
    }

    private void WriteLocked(string key)
    {
        _buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("formatVersion", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (k, v) in _values)
            {
                w.WritePropertyName(k);
                w.WriteRawValue(v, skipInputValidation: true);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        try
        {
            AtomicFile.Write(FilePath, _buffer.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory and go out with the next successful write.
            Log.Error($"Could not write the save file {FileName}: {ex.GetType().Name}: {ex.Message}");
            throw new SaveFileException(SaveFileError.WriteFailed, key, $"Could not write {FileName}: {ex.Message}", ex);
        }
        _dirty = false;
        _fileExists = true;
        WriteCount++;
    }

    /// <summary>Writes anything not yet on disk after a failed write.</summary>
    public void Flush()
    {
        lock (_gate)
            if (_dirty) WriteLocked("");
    }

    private void Parse(ReadOnlyMemory<byte> bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new DataFileFormatException("its top level is not an object");
        if (!root.TryGetProperty("formatVersion", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v) || v != FormatVersion)
            throw new DataFileFormatException($"it has no known format version (expected {FormatVersion})");
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new DataFileFormatException("it has no \"values\" object");
        var loaded = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var p in values.EnumerateObject())
        {
            // Compact the stored value again: the file is indented for people, the values are kept minimal.
            var buffer = new ArrayBufferWriter<byte>();
            using (var w = new Utf8JsonWriter(buffer)) p.Value.WriteTo(w);
            if (!loaded.TryAdd(p.Name, buffer.WrittenSpan.ToArray()))
                throw new DataFileFormatException("a key appears twice");
        }
        foreach (var (k, val) in loaded) _values[k] = val;
    }

    private static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(",", t.GetGenericArguments().Select(TypeName))}>";
    }
}
