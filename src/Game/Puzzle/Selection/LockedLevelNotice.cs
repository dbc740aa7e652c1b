using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The note on the selection screen that says what opens a locked level: how many more first wins, or, for
/// the finale, every star. It shows for a moment after a tap on a lock.
/// </summary>
public sealed class LockedLevelNotice : Component
{
    public Text? Label;

    /// <summary>"Win one more level to open it".</summary>
    public MultiLanguageText? OneMore;

    /// <summary>"Win * more levels to open it", "*" standing for the number.</summary>
    public MultiLanguageText? Many;

    /// <summary>What opens the finale: every star.</summary>
    public MultiLanguageText? AllStars;

    /// <summary>The level that opens only with every star.</summary>
    public int FinaleLevel = 25;

    public float showSeconds = 2.4f;

    /// <summary>The level the note speaks of now, 0 while hidden.</summary>
    public int ShownLevel { get; private set; }

    private IDisposable? _hide;
    private Tween? _pop;

    /// <summary>
    /// First wins still needed before a level opens, at a frontier: the first win opens levels 2 to 4 at once,
    /// every later first win the next level.
    /// </summary>
    public static int WinsToOpen(int level, int frontier) =>
        frontier == 0 ? (level <= 4 ? 1 : level - 3) : Math.Max(1, level - frontier - 1);

    public string TextFor(int level)
    {
        if (level == FinaleLevel) return AllStars?.Text ?? "";
        var wins = WinsToOpen(level, CQ.LoadGameData(ProgressKeys.NowLockLevel));
        return wins == 1 ? OneMore?.Text ?? "" : (Many?.Text ?? "*").Replace("*", wins.ToString());
    }

    public void Show(int level)
    {
        ShownLevel = level;
        if (Label != null) Label.Value = TextFor(level);
        GameObject.SetActive(true);
        _pop?.Kill();
        Transform.Scale = new Vector2(0.8f, 0.8f);
        _pop = Transform.DOScale(1f, 0.18f).SetEase(Ease.OutBack);
        _hide?.Dispose();
        _hide = World.Timers.After(showSeconds, Hide, ClockKind.Frame);
    }

    public void Hide()
    {
        _hide?.Dispose();
        _hide = null;
        ShownLevel = 0;
        if (GameObject.IsAlive()) GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (GameObject.ActiveSelf) return; // only the screen was hidden for a moment (a language switch)
        _hide?.Dispose();
        ShownLevel = 0;
    }
}
