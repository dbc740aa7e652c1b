using TwistEndings.Game.Ads;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>The item gallery: every item ever picked up or made. Leaving it asks for an interstitial.</summary>
public sealed class ItemPanelManager : GalleryPanel
{
    private static readonly WorldSlot<ItemPanelManager?> InstanceSlot = new();

    /// <summary>
    /// Required: the item gallery, by the name the game's code reaches it. A view of state the current world owns,
    /// cleared when that world is disposed; never delete it as unused.
    /// </summary>
    public static ItemPanelManager? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    [Inject(Optional = true)] public GameLanguageManager? _glm;

    protected override string UnlockedPrefix => ProgressKeys.ItemUnlocked;
    protected override string LookedAtPrefix => "newItemislock";
    protected override string HintPrefix => "itemTipIsUnlock";

    protected override CollectionListInfo? TableList() =>
        World.Service<ResourceStore>()?.Load<ItemCatalog>(ItemCatalog.Path)?.GalleryList();

    protected override int NumberAt(int p) => CQ.instance?.GetItemIndexSpriteIndex(p) ?? p;

    protected override Sprite? PictureOf(int number) =>
        CQ.instance is { } cq && number >= 0 && number < cq.items.Length ? cq.items[number] : null;

    protected override bool IsUnlockedForDetail(int number) => CQ.LoadGameData(UnlockedPrefix + number) == 1;

    protected override Image? EntryPicture(GameObject entry) => Child(entry, 1)?.GetComponent<Image>();

    protected override void Awake()
    {
        instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AdvertismentManager.Instance?.showInterAD();
    }

    /// <summary>The buy-with-video button of the hint view.</summary>
    public void OnLookADButtonClicked()
    {
        Log.Info("查看道具提示");
        BuyHint(OnLookADButtonClickedCallback);
    }

    public void OnLookADButtonClickedCallback() => unlockTip();

    /// <summary>Opens the hint of the entry on view.</summary>
    public void unlockTip()
    {
        Log.Info("here");
        Log.Info("here1");
        OpenHint();
        Log.Info("here2");
    }
}
