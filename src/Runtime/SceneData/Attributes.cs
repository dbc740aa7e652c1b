namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// Registers a component or data-asset class under a short name for scene data ("NodeController").
/// Without it, an assembly scan registers public classes under their class name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SceneTypeAttribute : Attribute
{
    public SceneTypeAttribute(string name) => Name = name;

    public string Name { get; }
}

/// <summary>Makes a non-public field or property settable from scene data (public ones are by default).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataFieldAttribute : Attribute
{
}

/// <summary>Keeps a public field or property out of scene data: the loader refuses to set it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataIgnoreAttribute : Attribute
{
}
