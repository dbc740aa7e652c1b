using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// Every component kind and data-asset kind of the level scripts, under the short names scene data uses
/// (the class names), and the services they need in the game scene.
/// </summary>
public static class NodeTypes
{
    /// <summary>The components that scene files may place: nodes, actions, checks, recorders, panels, level state.</summary>
    public static readonly Type[] Components =
    {
        typeof(NodeController),
        // object actions and remembered states
        typeof(ActivationAction), typeof(TempActiveAction), typeof(TempDisableAction),
        typeof(PlayTweenAnimationAction), typeof(SceneEventAction), typeof(PlaySoundAction), typeof(ADTestShower),
        typeof(ActivationRecorder), typeof(ActivationRecorderWithCheckpoint),
        // checks and the actions that feed them
        typeof(ActivationCheck), typeof(ClickOrderCheck), typeof(FollowClickOrderCheck),
        typeof(IncludeExcludeClickOrderCheck), typeof(ExcludeConditionCheck), typeof(FocusItemCheck),
        typeof(SpriteCheck), typeof(TextCheck),
        typeof(AddClickOrderAction), typeof(ClearClickOrderAction), typeof(ClearTextAction),
        // checkpoints
        typeof(CheckpointCheck), typeof(CheckCheckpointAction), typeof(StepAction),
        // scene, feature, talk and data actions
        typeof(ActivationWithKeyAction), typeof(LoadLevelSceneAction), typeof(BlackScreenAction),
        typeof(ShowTalkAction), typeof(ShowFeatureAction), typeof(CloseFeatureAction),
        typeof(DisableMenuClickEvent), typeof(GetItemAction), typeof(DeleteItemAction),
        typeof(UnlockEndAction), typeof(CompleteTutorialLevel), typeof(ClearLevelSQLData), typeof(ClearAllSQLData),
        // the speech panel and the speech bubbles of levels
        typeof(TalkPanel), typeof(SpeechBubble),
        // the level puzzle state
        typeof(BagCon), typeof(GameMoveCon), typeof(CQGetItem), typeof(HHH),
    };

    /// <summary>The data assets of the level scripts.</summary>
    public static readonly Type[] Assets =
    {
        typeof(Checkpoint), typeof(TalkInfo), typeof(ItemInfo),
    };

    private static int _registered;

    /// <summary>Registers every kind above for scene data under its class name, and the node graph's checks for the scene checker.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        foreach (var t in Components) ComponentRegistry.Register(t, t.Name);
        foreach (var t in Assets) AssetRegistry.Register(t, t.Name);
        SceneChecks.Register(new Rules.NodeGraphRule());
        SceneChecks.Register(new Rules.NodeReferenceRule());
    }

    /// <summary>Binds the dialogue service and the item service in the game scene's container.</summary>
    public static void InstallServices(DiContainer container)
    {
        container.Bind<TalkManager>().AlsoAs<ITalkManager>();
        container.Bind<InventoryManager>().AlsoAs<IInventoryManager>();
    }
}
