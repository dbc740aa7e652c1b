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
