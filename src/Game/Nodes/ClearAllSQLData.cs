/*
 * Wipes the save store, then has the recorders apply what they now read, which is their default
 * once nothing is stored. The wipe has to come first, or the scene would keep showing the old
 * state.
 */
using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Clears every saved state (all slots and the system data) and re-applies the recorders.</summary>
public sealed class ClearAllSQLData : NodeCompleteAction
{
    [Inject(Optional = true)] public SQLHandler? _ch;
    [Inject(Optional = true)] public GameSceneManager? _gsm;

    public override string GetTypeName() => "数据相关/清除所有数据";

    protected override void OnComplete()
    {
        // A missing store throws before anything is cleared or re-applied, and FinishActing is not
        // set here.
        var store = _ch
                    ?? throw new InvalidOperationException($"ClearAllSQLData on '{GameObject.Path}': no save store");
        store.DeleteAllData();
        GameScene.ReapplyRecorders(_gsm, World);
        FinishActing = true;
    }
}
