using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;

namespace TwistEndings.Tools.Explore;

/// <summary>
/// Node runs outside the command queue (<see cref="CommandHandler.ExecuteType.FreeAction"/>). The finale's
/// credits roll in one, so that Esc and the pause menu's Home still answer while they play; a level's
/// opening greeting may play in one too. Waiting for the queue alone would stop in the middle of such a
/// run, in a state whose moves only pass the time until the run's next change (the bear, the card), and a
/// replay of the same moves would stand at another moment of it. So once a move's own answer is over (and
/// no countdown is left running to rest in) the explorer also waits for every such run of the level to end.
/// </summary>
public sealed partial class LevelExplorer
{
    /// <summary>Frames a run outside the queue may take (at the explorer's frame, a few minutes of level time).</summary>
    private const int MaxFreeRunFrames = 3000;

    private void WaitForFreeRuns() =>
        _host.RunUntil(() => !FreeRunsActing(), MaxFreeRunFrames, "the node runs outside the queue end");

    private bool FreeRunsActing() =>
        LevelRoot?.GetComponentsInChildren<NodeController>()
            .Any(n => n.ExecuteType == CommandHandler.ExecuteType.FreeAction && n.IsActing) ?? false;
}
