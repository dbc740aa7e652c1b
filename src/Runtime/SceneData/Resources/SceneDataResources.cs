using System.Runtime.CompilerServices;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// Teaches a <see cref="ResourceStore"/> to load scene data: templates (<see cref="ITemplate"/> or
/// <see cref="SceneTemplate"/>) from <c>*.scene.json</c>, and data assets from <c>*.asset.json</c> by
/// their declared type (or any base class or interface of it). Each file is loaded once per store and
/// shared. A load that fails throws a <see cref="SceneDataException"/> with every error, and leaves
/// nothing of itself (or of the files it pulled in) cached.
/// </summary>
public static class SceneDataResources
{
    public const string SceneExtension = ".scene.json";
    public const string AssetExtension = ".asset.json";

    private sealed class State
    {
        public readonly Dictionary<string, SceneTemplate> Templates = new(StringComparer.Ordinal);
        public readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
        public readonly List<string> Session = new();
        public int Depth;
    }

    private static readonly ConditionalWeakTable<ResourceStore, State> States = new();

    /// <summary>Registers the loaders (again is harmless).</summary>
    public static void Register(ResourceStore store)
    {
        lock (States)
        {
            if (States.TryGetValue(store, out _)) return;
            States.Add(store, new State());
        }
        store.Unloaded += path => Forget(store, path);
        store.Register(new[] { SceneExtension }, (s, full, path) => LoadTemplate(s, full, path));
        store.Register(new[] { TextTables.Extension },
            (_, full, path) => TextTable.Parse(File.ReadAllText(full), FileNameFor(path, TextTables.Extension), path));
        store.RegisterFamily(IsDataAssetRequest, new[] { AssetExtension }, (s, type, full, path) => LoadAsset(s, type, full, path));
    }

    private static void Forget(ResourceStore store, string path)
    {
        var state = StateOf(store);
        if (state.Depth > 0) return; // a failing load cleaning up after itself
        state.Templates.Remove(path);
        state.Assets.Remove(path);
    }

    private static bool IsDataAssetRequest(Type t) =>
        t != typeof(Sprite) && t != typeof(AudioClip) && t != typeof(TextAsset) && !typeof(ITemplate).IsAssignableFrom(t)
        && AssetRegistry.IsAssetType(t);

    /// <summary>The content-relative file name used in error lines ("Templates/chest.scene.json").</summary>
    internal static string FileNameFor(string resourcePath, string extension) => ResourceStore.Normalize(resourcePath) + extension;

    private static State StateOf(ResourceStore store)
    {
        lock (States) return States.TryGetValue(store, out var s) ? s : throw new InvalidOperationException("Scene data is not registered with this store");
    }

    /// <summary>Loads a data-asset file whatever type it declares (the checker does, to see every file).</summary>
    public static object LoadAnyAsset(ResourceStore store, string path)
    {
        var norm = ResourceStore.Normalize(path);
        var full = store.ResolveFile(norm, new[] { AssetExtension }) ?? throw new FileNotFoundException($"No file '{norm}{AssetExtension}'");
        return LoadAsset(store, typeof(object), full, norm);
    }

    private static SceneTemplate LoadTemplate(ResourceStore store, string fullPath, string path)
    {
        var state = StateOf(store);
        if (state.Templates.TryGetValue(path, out var known)) return known; // loaded, or being loaded further up (a template that refers to itself)
        var template = new SceneTemplate(path);
        state.Templates[path] = template;
        return InSession(store, state, path, () =>
        {
            var doc = SceneDocument.Parse(File.ReadAllText(fullPath), FileNameFor(path, SceneExtension), store);
            template.Attach(doc);
            return template;
        });
    }

    private static object LoadAsset(ResourceStore store, Type requested, string fullPath, string path)
    {
        var state = StateOf(store);
        if (state.Assets.TryGetValue(path, out var known))
        {
            if (requested.IsInstanceOfType(known)) return known;
            throw new SceneDataException(new[] { new SceneDataError(FileNameFor(path, AssetExtension), 1, "/type", null,
                $"the file holds a {TypeKinds.NameOf(known.GetType())}, but a {TypeKinds.NameOf(requested)} was asked for") });
        }
        return InSession(store, state, path, () =>
            AssetFile.Load(File.ReadAllText(fullPath), FileNameFor(path, AssetExtension), path, requested, store,
                created => state.Assets[path] = created));
    }

    /// <summary>Runs a load; when the outermost load of a chain fails, forgets everything the chain loaded.</summary>
    private static T InSession<T>(ResourceStore store, State state, string path, Func<T> load)
    {
        state.Depth++;
        state.Session.Add(path);
        try
        {
            var result = load();
            if (state.Depth == 1) state.Session.Clear();
            return result;
        }
        catch
        {
            if (state.Depth == 1)
            {
                foreach (var p in state.Session)
                {
                    state.Templates.Remove(p);
                    state.Assets.Remove(p);
                    store.Unload(p);
                }
                state.Session.Clear();
            }
            else
            {
                state.Templates.Remove(path);
                state.Assets.Remove(path);
            }
            throw;
        }
        finally
        {
            state.Depth--;
        }
    }
}
