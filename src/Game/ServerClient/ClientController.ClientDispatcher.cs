using TwistEndings.Game.Core;
using TwistEndings.Runtime;

namespace TwistEndings.Game.ServerClient;

public static partial class ClientController
{
    /// <summary>
    /// Runs on the frame thread, once a frame, the work that socket threads and background tasks post, then
    /// hands the next queued request to a background task. Lives on "ClientDispatcher" for the whole run.
    /// Tasks posted while the frame's tasks run wait for the next frame.
    /// </summary>
    public sealed class ClientDispatcher : Component
    {
        public const string ObjectName = "ClientDispatcher";

        private static readonly WorldSlot<ClientDispatcher?> InstanceSlot = new();
        public static ClientDispatcher? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

        private static readonly PostedTasks postTasks = new();

        /// <summary>Any thread: <paramref name="task"/> runs on the frame thread in the dispatcher's next frame.</summary>
        public static void RunOnMainThread(Action task) => postTasks.Post(task);

        /// <summary>Makes the dispatcher's object (once), kept across scene changes.</summary>
        public static ClientDispatcher Create(GameWorld world)
        {
            if (instance.IsAlive()) return instance!;
            var go = new GameObject(world, ObjectName, scene: world.PersistentScene);
            instance = go.AddComponent<ClientDispatcher>();
            return instance;
        }

        protected override void Awake()
        {
            instance = this;
            World.MarkSurvivesSceneChange(GameObject);
        }

        protected override void Update()
        {
            postTasks.RunAll(this);
            TakeNextRequest();
        }

        protected override void OnDestroy()
        {
            postTasks.Clear();
            if (ReferenceEquals(instance, this)) instance = null;
            // The game is quitting (the dispatcher lives for the whole run): close the connection.
            Stop();
        }
    }
}
