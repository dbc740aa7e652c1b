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
