using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// One selection page: its children are the level buttons of levels <see cref="start"/> to
/// <see cref="end"/>, each showing locked (grey, lock), open, new (badge) or all stars found (badge),
/// recomputed from the progress every time the page is enabled. Button children: 1 lock, 2 all-stars
/// badge, 3 new badge. An open level whose data is not built yet shows as coming soon instead (a badge
/// from <see cref="ComingSoonBadgePath"/>, placed after those children); its new badge is kept for the
/// day it is built.
/// </summary>
public sealed class CQLevelUnLock : Component
{
    public const string newCheckTitle = ProgressKeys.LevelNewCheck;
    public const string ComingSoonBadgePath = "Templates/ComingSoonBadge";
    public const string ComingSoonName = "ComingSoon";

    public int start = 1;
    public int end = 5;
    public int nowIndex;
    public int endLevel = 25;
    public Sprite? Level25UnlockImage;

    /// <summary>Tells which levels are built; without it every level counts as built.</summary>
    [Inject(Optional = true)] public LevelManager? _lm;

    private static readonly Color Locked = new(0.7f, 0.7f, 0.7f, 1);
    private static readonly Color NotBuilt = new(0.86f, 0.86f, 0.88f, 1);

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (!CQ.checkKeyExist(ProgressKeys.NowLockLevel)) CQ.SaveGameDic(ProgressKeys.NowLockLevel, 0);
        var n = CQ.LoadGameData(ProgressKeys.NowLockLevel);
        nowIndex = n;
        if (n == 25)
        {
            for (var i = 0; i < GameObject.ChildCount; i++)
            {
                var button = GameObject.GetChild(i);
                SetLook(button, Color.White, taps: true);
                SetChild(button, 1, false);
                SetChild(button, 2, true);
                SetChild(button, 3, false);
                ShowComingSoon(button, false);
                if (start == 21 && i == 4 && Level25UnlockImage != null) SetPicture(button, Level25UnlockImage);
            }
            return;
        }
        for (var i = 0; i <= end - start && i < GameObject.ChildCount; i++)
        {
            var level = start + i;
            var button = GameObject.GetChild(i);
            if (level == endLevel)
            {
                if (endLevel != n + 1) continue;
                Log.Info(level.ToString());
                ShowOpen(button, level);
            }
            else if (level > n + 1)
            {
                Log.Info(level.ToString());
                SetLook(button, Locked, taps: false);
                SetChild(button, 1, true);
                SetChild(button, 2, false);
                SetChild(button, 3, false);
                ShowComingSoon(button, false);
            }
            else if (level == n + 1)
            {
                Log.Info(level.ToString());
                Log.Info("解锁");
                ShowOpen(button, level);
            }
            else
            {
                Log.Info(level.ToString());
                Log.Info("已过关");
                ShowOpen(button, level);
            }
        }
    }

    private void ShowOpen(GameObject button, int level)
    {
        var built = _lm?.IsBuilt(level) ?? true;
        // still tappable: its popup says it is coming soon and offers no Start
        SetLook(button, built ? Color.White : NotBuilt, taps: true);
        SetChild(button, 1, false);
        ShowComingSoon(button, !built);
        if (!built)
        {
            SetChild(button, 2, false);
            SetChild(button, 3, false);
            return;
        }
        var isNew = CQ.LoadGameData(newCheckTitle + level, 0) == 1;
        var allStars = SelectPageManager.StarsOf(level).All(s => CQ.LoadGameData(ProgressKeys.StarUnlocked + s, 0) != 0);
        SetChild(button, 2, allStars && !isNew);
        SetChild(button, 3, isNew);
        if (level == 25 && Level25UnlockImage != null) SetPicture(button, Level25UnlockImage);
    }

    private void ShowComingSoon(GameObject button, bool show)
    {
        var badge = button.Find(ComingSoonName);
        if (badge == null)
        {
            if (!show) return;
            var template = World.Service<ResourceStore>()?.Load<ITemplate>(ComingSoonBadgePath);
            if (template == null) return;
            badge = World.Instantiate(template, button);
            badge.Name = ComingSoonName;
        }
        badge.SetActive(show);
    }

    private static void SetLook(GameObject button, Color color, bool taps)
    {
        var image = button.GetComponent<Image>();
        if (image == null) return;
        image.Color = color;
        image.RaycastTarget = taps;
    }

    private static void SetPicture(GameObject button, Sprite sprite)
    {
        var image = button.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }

    private static void SetChild(GameObject button, int index, bool active)
    {
        if (index < button.ChildCount) button.GetChild(index).SetActive(active);
    }
}

/// <summary>A control of the selection screen that re-runs every page's refresh.</summary>
public sealed class UnLockAllLevel : Component
{
    public GameObject? SelectRoot;
    public int lockLevelNumber;

    public void OnLockAllLevel()
    {
        World.Service<Runtime.Storage.Preferences>()?.SetInt(ProgressKeys.NowLockLevel, 24);
        SelectRoot?.SetActive(false);
        SelectRoot?.SetActive(true);
    }
}
