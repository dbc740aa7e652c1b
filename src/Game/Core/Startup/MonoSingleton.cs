using TwistEndings.Runtime;

namespace TwistEndings.Game.Core;

/// <summary>
/// A component with one instance per world that survives scene changes. Asking for the instance
/// finds an existing one or creates an object "T&lt;Singleton&gt;" for it.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private static readonly WorldSlot<T?> InstanceSlot = new();

    private static T? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>
    /// Required: the one instance, by the name the game's code reaches it. The instance found or made is
    /// recorded in state the current world owns, cleared when that world is disposed.
    /// </summary>
    public static T Instance
    {
        get
        {
#pragma warning disable RS0030 // Instance is reached from static code with no world at hand: it finds its object in the running one
            var world = GameWorld.Current ?? throw new InvalidOperationException("No game world is running");
#pragma warning restore RS0030
            // an instance of an earlier world (a test host, a restart) is not this world's
            if (instance.IsAlive() && ReferenceEquals(instance!.World, world)) return instance;
            instance = world.FindFirst<T>(includeInactive: true);
            if (instance == null)
            {
                var go = new GameObject(world, typeof(T).Name + "<Singleton>");
                instance = go.AddComponent<T>();
                world.MarkSurvivesSceneChange(go);
            }
            return instance;
        }
    }

    /// <summary>For tests: forget the recorded instance.</summary>
    internal static void ResetInstance() => instance = null;

    protected override void Awake()
    {
        instance = (T)this;
        World.MarkSurvivesSceneChange(GameObject);
    }
}
