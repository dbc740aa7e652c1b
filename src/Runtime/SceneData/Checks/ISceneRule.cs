namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// A rule of the game's own that the scene checker runs on every loaded file, beyond the format's
/// rules (a node graph with a cycle, a loop that does nothing, a text without a translation...).
/// Report problems through the context; they come out as <c>file:line (pointer) object=id: message</c>.
/// </summary>
public interface ISceneRule
{
    /// <summary>Runs on each scene or template file, built (inactive, nothing awake) in a scratch world.</summary>
    void CheckScene(SceneCheckContext context) { }

    /// <summary>Runs on each data-asset file once loaded.</summary>
    void CheckAsset(AssetCheckContext context) { }
}

/// <summary>The checks the scene checker runs besides the ones it is given.</summary>
public static class SceneChecks
{
    private static readonly List<ISceneRule> List = new();
    private static readonly HashSet<Type> Types = new();

    public static void Register(ISceneRule check)
    {
        lock (List)
            if (Types.Add(check.GetType())) List.Add(check);
    }

    internal static void Register(Type type)
    {
        lock (List)
            if (!Types.Contains(type)) Register((ISceneRule)Activator.CreateInstance(type)!);
    }

    public static IReadOnlyList<ISceneRule> All
    {
        get { lock (List) return List.ToArray(); }
    }
}
