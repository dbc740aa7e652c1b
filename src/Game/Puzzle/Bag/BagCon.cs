using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The level's bag controller: one per level scene. This part holds the level-wide state that the node
/// graph and the win and fail actions read and write (tap lock, blocking flag, paging switch, the item
/// numbers in the bag, the level's pager) and the bag's item bookkeeping. The slots, the popup and
/// dragging are drawn by the bag's own interface, which extends this class through the partial hooks.
/// </summary>
public sealed partial class BagCon : Component
{
    /// <summary>Stands for "no item" wherever an item number is stored.</summary>
    public const int NoItem = 999;

    private static readonly WorldSlot<BagCon?> InstanceSlot = new();

    /// <summary>
    /// Required: the bag controller of the level being played; set on its first frame, by the name the game's code reaches it. A view of state the current world owns,
    /// cleared when that world is disposed; never delete it as unused.
    /// </summary>
    public static BagCon? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>The bag controller of the level being played, or null when there is none or it went with its level.</summary>
    public static BagCon? Current => instance.IsAlive() ? instance : null;

    /// <summary>Tap lock: while set, taps on nodes are ignored. The win and fail actions clear it.</summary>
    public bool isCon;

    /// <summary>Blocking flag: while set, win, fail and blocking-relay actions wait.</summary>
    public bool duseDieOrWin;

    /// <summary>Paging switch: while false, the pager's arrows do nothing.</summary>
    public bool ismove = true;

    /// <summary>The item numbers in the four item slots, in the order they came in.</summary>
    public List<int> items = new();

    /// <summary>The number of item slots.</summary>
    public int maxcount = 4;

    /// <summary>The level's pager: the component of the child "MoveCon" of this controller's parent.</summary>
    public GameMoveCon? gmc;

    /// <summary>The item in the combine slot (not in <see cref="items"/>), or <see cref="NoItem"/>.</summary>
    public int hcItem = NoItem;

    /// <summary>The item being dragged, or <see cref="NoItem"/>.</summary>
    public int selectItem = NoItem;

    /// <summary>The dragged item comes from the combine slot.</summary>
    public bool selecthc;

    /// <summary>
    /// The selection's press was let go without moving: a click, which holds the item, not a drop. Set
    /// on the release, for the drop areas that look at it in the same frame.
    /// </summary>
    internal bool selectionClicked;

    /// <summary>The item the player holds by clicking it in the bag (not dragging), or <see cref="NoItem"/>.</summary>
    public int focusItem = NoItem;

    /// <summary>More objects hidden when the level ends, besides the bag bar and the pager's controls.</summary>
    public List<GameObject> HideOnEnding = new();

    /// <summary>Raised after the bag's contents or its held item changed.</summary>
    public event Action? Changed;

    /// <summary>Raised for every item <see cref="GetItem"/> puts into the bag (the bag shows its popup).</summary>
    public event Action<int>? ItemShown;

    protected override void Start()
    {
        OnBagStarting();
        maxcount = 4;
        gmc = GameObject.Parent?.Find("MoveCon")?.GetComponent<GameMoveCon>();
        instance = this;
        items = new List<int>();
        OnBagStarted();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool IsFull => items.Count >= maxcount;

    /// <summary>
    /// Adds an item while there is room and shows its popup. A full bag keeps the item out and says so
    /// (it shakes, with its notice) instead of showing a popup for an item the player did not get.
    /// </summary>
    /// <returns>Whether the item went into the bag.</returns>
    public bool GetItem(int item)
    {
        if (items.Count >= maxcount)
        {
            OnBagFull(item);
            return false;
        }
        items.Add(item);
        UpdateShow(item);
        ItemShown?.Invoke(item);
        OnItemShown(item);
        return true;
    }

    /// <summary>Redraws the slots (the argument is not used).</summary>
    public void UpdateShow(int item)
    {
        OnUpdateShow();
        Changed?.Invoke();
    }

    /// <summary>Takes an item out of the bag; <see cref="NoItem"/> stands for the dragged item.</summary>
    public void UseItem(int iid)
    {
        var id = iid == NoItem ? selectItem : iid;
        if (items.Contains(id) && !(selecthc && hcItem == id))
        {
            items.Remove(id);
            if (focusItem == id && !items.Contains(id)) focusItem = NoItem;
            selectItem = NoItem;
            UpdateShow(id);
            return;
        }
        if (hcItem == id)
        {
            hcItem = NoItem;
            if (focusItem == id && !items.Contains(id)) focusItem = NoItem;
            UpdateShow(id);
        }
        selectItem = NoItem;
    }

    /// <summary>Holds an item of the bag (or lets go with <see cref="NoItem"/>); only items in the bag can be held.</summary>
    public void SetFocusItem(int item)
    {
        var next = item != NoItem && (items.Contains(item) || hcItem == item) ? item : NoItem;
        if (next == focusItem) return;
        focusItem = next;
        Changed?.Invoke();
    }

    // Hooks for the bag's interface (slots, popup, dragging), written in its own part of this class.
    partial void OnBagStarting();
    partial void OnBagStarted();
    partial void OnUpdateShow();
    partial void OnItemShown(int item);
    partial void OnBagFull(int item);
}
