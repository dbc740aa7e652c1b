using R3;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>The game scene controller as the scene and data actions reach it.</summary>
internal static class GameScene
{
    public static GameSceneManager? Of(GameSceneManager? injected) =>
        injected.IsAlive() ? injected : GameSceneManager.instance.IsAlive() ? GameSceneManager.instance : null;

    public static GameSceneManager Required(GameSceneManager? injected, Component action) =>
        Of(injected) ?? throw new InvalidOperationException($"{action.GetType().Name} on '{action.GameObject.Path}': no game scene controller");

    /// <summary>
    /// Re-applies every remembered activation: the game scene controller's walk over its roots, or, in a
    /// world without one (a level opened on its own), every recorder of the loaded scenes.
    /// </summary>
    public static void ReapplyRecorders(GameSceneManager? injected, GameWorld world)
    {
        var gsm = Of(injected);
        if (gsm != null)
        {
            gsm.ReSetActivation();
            return;
        }
        foreach (var recorder in world.FindAll<IActivationRecorder>(includeInactive: true)) recorder.CheckActivation();
    }
}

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
        var store = _sh ?? SQLHandler.Instance;
        foreach (var id in ActiveIds) StoredState.Write(store, NodeData.Required(id, this, nameof(ActiveIds)), true);
        foreach (var id in DeactiveIds) StoredState.Write(store, NodeData.Required(id, this, nameof(DeactiveIds)), false);
        GameScene.ReapplyRecorders(_gsm, World);
        FinishActing = true;
    }
}

/// <summary>The level popup's start button: loads the level, hides the popup and clears the level's new mark.</summary>
public sealed class LoadLevelSceneAction : NodeCompleteAction
{
    public int levelId;

    [Inject(Optional = true)] public LevelManager? _lm;

    public override string GetTypeName() => "沙雕系/加载关卡";

    protected override void OnComplete()
    {
        var levels = _lm ?? throw new InvalidOperationException($"LoadLevelSceneAction on '{GameObject.Path}': no level manager");
        var shown = levels.TryLoadLevel(levelId);
        GameObject.Parent?.SetActive(false);
        FinishActing = true;
        if (!shown) return; // a level that could not be opened keeps its NEW badge
        var key = ProgressKeys.LevelNewCheck + levelId;
        CQ.SaveGameDic(key, 0);
        Log.Info(key);
    }
}

/// <summary>
/// Fades to black, runs <see cref="ActionInBlackScreen"/> while it is black, fades back, runs
/// <see cref="ActionAfterFinish"/>; both node runs are chosen before the fade and belong to this action,
/// whose node stays acting until the screen is clear. If the transition fails, the error is logged, the
/// overlay is cleared so the game is not left dark and locked, and the action finishes.
/// </summary>
public sealed class BlackScreenAction : NodeCompleteAction
{
    public NodeController? ActionInBlackScreen;
    public NodeController? ActionAfterFinish;
    public float FadeTime;

    [Inject(Optional = true)] public GameSceneManager? _gsm;

    public override string GetTypeName() => "黑屏";

    protected override void OnComplete()
    {
        var whenBlack = ActionInBlackScreen != null ? ActionInBlackScreen.GetObservable() : null;
        var whenFinish = ActionAfterFinish != null ? ActionAfterFinish.GetObservable() : null;
        var gsm = GameScene.Required(_gsm, this);
        NodeWork.Run(this, Observable.Defer(() => gsm.ShowBlackScreen(whenBlack, whenFinish, FadeTime)), "the black screen", failed =>
        {
            if (failed && gsm.img.IsAlive())
            {
                gsm.img!.Color = gsm.img.Color.WithAlpha(0);
                gsm.img.RaycastTarget = false;
            }
            FinishActing = true;
        });
    }
}

/// <summary>Shows a dialogue and finishes at once; the callback node runs when the dialogue is over.</summary>
public sealed class ShowTalkAction : NodeCompleteAction
{
    public TalkInfoBase? talk;
    public NodeController? Callback;

    [Inject(Optional = true)] public ITalkManager? _tm;

    public override string GetTypeName() => "对话/显示对话";

    protected override void OnComplete()
    {
        var dialogue = NodeData.Required(talk, this, nameof(talk));
        var service = _tm ?? throw new InvalidOperationException($"ShowTalkAction on '{GameObject.Path}': no dialogue service");
        var callback = Callback != null ? Callback.GetObservable() : null;
        service.ShowTalk(dialogue, callback);
        FinishActing = true;
    }
}

/// <summary>Asks the game scene to open a close-up; finishes without waiting.</summary>
public sealed class ShowFeatureAction : NodeCompleteAction
{
    public GameObject? feature;

    [Inject(Optional = true)] public GameSceneManager? _gsm;

    public override string GetTypeName() => "特写/打开特写";

    protected override void OnComplete()
    {
        var target = NodeData.Required(feature, this, nameof(feature));
        var gsm = GameScene.Required(_gsm, this);
        NodeWork.Run(this, gsm.ShowFeature(target), "opening the close-up", static _ => { });
        FinishActing = true;
    }
}

/// <summary>Asks the game scene to close its close-up; finishes without waiting.</summary>
public sealed class CloseFeatureAction : NodeCompleteAction
{
    [Inject(Optional = true)] public GameSceneManager? _gsm;

    public override string GetTypeName() => "特写/关闭当前特写";

    protected override void OnComplete()
    {
        var gsm = GameScene.Required(_gsm, this);
        NodeWork.Run(this, gsm.CloseCurrentFeature(), "closing the close-up", static _ => { });
        FinishActing = true;
    }
}

/// <summary>Switches the taps of the settings and tip buttons ("SetBtn", "TipBtn") off or on.</summary>
public sealed class DisableMenuClickEvent : NodeCompleteAction
{
    /// <summary>True enables the buttons' nodes, false disables them.</summary>
    public bool EnableOrDisable;

    public override string GetTypeName() => "沙雕系/禁用（启用）菜单点击事件";

    protected override void OnComplete()
    {
        var set = MenuNode("SetBtn");
        var tip = MenuNode("TipBtn");
        set.Enabled = EnableOrDisable;
        tip.Enabled = EnableOrDisable;
        FinishActing = true;
    }

    private NodeController MenuNode(string name)
    {
        var go = FindByName(World, name)
                 ?? throw new NodeDataException($"DisableMenuClickEvent on '{GameObject.Path}': there is no object named \"{name}\"");
        return go.GetComponent<NodeController>()
               ?? throw new NodeDataException($"DisableMenuClickEvent on '{GameObject.Path}': \"{name}\" carries no node");
    }

    /// <summary>The first object of that name in the loaded scenes, a shown one before a hidden one.</summary>
    internal static GameObject? FindByName(GameWorld world, string name)
    {
        GameObject? hidden = null;
        foreach (var root in world.AllRoots().ToArray())
        {
            var found = Search(root, name, ref hidden);
            if (found != null) return found;
        }
        return hidden;
    }

    private static GameObject? Search(GameObject obj, string name, ref GameObject? hidden)
    {
        if (obj.IsDestroyed) return null;
        if (obj.Name == name)
        {
            if (obj.ActiveInHierarchy) return obj;
            hidden ??= obj;
        }
        foreach (var child in obj.Children)
        {
            var found = Search(child, name, ref hidden);
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>Gives an item through the item service.</summary>
public sealed class GetItemAction : NodeCompleteAction
{
    public ItemInfoBase? item;
    public RectTransform? getItemImage;

    [Inject(Optional = true)] public IInventoryManager? _im;

    public override string GetTypeName() => "道具相关/拾取道具";

    protected override void OnComplete()
    {
        var service = _im ?? throw new InvalidOperationException($"GetItemAction on '{GameObject.Path}': no item service");
        service.GetItem(NodeData.Required(item, this, nameof(item)), getItemImage);
        FinishActing = true;
    }
}

/// <summary>Takes items away through the item service.</summary>
public sealed class DeleteItemAction : NodeCompleteAction
{
    public ItemInfoBase[] items = Array.Empty<ItemInfoBase>();

    [Inject(Optional = true)] public IInventoryManager? _im;

    public override string GetTypeName() => "道具相关/删除道具";

    protected override void OnComplete()
    {
        var service = _im ?? throw new InvalidOperationException($"DeleteItemAction on '{GameObject.Path}': no item service");
        foreach (var i in items) service.DeleteItem(NodeData.Required(i, this, nameof(items)));
        FinishActing = true;
    }
}

/// <summary>Marks an ending as reached in the ending gallery.</summary>
public sealed class UnlockEndAction : NodeCompleteAction
{
    public int tujianIndex;

    public override string GetTypeName() => "沙雕系/解锁结局图鉴";

    protected override void OnComplete()
    {
        CQ.SaveGameDic(ProgressKeys.EndingUnlocked + tujianIndex, 1);
        FinishActing = true;
    }
}

/// <summary>Marks the tutorial as played through (or not), then lets the tutorial choice and the level manager start again.</summary>
public sealed class CompleteTutorialLevel : NodeCompleteAction
{
    public bool IsCompleted;

    [Inject(Optional = true)] public TeachLevelManager? _tlm;
    [Inject(Optional = true)] public LevelManager? _lm;

    public override string GetTypeName() => "沙雕系/完成教学关卡";

    protected override void OnComplete()
    {
        CQ.SaveGameDic(ProgressKeys.TutorialLevelComplete, IsCompleted ? 1 : 0);
        // the player comes back to the selection from here: the desktop shows no advert right then
        if (IsCompleted) World.Service<Platform.AdPacing>()?.HoldNext("the tutorial just ended");
        (_tlm ?? throw new InvalidOperationException($"CompleteTutorialLevel on '{GameObject.Path}': no tutorial choice")).Initialize();
        (_lm ?? throw new InvalidOperationException($"CompleteTutorialLevel on '{GameObject.Path}': no level manager")).Initialize();
        FinishActing = true;
    }
}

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
        var store = _ch ?? SQLHandler.Instance
                    ?? throw new InvalidOperationException($"ClearLevelSQLData on '{GameObject.Path}': no save store");
        if (ClearAll) store.DeleteAllTempData();
        else store.DeleteTempData(SaveSlotId);
        GameScene.ReapplyRecorders(_gsm, World);
        FinishActing = true;
    }
}

/// <summary>Clears every saved state (all slots and the system data) and re-applies the recorders.</summary>
public sealed class ClearAllSQLData : NodeCompleteAction
{
    [Inject(Optional = true)] public SQLHandler? _ch;
    [Inject(Optional = true)] public GameSceneManager? _gsm;

    public override string GetTypeName() => "数据相关/清除所有数据";

    protected override void OnComplete()
    {
        var store = _ch ?? SQLHandler.Instance
                    ?? throw new InvalidOperationException($"ClearAllSQLData on '{GameObject.Path}': no save store");
        store.DeleteAllData();
        GameScene.ReapplyRecorders(_gsm, World);
        FinishActing = true;
    }
}
