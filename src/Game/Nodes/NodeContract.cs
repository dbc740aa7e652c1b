using TwistEndings.Runtime;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// Every node action and node check names its kind with a fixed label, a "/"-separated category path
/// ("物体操作/激活或隐藏物体"). The labels are for whoever authors levels; nothing at run time reads them.
/// </summary>
public interface INodeControllerComponent
{
    string GetTypeName();
}

/// <summary>A node's completion check: a side-effect-free question about the level as it is now.</summary>
public interface INodeCompletionCheck : INodeControllerComponent
{
    bool Check();
}

/// <summary>A broken reference in a level's scripting data (the checker reports these before play).</summary>
public sealed class NodeDataException : Exception
{
    public NodeDataException(string message) : base(message) { }
}

/// <summary>The guard of the reference fields a node action, check or checkpoint cannot run without.</summary>
internal static class NodeData
{
    /// <summary>The value of <paramref name="field"/> on <paramref name="owner"/>, or a <see cref="NodeDataException"/> naming both when it names nothing.</summary>
    public static T Required<T>(T? value, Component owner, string field) where T : class =>
        value ?? throw new NodeDataException($"{owner.GetType().Name} on '{owner.GameObject.Path}': {field} names nothing");
}
