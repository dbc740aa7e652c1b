/*
 * Writes true under the first list's IDs, then false under the second's, and has the recorders
 * read the store again. Objects change only through recorders that share those IDs, and an ID in
 * both lists ends as false.
 */
using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Stores shown or hidden under recorder keys, without naming the objects, then re-applies every recorder.</summary>
public sealed class ActivationWithKeyAction : NodeCompleteAction
{
    public List<IDRecorder> ActiveIds = new();
    public List<IDRecorder> DeactiveIds = new();

    [Inject(Optional = true)] public SQLHandler? _sh;
    [Inject(Optional = true)] public GameSceneManager? _gsm;

    public override string GetTypeName() => "物体操作/使用ID激活或隐藏物体";

    protected override void OnComplete()
    {
        // Without a store each write only logs an error, and the action still finishes.
        var store = _sh;
        foreach (var id in ActiveIds) StoredState.Write(store, NodeData.Required(id, this, nameof(ActiveIds)), true);
        foreach (var id in DeactiveIds) StoredState.Write(store, NodeData.Required(id, this, nameof(DeactiveIds)), false);
        // This must follow both loops, because a write alone moves no object.
        GameScene.ReapplyRecorders(_gsm, World);
        FinishActing = true;
    }
}
