namespace TwistEndings.Runtime;

/// <summary>A loaded scene: an ordered list of root objects and, optionally, its own service container.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(GameWorld world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameWorld World { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> Roots => RootList;
    public Injection.DiContainer? Container { get; set; }
    public bool IsUnloaded { get; internal set; }

    /// <summary>While true (the scene is loading), nothing in it is active and nothing wakes.</summary>
    public bool ActivationHeld { get; internal set; }

    internal void AddRoot(GameObject obj) => RootList.Add(obj);
    internal void RemoveRoot(GameObject obj) => RootList.Remove(obj);
    internal int IndexOfRoot(GameObject obj) => RootList.IndexOf(obj);

    /// <summary>Finds an object by path from this scene's roots ("SceneCanvas/SceneCamera").</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var root in RootList)
        {
            if (root.IsDestroyed || root.Name != first) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}
