using TwistEndings.Runtime.Injection;

namespace TwistEndings.Runtime;

/// <summary>Something that builds a fresh object tree: a live object to copy, or a template from scene data.</summary>
public interface ITemplate
{
    string Name { get; }

    /// <summary>Builds the tree under <paramref name="parent"/> with its root inactive; nothing has woken yet.</summary>
    GameObject BuildInactive(GameWorld world, GameObject? parent);

    /// <summary>Whether the built root should be active once built.</summary>
    bool RootActive { get; }
}

/// <summary>A live object used as a template.</summary>
public sealed class ObjectTemplate : ITemplate
{
    public ObjectTemplate(GameObject original) => Original = original;

    public GameObject Original { get; }
    public string Name => Original.Name;
    public bool RootActive => Original.ActiveSelf;

    public GameObject BuildInactive(GameWorld world, GameObject? parent) => ObjectCloner.Clone(Original, parent);
}

public static class Instantiation
{
    /// <summary>
    /// Makes a copy of a template under <paramref name="parent"/>. Every component of the copy gets its
    /// [Inject] members from <paramref name="container"/> (or the parent scene's container) before it wakes.
    /// </summary>
    public static GameObject Instantiate(this GameWorld world, ITemplate template, GameObject? parent = null, DiContainer? container = null)
    {
        var root = template.BuildInactive(world, parent);
        var c = container ?? world.ContainerFor(root.Scene);
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            world.InjectInto(component, c);
        if (template.RootActive) root.SetActive(true);
        return root;
    }

    public static GameObject Instantiate(this GameWorld world, GameObject original, GameObject? parent = null, DiContainer? container = null) =>
        world.Instantiate(new ObjectTemplate(original), parent, container);
}
