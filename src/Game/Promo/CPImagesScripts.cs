using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Promo;

/// <summary>
/// A row of promotion icons: each time it is enabled it fills <see cref="imgs"/> with promoted games'
/// icons (picture slot 1), hides the icons it has no game for and centres the shown ones, <see cref="spacing"/>
/// apart. <see cref="row"/> (the row's heading and backing, when set; not a parent of the icons) shows
/// only while at least one icon does. A row that is short of icons fills again when another icon arrives,
/// so the row on the first screen does not stay empty while the pictures download.
/// </summary>
public sealed class CPImagesScripts : Component
{
    public const int IconSlot = 1;

    public List<Image?> imgs = new();
    public GameObject? row;
    public float spacing = 110;

    private int _shown;

    protected override void OnEnable()
    {
        Fill();
        CrossPromotionHander.PictureLoaded += OnPictureLoaded;
    }

    protected override void OnDisable() => CrossPromotionHander.PictureLoaded -= OnPictureLoaded;

    private void OnPictureLoaded(int slot)
    {
        if (slot == IconSlot && _shown < imgs.Count(i => i != null)) Fill();
    }

    private void Fill()
    {
        CrossPromotionHander.SetCpImage(imgs, IconSlot);
        var shown = imgs.Where(i => i != null && i.GameObject.ActiveSelf).ToList();
        _shown = shown.Count;
        for (var k = 0; k < shown.Count; k++)
        {
            var t = shown[k]!.Transform;
            t.AnchoredPosition = t.AnchoredPosition with { X = (k - (shown.Count - 1) / 2f) * spacing };
        }
        row?.SetActive(shown.Count > 0);
    }
}
