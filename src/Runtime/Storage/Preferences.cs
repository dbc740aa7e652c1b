/*
 * Keeps typed key-value settings in memory and mirrors them to one JSON file. The constructor
 * loads the file through DataFileLoader, which calls Parse; an absent or unusable file leaves the
 * store empty. Reads answer from the dictionary alone, while a change updates it and then rewrites
 * the whole file through WriteLocked and AtomicFile. One lock covers the dictionary, the output
 * buffer and the failure state, so writes reach the disk in the order of the changes. A failed
 * write keeps the values in memory and marks them dirty, so that Save or a later change can try
 * again.
 */
using System.Buffers;
using System.Text.Json;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.Storage;

/// <summary>
/// The player's key-value preferences: whole numbers, floats and texts under string keys, kept in
/// "prefs.json" in the data folder. Every change is written at once (atomically), so a value set just
/// before a crash survives it. A key holds one kind of value; asking for another kind returns the default.
/// Values are never logged: some of them are personal.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";
    /// <summary>
    /// Parse accepts exactly this number, so raising it without teaching Parse the old layout would
    /// send existing files aside and start players on defaults.
    /// </summary>
    private const int FormatVersion = 1;

    /// <summary>
    /// Held during the disk write too, so a reader can wait for a slow disk. The constructor loads
    /// without it because no other thread has the object yet.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    /// <summary>
    /// True while memory holds a change the file lacks; only a successful write clears it.
    /// </summary>
    private bool _dirty;
    /// <summary>
    /// Failures in a row since the last successful write; zero again after a success.
    /// </summary>
    private int _failedWrites;

    private enum Kind { Int, Float, String }

    /// <summary>
    /// Only the field that matches Kind carries the value; the others stay 0 or null, so record
    /// equality compares just kind and value. NaN equals NaN here, so setting it twice costs one
    /// write.
    /// </summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);

    public Preferences(string dataDir)
    {
        FilePath = Path.Combine(dataDir, FileName);
        DataFileLoader.TryLoad(FilePath, "preferences file", Parse);
    }

    public string FilePath { get; }

    /// <summary>How many times the file has been written in this run (tests check that unchanged values cost no write).</summary>
    public int WriteCount { get; private set; }

    // ---- reads ----

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(Check(key), out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _values.TryGetValue(Check(key), out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(Check(key), out var e) && e.Kind == Kind.String ? e.String! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(Check(key));
    }

    public IReadOnlyCollection<string> Keys
    {
        // Copies the keys under the lock, so a caller can change preferences while going through
        // the result.
        get { lock (_gate) return _values.Keys.ToArray(); }
    }

    // ---- changes: each one is written at once ----

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string? value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(Check(key))) return;
            _dirty = true;
            WriteLocked();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            // Empty but dirty still writes: if the last key was removed and that write failed, the
            // file on disk still holds it.
            if (_values.Count == 0 && !_dirty) return;
            _values.Clear();
            _dirty = true;
            WriteLocked();
        }
    }

    /// <summary>Writes anything not yet on disk (after a failed write). Returns false when the write failed.</summary>
    public bool Save()
    {
        lock (_gate) return !_dirty || WriteLocked();
    }

    private void Put(string key, Entry entry)
    {
        lock (_gate)
        {
            // An equal value skips the write only when nothing is pending; after a failed write,
            // setting the same value again serves as a retry.
            if (_values.TryGetValue(Check(key), out var old) && old.Equals(entry) && !_dirty) return;
            // Replaces an entry of any kind: SetInt("a", 1) followed by SetString("a", "x") leaves
            // only the text, and GetInt("a") then gives its default.
            _values[key] = entry;
            _dirty = true;
            WriteLocked();
        }
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    // ---- the file ----

    private bool WriteLocked()
    {
        _buffer.ResetWrittenCount();
        // Disposing the writer flushes its last bytes into the buffer, so this block must close
        // before WrittenSpan is read.
        using (var w = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("formatVersion", FormatVersion);
            WriteSection(w, "int", Kind.Int);
            WriteSection(w, "float", Kind.Float);
            WriteSection(w, "string", Kind.String);
            w.WriteEndObject();
        }
        try
        {
            AtomicFile.Write(FilePath, _buffer.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only the first failure in a row is logged, so a full disk does not add a line per
            // change. The dirty flag stays set.
            if (_failedWrites++ == 0)
                Log.Error($"Could not write the preferences file {FileName}: {ex.GetType().Name}: {ex.Message}. The values are kept and written again on the next change.");
            return false;
        }
        if (_failedWrites > 0)
        {
            Log.Info($"The preferences file {FileName} was written again after {_failedWrites} failed write(s)");
            _failedWrites = 0;
        }
        _dirty = false;
        WriteCount++;
        return true;
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, e) in _values)
        {
            if (e.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, e.Int); break;
                case Kind.Float:
                    // JSON has no number for NaN or the infinities and WriteNumber throws on them,
                    // so they go out as text; Parse matches these exact three spellings.
                    if (float.IsFinite(e.Float)) w.WriteNumber(key, e.Float);
                    else w.WriteString(key, float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                    break;
                default: w.WriteString(key, e.String); break;
            }
        }
        w.WriteEndObject();
    }

    private void Parse(ReadOnlyMemory<byte> bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new DataFileFormatException("its top level is not an object");
        if (!root.TryGetProperty("formatVersion", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out var v) || v != FormatVersion)
            throw new DataFileFormatException($"it has no known format version (expected {FormatVersion})");
        // Filled first and copied to the live dictionary only after every section has passed, so a
        // file rejected halfway leaves no values behind.
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        // A number such as 1.5 or 3000000000 does not fit an int, gives null and so rejects the
        // whole file.
        ReadSection(root, "int", loaded, static p => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)
            ? new Entry(Kind.Int, i, 0, null) : null);
        var tooLarge = new List<string>();
        ReadSection(root, "float", loaded, static p => p.Value.ValueKind switch
        {
            JsonValueKind.Number => new Entry(Kind.Float, 0, p.Value.GetSingle(), null),
            JsonValueKind.String when p.Value.GetString() is "NaN" => new Entry(Kind.Float, 0, float.NaN, null),
            JsonValueKind.String when p.Value.GetString() is "Infinity" => new Entry(Kind.Float, 0, float.PositiveInfinity, null),
            JsonValueKind.String when p.Value.GetString() is "-Infinity" => new Entry(Kind.Float, 0, float.NegativeInfinity, null),
            _ => null,
        }, skip: p =>
        {
            // a number out of float's range would read as infinity: leave it out, and say so, instead
            if (p.Value.ValueKind != JsonValueKind.Number || float.IsFinite(p.Value.GetSingle())) return false;
            // For example, 1e39 is above the float maximum of about 3.4e38. The key is also gone
            // from the file after the next write, which holds only what is in memory.
            tooLarge.Add(p.Name);
            return true;
        });
        ReadSection(root, "string", loaded, static p => p.Value.ValueKind == JsonValueKind.String
            ? new Entry(Kind.String, 0, 0, p.Value.GetString()) : null);
        foreach (var (k, e) in loaded) _values[k] = e;
        foreach (var key in tooLarge)
            Log.Warning($"The preferences file {FileName} holds a float under {LogText.Quote(key)} that does not fit in a float; it is left out");
    }

    private static void ReadSection(JsonElement root, string name, Dictionary<string, Entry> into, Func<JsonProperty, Entry?> read,
        Func<JsonProperty, bool>? skip = null)
    {
        // A missing section counts as empty.
        if (!root.TryGetProperty(name, out var section)) return;
        if (section.ValueKind != JsonValueKind.Object) throw new DataFileFormatException($"its \"{name}\" section is not an object");
        foreach (var p in section.EnumerateObject())
        {
            // Must run before the read, which would accept an out-of-range number as infinity.
            if (skip?.Invoke(p) == true) continue;
            var e = read(p) ?? throw new DataFileFormatException($"a value in its \"{name}\" section has the wrong kind");
            // All sections share this dictionary, so one key under both "int" and "string" is
            // rejected as well, keeping one kind per key.
            if (!into.TryAdd(p.Name, e)) throw new DataFileFormatException("a key appears twice");
        }
    }
}
