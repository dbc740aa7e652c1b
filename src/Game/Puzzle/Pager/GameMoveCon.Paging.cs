using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The pager of a level three screens wide: slides <see cref="gameRoot"/> to the page chosen with the left
/// and right arrows (page 0 at local x +<see cref="bjz"/>, page 1 at 0, page 2 at −<see cref="bjz"/>), shows
/// only the arrows that lead somewhere, and on each arrival by arrow runs that page's node (<see cref="nc"/>).
/// The arrows do nothing while a slide runs or while the level has switched paging off.
/// </summary>
public sealed partial class GameMoveCon
{
    /// <summary>The arrows draw over the level, under the bag.</summary>
    public const int PagerSortingOrder = 5;

    /// <summary>The number of page positions.</summary>
    public const int PageCount = 3;

    /// <summary>The content that slides.</summary>
    public GameObject? gameRoot;

    public GameObject? leftBtn;
    public GameObject? rightBtn;

    /// <summary>The page width; 640 from the first frame.</summary>
    public float bjz;

    /// <summary>Kept for the scene data; plays no part.</summary>
    public float v;

    /// <summary>A slide is running.</summary>
    public bool onMove;

    /// <summary>Seconds an arrow's slide takes.</summary>
    public float speed = 0.4f;

    /// <summary>The node of each page, run on arrival by arrow (entries may be empty).</summary>
    public NodeController?[] nc = new NodeController?[PageCount];

    private Tween? _slide;

    protected override void Start()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null)
        {
            canvas.OverrideSorting = true;
            canvas.SortingOrder = PagerSortingOrder;
        }
        bjz = 640;
        v = 0;
        MoveGame();
    }

    /// <summary>Whether the level lets the player page (its bag's paging switch; on without a bag).</summary>
    public static bool PagingOn => BagCon.Current?.ismove ?? true;

    /// <summary>The local x of <see cref="gameRoot"/> that shows a page.</summary>
    public float PageX(int page) => page switch
    {
        0 => bjz,
        1 => 0,
        _ => -bjz,
    };

    /// <summary>An arrow: one page left (−1) or right (+1). Ignored during a slide or with paging off.</summary>
    public void MoveBtn(int i)
    {
        if (onMove || !PagingOn) return;
        PuzzleSounds.PlayEffect(PuzzleSounds.PageSlide);
        var next = nowMoveIndex + i;
        if (next < 0 || next >= PageCount) return;
        nowMoveIndex = next;
        MoveGame();
    }

    /// <summary>Slides to the current page over <see cref="speed"/> seconds and runs that page's node.</summary>
    public void MoveGame()
    {
        Slide(nowMoveIndex, speed);
        var page = nowMoveIndex;
        if (page >= 0 && page < nc.Length && nc[page].IsAlive()) nc[page]!.CheckCompletion();
    }

    /// <summary>Slides to page <paramref name="i"/> over <paramref name="t"/> seconds, silently and without its node; any number is stored.</summary>
    public void MoveGame(int i, float t)
    {
        Slide(i, t);
        nowMoveIndex = i;
    }

    private void Slide(int page, float seconds)
    {
        if (page < 0 || page >= PageCount) return;
        if (leftBtn.IsAlive()) leftBtn!.SetActive(page > 0);
        if (rightBtn.IsAlive()) rightBtn!.SetActive(page < PageCount - 1);
        if (!gameRoot.IsAlive())
        {
            Log.Warning($"The pager on '{GameObject.Path}' has no content to slide (gameRoot)");
            return;
        }
        _slide?.Kill();
        _slide = null;
        var x = PageX(page);
        if (seconds <= 0)
        {
            var p = gameRoot!.Transform.LocalPosition;
            gameRoot.Transform.LocalPosition = p with { X = x };
            onMove = false;
            return;
        }
        onMove = true;
        var slide = gameRoot!.Transform.DOLocalMoveX(x, seconds).SetEase(Ease.OutQuad);
        slide.OnComplete(() =>
        {
            if (ReferenceEquals(_slide, slide)) onMove = false;
        });
        _slide = slide;
    }

    /// <summary>The pager of the level being played: its bag's, else an active object named "MoveCon" that carries one.</summary>
    public static GameMoveCon? Find(GameWorld world)
    {
        var pager = BagCon.Current?.gmc;
        if (pager.IsAlive()) return pager;
        return world.FindAll<GameMoveCon>().FirstOrDefault(p => p.GameObject.Name == "MoveCon");
    }
}
