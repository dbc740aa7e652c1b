using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Holds when every listed checkpoint is complete, or, with 检测未完成, when at least one is not.</summary>
public sealed class CheckpointCheck : Component, INodeCompletionCheck
{
    public List<Checkpoint> checkpoints = new();

    /// <summary>Test for incompleteness instead.</summary>
    public bool 检测未完成;

    public bool Check()
    {
        foreach (var c in checkpoints)
        {
            var complete = NodeData.Required(c, this, nameof(checkpoints)).IsComplete;
            if (检测未完成 && !complete) return true;
            if (!检测未完成 && !complete) return false;
        }
        return !检测未完成;
    }

    public string GetTypeName() => "检查点完成检测";
}
