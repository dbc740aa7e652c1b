using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// What the item gallery and the ending gallery share: a grid of entries built once from the collection
/// list, refreshed from the progress dictionary each time the panel opens; an unlocked entry opens the
/// detail view (and is marked as looked at), a locked one the hint view, whose hint a rewarded video buys.
///
/// Layout: <see cref="root"/> holds one child ahead of the entries (the entry template), then the entries
/// named "0", "1", ... An entry's children: 0 and 1 shown while unlocked (1 carries the picture), 2 the
/// new badge. Each view's child 0 holds: 0 picture, 1 text, 3 right arrow, 4 left arrow, 5 the name
/// holder (detail view) or the buy-with-video button (hint view).
/// </summary>
public abstract class GalleryPanel : Component
{
    /// <summary>The collection list the entries are built from.</summary>
    public CollectionListInfo? ts;
    public GameObject? item;
    public GameObject? root;
    public GameObject? showRoot;
    public GameObject? tipRoot;
    /// <summary>The badge that says the gallery holds something not looked at yet; checked again after every tap.</summary>
    public CQCheckNewItem? cni;
    public MultiLanguageText? tip;
    public MultiLanguageText? locked;
    public int NowIndex;

    /// <summary>Columns of the grid and the distance between entries, in reference pixels.</summary>
    public int Columns = 4;
    public float CellSize = 136;

    /// <summary>
    /// The grid's room (width, height) below its first row: when the entries would not fit, the grid takes
    /// more columns and draws its entries smaller, so that a longer list still fits the card.
    /// </summary>
    public float GridWidth = 560;
    public float GridHeight = 780;

    // kept from the game as built; nothing reads it
    public int maxcount = 3;

    [Inject(Optional = true)] public DiContainer? _container;

    protected int Count => ts?.CollectionList.Count ?? 0;

    /// <summary>The prefix of the unlock key ("itemislock", "endislock").</summary>
    protected abstract string UnlockedPrefix { get; }
    /// <summary>The prefix of the looked-at key ("newItemislock", "newendislock").</summary>
    protected abstract string LookedAtPrefix { get; }
    /// <summary>The prefix of the bought-hint key ("itemTipIsUnlock", "endTipIsUnlock").</summary>
    protected abstract string HintPrefix { get; }

    /// <summary>The item or ending number of gallery position <paramref name="p"/>.</summary>
    protected abstract int NumberAt(int p);
    protected abstract Sprite? PictureOf(int number);
    /// <summary>Whether the entry opens its detail view (the two galleries test the key differently).</summary>
    protected abstract bool IsUnlockedForDetail(int number);
    /// <summary>Where an entry's picture is drawn (child 1, or for an ending its child 0).</summary>
    protected abstract Image? EntryPicture(GameObject entry);

    /// <summary>The entries of the game's own table (the item or ending table), for a panel whose scene gives no list.</summary>
    protected abstract CollectionListInfo? TableList();

    protected override void Awake()
    {
        ts ??= TableList();
        if (root == null || item == null) return;
        var (columns, cell) = Layout(Count, Columns, CellSize, GridWidth, GridHeight);
        for (var p = 0; p < Count; p++)
        {
            var copy = World.Instantiate(item, root, _container);
            copy.Name = p.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var column = p % columns;
            var row = p / columns;
            copy.Transform.AnchoredPosition = new System.Numerics.Vector2((column - (columns - 1) / 2f) * cell, -row * cell);
            if (cell < CellSize) copy.Transform.Scale = new System.Numerics.Vector2(cell / CellSize, cell / CellSize);
            var entry = copy;
            copy.GetComponent<Button>()?.OnClick.AddListener(() => Click(entry));
            copy.SetActive(true);
        }
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Columns and cell size for <paramref name="count"/> entries in a grid of the given room.</summary>
    public static (int Columns, float Cell) Layout(int count, int columns, float cell, float width, float height)
    {
        columns = Math.Max(1, columns);
        while (columns < Math.Max(1, count))
        {
            var rows = (count + columns - 1) / columns;
            if (rows * cell <= height) break;
            columns++;
            cell = Math.Min(cell, width / columns);
        }
        return (columns, cell);
    }

    // the other badge checkers showing (the settings panel's, under a gallery opened from it) catch up
    protected override void OnDisable()
    {
        if (IsDestroyed) return;
        foreach (var checker in World.FindAll<CQCheckNewItem>()) checker.CheckNew();
    }

    /// <summary>Shows each entry as unlocked (picture, new badge) or locked.</summary>
    public void Refresh()
    {
        if (root == null) return;
        for (var p = 0; p < Count && p + 1 < root.ChildCount; p++)
        {
            var entry = root.GetChild(p + 1);
            var number = NumberAt(p);
            var image = entry.GetComponent<Image>();
            if (image != null) image.RaycastTarget = true;
            var unlocked = CQ.checkKeyExist(UnlockedPrefix + number);
            Child(entry, 0)?.SetActive(unlocked);
            Child(entry, 1)?.SetActive(unlocked);
            Child(entry, 2)?.SetActive(unlocked && !CQ.checkKeyExist(LookedAtPrefix + number));
            if (unlocked && EntryPicture(entry) is { } picture) picture.Sprite = PictureOf(number);
        }
    }

    /// <summary>An entry was tapped: <paramref name="tr"/> is named by its position.</summary>
    public void Click(GameObject tr)
    {
        if (tr == null || !int.TryParse(tr.Name, out var p) || p < 0 || p >= Count) return;
        NowIndex = p;
        var last = root != null && root.ChildCount == p + 2;
        foreach (var view in new[] { showRoot, tipRoot })
        {
            var card = Child(view, 0);
            Child(card, 3)?.SetActive(p == 0 || !last);
            Child(card, 4)?.SetActive(p > 0);
        }
        var number = NumberAt(p);
        var info = ts!.CollectionList[p];
        if (IsUnlockedForDetail(number))
        {
            var card = Child(showRoot, 0);
            SetPicture(Child(card, 0), PictureOf(number));
            SetText(Child(card, 1), info.Describe.Text);
            SetText(Child(Child(card, 5), 0), info.CollectionName.Text);
            CQ.SaveGameDic(LookedAtPrefix + number, 1);
            Child(tr, 2)?.SetActive(false);
            showRoot?.SetActive(true);
        }
        else
        {
            ShowHint(HintBought(p));
            tipRoot?.SetActive(true);
        }
        cni?.CheckNew();
    }

    /// <summary>The arrows: -1 to the entry on the left, +1 to the right.</summary>
    public void LeftOrRightArrow(int direction)
    {
        showRoot?.SetActive(false);
        tipRoot?.SetActive(false);
        var next = root?.Find((NowIndex + direction).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (next != null) Click(next);
    }

    /// <summary>Asks for the pre-loaded rewarded video that buys the hint of the entry on view.</summary>
    protected void BuyHint(Action reward) => SDKMgr.Instance.ShowPreRewardVideoAd(reward, "");

    /// <summary>The reward: the hint of the entry on view is bought for good and shown.</summary>
    protected void OpenHint()
    {
        CQ.SaveGameDic(HintPrefix + NowIndex, 1);
        Child(Child(tipRoot, 0), 1)?.SetActive(true);
        ShowHint(bought: true);
    }

    private bool HintBought(int p) => CQ.checkKeyExist(HintPrefix + p) && CQ.LoadGameData(HintPrefix + p) == 1;

    private void ShowHint(bool bought)
    {
        var card = Child(tipRoot, 0);
        var info = NowIndex < Count ? ts!.CollectionList[NowIndex] : null;
        SetText(Child(card, 1), bought && info != null ? (tip?.Text ?? "") + ":\n" + info.Tip.Text : locked?.Text ?? "");
        Child(card, 5)?.SetActive(!bought);
    }

    protected static GameObject? Child(GameObject? parent, int index) =>
        parent != null && index < parent.ChildCount ? parent.GetChild(index) : null;

    private static void SetText(GameObject? obj, string text)
    {
        var label = obj?.GetComponent<Text>();
        if (label != null) label.Value = text;
    }

    private static void SetPicture(GameObject? obj, Sprite? sprite)
    {
        var image = obj?.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }
}
