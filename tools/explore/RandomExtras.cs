using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;

namespace TwistEndings.Tools.Explore;

public sealed partial class LevelExplorer
{
    /// <summary>
    /// The objects a level shows by chance (a random extra performer joining a crowd). A replay of the same
    /// moves may roll differently, so they are left out of a state: otherwise the walk could never come back
    /// to a state it has seen, and no puzzle depends on them.
    /// </summary>
    private static IReadOnlySet<GameObject> RandomExtras(GameObject root)
    {
        var extras = new HashSet<GameObject>();
        foreach (var dice in root.GetComponentsInChildren<CQRandomActiveGo>(includeInactive: true))
            foreach (var go in dice.gos)
                if (go.IsAlive()) extras.Add(go!);
        return extras;
    }
}
