using TwistEndings.Game.Core;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Puzzle;

/// <summary>What reaching an ending writes into the progress, and the unlock rules of first wins.</summary>
public static class EndingRules
{
    public const int StarCount = 67;

    /// <summary>Writes the ending and its star; true when the ending had not been reached before.</summary>
    public static bool RecordEnding(int ending, int star)
    {
        var isNew = CQ.LoadGameData(ProgressKeys.EndingUnlocked + ending) != 1;
        CQ.SaveGameDic(ProgressKeys.EndingUnlocked + ending, 1);
        CQ.SaveGameDic(ProgressKeys.StarUnlocked + star, 1);
        return isNew;
    }

    /// <summary>Every star 0..66 collected; logs each star it looks at and stops at the first missing one.</summary>
    public static bool AllStarsCollected()
    {
        for (var s = 0; s < StarCount; s++)
        {
            var has = CQ.LoadGameData(ProgressKeys.StarUnlocked + s, 0) == 1;
            Log.Info($"starislock{s}: {has}");
            if (!has) return false;
        }
        return true;
    }

    /// <summary>At frontier 23, all stars open the finale.</summary>
    public static void OpenFinaleIfAllStars()
    {
        if (CQ.LoadGameData(ProgressKeys.NowLockLevel) != 23 || !AllStarsCollected()) return;
        CQ.SaveGameDic(ProgressKeys.NowLockLevel, 24);
        CQ.SaveGameDic("LevelNewCheck25", 1);
    }

    /// <summary>The first win of a level moves the frontier (the very first opens levels 2 to 4 at once).</summary>
    public static void FirstWinUnlock()
    {
        var frontier = CQ.LoadGameData(ProgressKeys.NowLockLevel);
        if (frontier == 0)
        {
            CQ.SaveGameDic("LevelNewCheck2", 1);
            CQ.SaveGameDic("LevelNewCheck3", 1);
            CQ.SaveGameDic("LevelNewCheck4", 1);
            CQ.SaveGameDic(ProgressKeys.NowLockLevel, 3);
        }
        else if (frontier == 23) OpenFinaleIfAllStars();
        else
        {
            CQ.SaveGameDic(ProgressKeys.NowLockLevel, frontier + 1);
            CQ.SaveGameDic(ProgressKeys.LevelNewCheck + (frontier + 2), 1);
        }
    }
}
