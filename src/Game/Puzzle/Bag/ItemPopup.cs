using System.Numerics;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The item-obtained popup (the bag's <c>getRoot</c>): a dimmed screen with a card showing the new item.
/// Its child 0 is the card and the card's child 1 is the item's picture; <see cref="ItemName"/> names the item in
/// the current language. A tap anywhere (or Esc, as a panel) closes it; items that come while it is open wait
/// their turn, so every new item is shown once.
/// </summary>
public sealed class ItemPopup : Component, IPointerClickHandler
{
    /// <summary>Seconds the card takes to pop in.</summary>
    public float popSeconds = 0.2f;

    /// <summary>The label under the picture that names the item.</summary>
    public Text? ItemName;

    private readonly Queue<(int Item, Sprite? Picture)> _waiting = new();
    private Tween? _pop;
    private ItemCatalog? _catalog;
    private bool _catalogRead;

    /// <summary>The item shown now, or <see cref="BagCon.NoItem"/> while closed.</summary>
    public int ShownItem { get; private set; } = BagCon.NoItem;

    /// <summary>Items waiting behind the one shown.</summary>
    public int Waiting => _waiting.Count;

    public GameObject? Card => GameObject.ChildCount > 0 ? GameObject.GetChild(0) : null;

    public Image? Picture => Card is { ChildCount: > 1 } card ? card.GetChild(1).GetComponent<Image>() : null;

    /// <summary>Shows the item now, or after the ones already waiting.</summary>
    public void Show(int item, Sprite? picture)
    {
        if (GameObject.ActiveSelf && ShownItem != BagCon.NoItem)
        {
            _waiting.Enqueue((item, picture));
            return;
        }
        Present(item, picture);
    }

    public void OnPointerClick(PointerEventData e) => Close();

    // a language switch re-enables the card: the name follows
    protected override void OnEnable() => ShowName();

    protected override void OnDisable()
    {
        // closed as a panel (Esc) or with its level: what was waiting is in the bag already
        if (GameObject.ActiveSelf) return; // only a parent was hidden (a language switch)
        _waiting.Clear();
        ShownItem = BagCon.NoItem;
    }

    /// <summary>Closes the card, or goes on to the next waiting item.</summary>
    public void Close()
    {
        if (_waiting.Count > 0)
        {
            var (item, picture) = _waiting.Dequeue();
            Present(item, picture);
            return;
        }
        _pop?.Kill(complete: true);
        ShownItem = BagCon.NoItem;
        GameObject.SetActive(false);
    }

    private void Present(int item, Sprite? picture)
    {
        ShownItem = item;
        var image = Picture;
        if (image != null) image.Sprite = picture;
        ShowName();
        GameObject.SetActive(true);
        var card = Card;
        if (card == null || popSeconds <= 0) return;
        _pop?.Kill();
        card.Transform.Scale = new Vector2(0.6f, 0.6f);
        _pop = card.Transform.DOScale(1f, popSeconds).SetEase(Ease.OutBack);
    }

    private void ShowName()
    {
        if (ItemName == null || ShownItem == BagCon.NoItem) return;
        if (!_catalogRead)
        {
            _catalogRead = true;
            _catalog = World.Service<ResourceStore>()?.Load<ItemCatalog>(ItemCatalog.Path);
        }
        var entry = _catalog?.Find(ShownItem);
        if (entry == null) Log.Warning($"Item {ShownItem} has no name in {ItemCatalog.Path}");
        ItemName.Value = entry?.Name.Text ?? "";
    }
}
