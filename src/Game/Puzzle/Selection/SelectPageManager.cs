using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The level popup: the level's title, its stars (lit for each one found) and the start button.
/// Children by position: 0, 1, 2 and 7 are the star groups ("Stars1" to "Stars4"), 3 the start
/// button, 6 the title. For a level whose data is not built yet the start button gives way to the
/// child named "ComingSoon", so the level is never opened into an empty scene.
/// </summary>
public sealed class SelectPageManager : Component
{
    /// <summary>The stars each level's endings carry, in the order the popup lights them.</summary>
    public static readonly IReadOnlyDictionary<int, int[]> LevelCollectionDic = new Dictionary<int, int[]>
    {
        [1] = new[] { 0, 1, 2 }, [2] = new[] { 3, 4, 5 }, [3] = new[] { 6, 7, 8 }, [4] = new[] { 9, 10, 11 },
        [5] = new[] { 12, 13, 14 }, [6] = new[] { 15, 16, 17 }, [7] = new[] { 18, 19 }, [8] = new[] { 20, 21, 22, 65 },
        [9] = new[] { 23, 24 }, [10] = new[] { 25, 26 }, [11] = new[] { 29, 62, 63, 64 }, [12] = new[] { 27, 28 },
        [13] = new[] { 30, 31, 32 }, [14] = new[] { 33, 34, 35 }, [15] = new[] { 36, 37, 38 }, [16] = new[] { 39, 40, 66 },
        [17] = new[] { 41, 42 }, [18] = new[] { 43, 44, 45, 46 }, [19] = new[] { 47, 48, 49 }, [20] = new[] { 50, 51, 52 },
        [21] = new[] { 53, 54, 55 }, [22] = new[] { 56, 57, 58, 59 }, [23] = new[] { 60 }, [24] = new[] { 61 },
        [25] = Array.Empty<int>(),
    };

    private static readonly int[] StarGroupPositions = { 0, 1, 2, 7 };

    public MultiLanguageText? Level;
    public int LevelIndex;

    [Inject(Optional = true)] public LevelManager? _lm;

    public static int[] StarsOf(int level) => LevelCollectionDic.TryGetValue(level, out var s) ? s : Array.Empty<int>();

    public void InitSelectPage(int levelIndex)
    {
        foreach (var i in StarGroupPositions)
            if (i < GameObject.ChildCount) GameObject.GetChild(i).SetActive(false);
        if (levelIndex != 25)
        {
            var stars = StarsOf(levelIndex);
            var group = GameObject.Find("Stars" + stars.Length);
            if (group != null)
            {
                group.SetActive(true);
                for (var k = 0; k < stars.Length && k < group.ChildCount; k++)
                {
                    var slot = group.GetChild(k);
                    if (slot.ChildCount > 0) slot.GetChild(0).SetActive(CQ.LoadGameData(ProgressKeys.StarUnlocked + stars[k], 0) == 1);
                }
            }
        }
        LevelIndex = levelIndex;
        var title = GameObject.GetChild(6).GetComponent<Text>();
        if (title != null) title.Value = (Level?.Text ?? "*").Replace("*", levelIndex.ToString());
        var start = GameObject.GetChild(3).GetComponent<LoadLevelSceneAction>();
        if (start != null) start.levelId = levelIndex;
        var built = _lm?.IsBuilt(levelIndex) ?? true;
        GameObject.GetChild(3).SetActive(built);
        GameObject.Find("ComingSoon")?.SetActive(!built);
        GameObject.SetActive(true);
    }
}

/// <summary>The node action on each level button: opens the level popup for its level.</summary>
public sealed class ShowSceneAction : NodeCompleteAction
{
    public int Level;

    public override string GetTypeName() => "场景/进入场景";

    protected override void OnComplete()
    {
        var root = GameObject.Parent?.Parent?.Parent
                   ?? throw new InvalidOperationException($"ShowSceneAction on '{GameObject.Path}' is not three levels below the selection root");
        var popup = root.GetChild(1).GetComponent<SelectPageManager>()
                    ?? throw new InvalidOperationException($"'{root.GetChild(1).Path}' has no SelectPageManager");
        popup.InitSelectPage(Level);
        FinishActing = true;
    }
}
