using TwistEndings.Game.Core;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Promo;

/// <summary>
/// The cross-promotion's hand-over to the frame thread: tasks posted from any thread run in the next
/// frame, in order. Lives on "FrameDispatcher" for the whole run.
/// </summary>
public sealed class FrameDispatcher : Component
{
    public const string ObjectName = "FrameDispatcher";

    private static readonly WorldSlot<FrameDispatcher?> InstanceSlot = new();
    private static FrameDispatcher? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly PostedTasks postTasks = new();

    public static FrameDispatcher? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Makes the dispatcher's object (once), kept across scene changes.</summary>
    public static FrameDispatcher Create(GameWorld world)
    {
        if (instance.IsAlive()) return instance!;
        var go = new GameObject(world, ObjectName, scene: world.PersistentScene);
        instance = go.AddComponent<FrameDispatcher>();
        return instance;
    }

    public static void PostTask(Action task) => postTasks.Post(task);

    protected override void Awake()
    {
        instance = this;
        World.MarkSurvivesSceneChange(GameObject);
    }

    protected override void Update() => postTasks.RunAll(this);

    protected override void OnDestroy()
    {
        postTasks.Clear();
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
