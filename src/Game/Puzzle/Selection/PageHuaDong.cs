using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

public enum PageIndicatorType { None = 0, Spot = 1, Text = 2 }

/// <summary>
/// The selection pager: its children are the pages. Swipe or use the arrows; pages slide and fade;
/// a spot or a text shows which page is current. Coming back from a level turns to that level's page
/// when it is the neighbouring one.
/// </summary>
public sealed class PageHuaDong : Component
{
    public int nowPage;
    /// <summary>The swipe length: a press and release further apart than this (screen points) turn the page.</summary>
    public float l = 80;
    public int pageSize = 5;
    public GameObject? PageIndicator;
    public PageIndicatorType pageIndicatorType = PageIndicatorType.Spot;
    public GameObject? LeftArrow;
    public GameObject? RightArrow;
    public MultiLanguageText? page;
    [Inject(Optional = true)] public LevelManager? _lm;
    /// <summary>Where the current press began (screen points); its release is measured from here.</summary>
    public Vector2 pos1;

    private const float PageWidth = 640;
    private const float Slide = 0.3f;

    // whether the current press began while the pager was enabled: a release whose press it never saw
    // (the result card's Home button, pressed while the selection was hidden) is no swipe
    private bool _pressSeen;

    protected override void OnEnable()
    {
        _pressSeen = false;
        var level = _lm?.nowlevel ?? 0;
        if (level != 0)
        {
            Log.Info("now page : " + nowPage);
            var d = (level - 1) / 5 - nowPage;
            if (d == -1) Right();
            else if (d == 1) Left();
        }
        UpdatePageIndicator(true);
    }

    protected override void Update()
    {
        var input = World.Service<InputState>();
        if (input == null) return;
        if (input.PrimaryPressedThisFrame)
        {
            pos1 = input.PointerPosition;
            _pressSeen = true;
        }
        if (!input.PrimaryReleasedThisFrame || !_pressSeen) return;
        _pressSeen = false;
        var release = input.PointerPosition;
        if (Vector2.Distance(release, pos1) <= l) return;
        var moved = release.X > pos1.X ? Right() : Left();
        UpdatePageIndicator(moved);
    }

    public void MoveAction(bool moveDirection) => UpdatePageIndicator(moveDirection ? Right() : Left());

    /// <summary>To the next page; false (and the page snaps back) on the last one.</summary>
    public bool Left()
    {
        if (nowPage >= pageSize - 1)
        {
            SnapBack();
            return false;
        }
        Turn(+1);
        return true;
    }

    /// <summary>To the previous page; false on the first one.</summary>
    public bool Right()
    {
        if (nowPage <= 0)
        {
            SnapBack();
            return false;
        }
        Turn(-1);
        return true;
    }

    private void Turn(int step)
    {
        var leaving = Page(nowPage);
        if (leaving != null)
        {
            leaving.Transform.DOLocalMoveX(-step * PageWidth, Slide);
            Group(leaving)?.DOFade(0, Slide);
        }
        nowPage += step;
        var coming = Page(nowPage);
        if (coming == null) return;
        coming.SetActive(true);
        var group = Group(coming);
        if (group != null) group.Alpha = 0;
        var p = coming.Transform.LocalPosition;
        coming.Transform.LocalPosition = new Vector3(step * PageWidth, p.Y, p.Z);
        coming.Transform.DOLocalMoveX(0, Slide);
        group?.DOFade(1, Slide);
    }

    private void SnapBack()
    {
        var current = Page(nowPage);
        if (current == null) return;
        World.Tweens().Kill(current.Transform);
        var p = current.Transform.LocalPosition;
        current.Transform.LocalPosition = new Vector3(p.X - current.Transform.Position.X, p.Y, p.Z);
    }

    public void UpdatePageIndicator(bool isMoveSucceed)
    {
        if (PageIndicator.IsAlive())
        {
            switch (pageIndicatorType)
            {
                case PageIndicatorType.Text:
                    var label = PageIndicator!.GetChild(0).GetComponent<Text>();
                    if (label != null) label.Value = (page?.Text ?? "*").Replace("*", (nowPage + 1).ToString());
                    break;
                case PageIndicatorType.Spot:
                    var marker = PageIndicator!.Find("Marker") ?? PageIndicator.GetChild(Math.Min(3, PageIndicator.ChildCount - 1));
                    var spot = PageIndicator.GetChild(Math.Clamp(nowPage, 0, PageIndicator.ChildCount - 1));
                    marker.Transform.DOMove(spot.Transform.Position, Slide);
                    if (!isMoveSucceed) marker.Transform.DOShakePosition(0.3f, 2, 20, 90, fadeOut: true);
                    break;
            }
        }
        if (nowPage == 0) LeftArrow?.SetActive(false);
        else if (nowPage == pageSize - 1) RightArrow?.SetActive(false);
        else
        {
            LeftArrow?.SetActive(true);
            RightArrow?.SetActive(true);
        }
    }

    private GameObject? Page(int index) => index >= 0 && index < GameObject.ChildCount ? GameObject.GetChild(index) : null;

    private static CanvasGroup? Group(GameObject page) => page.GetComponent<CanvasGroup>();
}
