using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The bag's interface: five slots under <see cref="bagRoot"/> (position 0 the combine slot, 1 to 4 the
/// item slots), the held-item ring, the item-obtained popup, the level's recipes, and the answers the bag
/// gives when the player tries something that does not work (a full bag, two items that do not go together,
/// an item a target does not want).
/// </summary>
public sealed partial class BagCon
{
    /// <summary>The bag draws over the level and its pager arrows, under the game's own panels.</summary>
    public const int BagSortingOrder = 6;

    /// <summary>The slots' names, in position order: the combine slot first, then the four item slots.</summary>
    public static readonly string[] SlotOrder = { "i5", "i1", "i2", "i3", "i4" };

    /// <summary>The parent of the five slots "i1" to "i5".</summary>
    public GameObject? bagRoot;

    /// <summary>The item-obtained popup; its child 0's child 1 is the item's picture.</summary>
    public GameObject? getRoot;

    /// <summary>The level's recipes: two ingredients and, last, the product. Any other length does not count.</summary>
    public int[] hecheng1 = Array.Empty<int>();
    public int[] hecheng2 = Array.Empty<int>();
    public int[] hecheng3 = Array.Empty<int>();

    /// <summary>The pager's controls, hidden when the level ends (the pager's own object when not set).</summary>
    public GameObject? moveConRoot;

    /// <summary>The bag panel, hidden when the level ends.</summary>
    public GameObject? Bag;

    /// <summary>The ring drawn behind the slot of the held item.</summary>
    public GameObject? focusRing;

    /// <summary>How much the held item's picture grows in its slot.</summary>
    public float heldScale = 1.15f;

    /// <summary>Shown for a moment when an item does not fit into the full bag.</summary>
    public GameObject? fullNotice;

    /// <summary>Shown for a moment on the combine slot when two items do not go together.</summary>
    public GameObject? wrongMark;

    /// <summary>The picture for an item that has none in the item table.</summary>
    public Sprite? missingItemPicture;

    /// <summary>Seconds a notice (full bag, wrong pair) stays up.</summary>
    public float noticeSeconds = 1.2f;

    private readonly List<BagItem> _slots = new();
    private readonly List<(CQUseItem Target, bool Accepted)> _drops = new();
    private IDisposable? _fullTimer;
    private IDisposable? _wrongTimer;
    private Tween? _bagShake;
    private Tween? _dropWobble;
    private bool _dropAnswered;
    private BagItem? _dropSlot;
    private Vector2 _dropScreen;

    /// <summary>Pictures larger than this (reference pixels) are backdrops: a drop over them shakes the item's slot instead.</summary>
    public const float BackdropSize = 420;

    /// <summary>The slots in position order (0 the combine slot), once the bag has started.</summary>
    public IReadOnlyList<BagItem> Slots => _slots;

    /// <summary>The slot at a position (0 the combine slot, 1 to 4 the item slots), or null.</summary>
    public BagItem? SlotAt(int position) => position >= 0 && position < _slots.Count ? _slots[position] : null;

    /// <summary>The item-obtained popup, when the bag has one.</summary>
    public ItemPopup? Popup => getRoot?.GetComponent<ItemPopup>();

    /// <summary>The recipes in the order they are tried.</summary>
    public IEnumerable<int[]> Recipes => new[] { hecheng1, hecheng2, hecheng3 };

    partial void OnBagStarting()
    {
        var canvas = GetComponent<Canvas>() ?? AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = BagSortingOrder;
        InitNewBag();
    }

    partial void OnBagStarted()
    {
        foreach (var slot in _slots) slot.GameObject.SetActive(false);
        if (getRoot.IsAlive()) getRoot!.SetActive(false);
        if (focusRing.IsAlive()) focusRing!.SetActive(false);
        if (fullNotice.IsAlive()) fullNotice!.SetActive(false);
        if (wrongMark.IsAlive()) wrongMark!.SetActive(false);
        Changed -= DrawFocus;
        Changed += DrawFocus;
    }

    /// <summary>Orders the slots "i5", "i1", "i2", "i3", "i4", so that position 0 is the combine slot.</summary>
    public void InitNewBag()
    {
        _slots.Clear();
        if (!bagRoot.IsAlive())
        {
            Log.Warning($"The bag on '{GameObject.Path}' has no slot parent (bagRoot): it holds items but shows none");
            return;
        }
        for (var k = 0; k < SlotOrder.Length; k++)
        {
            var slot = bagRoot!.Find(SlotOrder[k]);
            if (slot == null)
            {
                Log.Error($"The bag on '{GameObject.Path}' has no slot '{SlotOrder[k]}'");
                continue;
            }
            slot.SetSiblingIndex(k);
        }
        foreach (var child in bagRoot!.Children)
        {
            if (_slots.Count == SlotOrder.Length) break;
            var item = child.GetComponent<BagItem>();
            if (item != null) _slots.Add(item);
        }
    }

    /// <summary>Hides the pager's controls, the bag and the level's other <see cref="HideOnEnding"/> objects when the level ends.</summary>
    public void WinOrDieHidePanel()
    {
        var controls = moveConRoot ?? (gmc.IsAlive() ? gmc!.GameObject : null);
        if (controls.IsAlive()) controls!.SetActive(false);
        if (Bag.IsAlive()) Bag!.SetActive(false);
        if (getRoot.IsAlive()) getRoot!.SetActive(false);
        foreach (var o in HideOnEnding)
            if (o.IsAlive()) o.SetActive(false);
    }

    partial void OnUpdateShow()
    {
        Log.Info("背包物品数量：" + items.Count);
        for (var p = 1; p <= maxcount && p < _slots.Count; p++)
        {
            var k = p - 1;
            if (k < items.Count) Draw(_slots[p], items[k]);
            else Hide(_slots[p]);
        }
        var combine = SlotAt(0);
        if (combine != null)
        {
            if (hcItem != NoItem) Draw(combine, hcItem);
            else Hide(combine);
        }
    }

    private void Draw(BagItem slot, int item)
    {
        slot.itemid = item;
        var picture = PictureOf(item);
        if (slot.Picture != null)
        {
            slot.Picture.Sprite = picture;
            slot.Picture.Enabled = !slot.isgs;
        }
        if (slot.GhostPicture != null) slot.GhostPicture.Sprite = picture;
        slot.GameObject.SetActive(true);
    }

    private static void Hide(BagItem slot)
    {
        slot.itemid = NoItem;
        slot.GameObject.SetActive(false);
    }

    /// <summary>An item's picture from the game's item table, or the stand-in picture.</summary>
    public Sprite? PictureOf(int item)
    {
        var table = CQ.instance.IsAlive() ? CQ.instance!.items : Array.Empty<Sprite?>();
        if (item >= 0 && item < table.Length && table[item] != null) return table[item];
        Log.Warning($"Item {item} has no picture in the item table");
        return missingItemPicture;
    }

    /// <summary>The ring goes behind the slot of the held item, whose picture grows a little.</summary>
    private void DrawFocus()
    {
        BagItem? held = null;
        foreach (var slot in _slots)
        {
            var isHeld = held == null && focusItem != NoItem && slot.GameObject.ActiveSelf && slot.itemid == focusItem;
            if (isHeld) held = slot;
            slot.Transform.Scale = isHeld ? new Vector2(heldScale, heldScale) : Vector2.One;
        }
        if (!focusRing.IsAlive()) return;
        focusRing!.SetActive(held != null);
        if (held != null) focusRing.Transform.Position = held.Transform.Position;
    }

    partial void OnItemShown(int item)
    {
        var popup = Popup;
        if (popup != null)
        {
            popup.Show(item, PictureOf(item));
            return;
        }
        if (!getRoot.IsAlive()) return;
        if (getRoot!.ChildCount > 0 && getRoot.GetChild(0).ChildCount > 1)
        {
            var picture = getRoot.GetChild(0).GetChild(1).GetComponent<Image>();
            if (picture != null) picture.Sprite = PictureOf(item);
        }
        getRoot.SetActive(true);
    }

    partial void OnBagFull(int item)
    {
        Log.Info($"背包已满，物品 {item} 放不进去");
        ReactToFullBag();
    }

    /// <summary>The bag is full: it shakes and shows its notice for a moment.</summary>
    internal void ReactToFullBag()
    {
        PuzzleSounds.PlayEffect(PuzzleSounds.Wrong);
        ShakeBag();
        Flash(fullNotice, ref _fullTimer);
    }

    /// <summary>Two items that make nothing: the combine slot shakes and shows its cross for a moment.</summary>
    internal void ReactToWrongPair()
    {
        PuzzleSounds.PlayEffect(PuzzleSounds.Wrong);
        var combine = SlotAt(0);
        if (combine != null) Shake(combine.Transform);
        Flash(wrongMark, ref _wrongTimer);
    }

    private void ShakeBag()
    {
        var panel = Bag.IsAlive() ? Bag! : bagRoot;
        if (!panel.IsAlive()) return;
        _bagShake?.Kill(complete: true);
        _bagShake = Shake(panel!.Transform);
    }

    internal static Tween Shake(RectTransform t) => t.DOShakePosition(0.35f, new Vector3(14, 0, 0), 14, 0);

    private void Flash(GameObject? notice, ref IDisposable? timer)
    {
        if (!notice.IsAlive()) return;
        timer?.Dispose();
        notice!.SetActive(true);
        timer = World.Timers.After(noticeSeconds, () =>
        {
            if (notice.IsAlive()) notice.SetActive(false);
        }, ClockKind.Frame);
    }

    /// <summary>
    /// A dragged item was let go at a screen point. One frame later, once every target and drop area under
    /// it has had its say, a drop that nothing took or answered gets the bag's answer (<see cref="AnswerDrop"/>).
    /// </summary>
    internal void BeginDrop(BagItem slot, Vector2 screen)
    {
        _drops.Clear();
        _dropAnswered = false;
        _dropSlot = slot;
        _dropScreen = screen;
        NextFrame.Run(this, AnswerDrop);
    }

    /// <summary>A target says how it answered the item released over it.</summary>
    internal void ReportDrop(CQUseItem target, bool accepted) => _drops.Add((target, accepted));

    /// <summary>Something answered the drop itself (the bag's own drop areas: combined, moved, put back, refused).</summary>
    internal void DropAnswered() => _dropAnswered = true;

    /// <summary>
    /// The answer to a drop that did nothing: the "nope" sound, and a shake of the first target that refused
    /// the item, else of the picture under the pointer, else (over the backdrop or nothing) of the item's own
    /// slot as it snaps back. Letting go over the bag bar puts the item back and says nothing.
    /// </summary>
    private void AnswerDrop()
    {
        var drops = _drops.ToArray();
        _drops.Clear();
        var slot = _dropSlot;
        _dropSlot = null;
        if (_dropAnswered || drops.Any(d => d.Accepted)) return;
        var refused = drops.FirstOrDefault(d => d.Target.IsAlive() && d.Target.wobbleOnWrongItem).Target;
        if (refused != null)
        {
            PuzzleSounds.PlayEffect(PuzzleSounds.Wrong);
            refused.Wobble();
            return;
        }
        var under = World.Service<Runtime.Hosting.GameApp>()?.Pointer.RaycastNow(World, _dropScreen);
        if (under != null && under.IsChildOf(GameObject)) return; // back into the bag
        Log.Info($"Nothing takes the dropped item here ({under?.Path ?? "nothing under the pointer"})");
        PuzzleSounds.PlayEffect(PuzzleSounds.Wrong);
        var target = under != null && !IsBackdrop(under) ? under.Transform : slot.IsAlive() ? slot!.Transform : null;
        if (target == null) return;
        if (_dropWobble != null && _dropWobble.IsActive) _dropWobble.Kill(complete: true);
        _dropWobble = Shake(target);
    }

    /// <summary>A picture as large as a room (a wall, the floor): it never shakes for a drop.</summary>
    private static bool IsBackdrop(GameObject obj)
    {
        var rect = obj.Transform.LocalRect;
        var scale = obj.Transform.Scale;
        return Math.Max(rect.Width * Math.Abs(scale.X), rect.Height * Math.Abs(scale.Y)) > BackdropSize;
    }

    /// <summary>
    /// The product of the first recipe whose two ingredients are exactly the two items (in either order),
    /// and which recipe it is (1 to 3); no recipe gives false.
    /// </summary>
    public bool TryRecipe(int first, int second, out int product, out int recipe)
    {
        product = NoItem;
        recipe = 0;
        var n = 0;
        foreach (var r in Recipes)
        {
            n++;
            if (r is not { Length: 3 }) continue;
            if ((r[0] == first && r[1] == second) || (r[0] == second && r[1] == first))
            {
                product = r[2];
                recipe = n;
                return true;
            }
        }
        return false;
    }
}
