using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Nodes;

/// <summary>Runs a stream as part of an action's work: when it ends, or fails (logged), the action goes on.</summary>
internal static class NodeWork
{
    /// <param name="finished">Called once when the work has ended, with whether it failed.</param>
    public static void Run(NodeCompleteAction owner, Observable<Unit> work, string what, Action<bool> finished)
    {
        try
        {
            work.Subscribe(static _ => { }, result =>
            {
                if (result.IsFailure) Failed(owner, what, result.Exception);
                finished(result.IsFailure);
            });
        }
        catch (Exception ex)
        {
            // a stream that throws while it starts fails like one that reports its error
            Failed(owner, what, ex);
            finished(true);
        }
    }

    private static void Failed(NodeCompleteAction owner, string what, Exception error) =>
        Log.Error($"{owner.GetType().Name} on '{owner.GameObject.Path}': {what} failed: {error.GetType().Name}: {error.Message}");
}
