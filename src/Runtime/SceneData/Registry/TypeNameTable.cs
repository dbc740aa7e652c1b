/*
 * Maps names to types and back for the registries, with both dictionaries guarded by one lock. A
 * name belongs to one type for good, but a type may have several names. The list properties return
 * fresh arrays, so a caller can loop over them while another thread registers.
 */
namespace TwistEndings.Runtime.SceneData;

/// <summary>A two-way table of short names and types, safe to read while the game registers more.</summary>
internal sealed class TypeNameTable
{
    private readonly object _lock = new();
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _byType = new();
    private readonly string _what;

    public TypeNameTable(string what) => _what = what;

    /// <summary>Bumped on every registration, so that caches built from the table know when to refresh.</summary>
    public int Version { get; private set; }

    public void Register(Type type, string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"A {_what} name cannot be empty");
        lock (_lock)
        {
            if (_byName.TryGetValue(name, out var existing))
            {
                // Repeating a registration does nothing and leaves Version alone, so caches are
                // not refreshed for it.
                if (existing == type) return;
                throw new InvalidOperationException(
                    $"The {_what} name '{name}' is already registered for {existing.FullName}; cannot register {type.FullName} under it");
            }
            _byName[name] = type;
            // The first name stays the one NameOf returns: after "A" and then "B" for one type,
            // TryGet finds both but NameOf gives "A".
            _byType.TryAdd(type, name);
            Version++;
        }
    }

    public bool TryGet(string name, out Type type)
    {
        lock (_lock) return _byName.TryGetValue(name, out type!);
    }

    public string? NameOf(Type type)
    {
        lock (_lock) return _byType.TryGetValue(type, out var n) ? n : null;
    }

    public string[] Names
    {
        get { lock (_lock) return _byName.Keys.ToArray(); }
    }

    public Type[] Types
    {
        // A type with two names is in the dictionary twice, hence Distinct.
        get { lock (_lock) return _byName.Values.Distinct().ToArray(); }
    }
}
