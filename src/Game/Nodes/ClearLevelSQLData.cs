/*
 * Deletes temp data from the save store, then re-applies the recorders so the scene matches what
 * is left, and finishes in the same call. Without a store it throws before touching anything.
 */
using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Clears one temp slot (or every slot) and re-applies the recorders, which show their defaults again.</summary>
public sealed class ClearLevelSQLData : NodeCompleteAction
{
    public bool ClearAll;
    public int SaveSlotId;

    [Inject(Optional = true)] public SQLHandler? _ch;
    [Inject(Optional = true)] public GameSceneManager? _gsm;

    public override string GetTypeName() => "数据相关/清除关卡数据";

    protected override void OnComplete()
    {
        var store = _ch
                    ?? throw new InvalidOperationException($"ClearLevelSQLData on '{GameObject.Path}': no save store");
        // SaveSlotId matters only while ClearAll is false. Loaded checkpoints notice the deletion
        // and read their sets again on next use.
        if (ClearAll) store.DeleteAllTempData();
        else store.DeleteTempData(SaveSlotId);
        GameScene.ReapplyRecorders(_gsm, World);
        FinishActing = true;
    }
}
