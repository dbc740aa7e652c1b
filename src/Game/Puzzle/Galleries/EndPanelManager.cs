using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>The ending gallery: every ending ever reached. An entry's picture sits on its child 1's child 0.</summary>
public sealed class EndPanelManager : GalleryPanel
{
    protected override string UnlockedPrefix => ProgressKeys.EndingUnlocked;
    protected override string LookedAtPrefix => "newendislock";
    protected override string HintPrefix => "endTipIsUnlock";

    protected override CollectionListInfo? TableList() =>
        World.Service<ResourceStore>()?.Load<EndingCatalog>(EndingCatalog.Path)?.GalleryList();

    protected override int NumberAt(int p) => CQ.instance?.GetEndIndexSpriteIndex(p) ?? p;

    protected override Sprite? PictureOf(int number) =>
        CQ.instance is { } cq && number >= 0 && number < cq.ends.Length ? cq.ends[number] : null;

    protected override bool IsUnlockedForDetail(int number) => CQ.checkKeyExist(UnlockedPrefix + number);

    protected override Image? EntryPicture(GameObject entry) => Child(Child(entry, 1), 0)?.GetComponent<Image>();

    /// <summary>The buy-with-video button of the hint view.</summary>
    public void OnLoockADbuttonClicked()
    {
        Log.Info("获取结局提示");
        BuyHint(OnLoockADbuttonClickedCallback);
    }

    public void OnLoockADbuttonClickedCallback() => UnlockTip();

    /// <summary>Opens the hint of the entry on view.</summary>
    public void UnlockTip() => OpenHint();
}
