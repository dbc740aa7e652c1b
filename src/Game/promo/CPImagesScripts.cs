using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Promo;

/// <summary>
/// A row of promotion icons: each time it is enabled it fills <see cref="imgs"/> with promoted games'
/// icons (picture slot 1) and hides the icons it has no game for; <see cref="row"/> (the row's label and
/// frame, when set) shows only while at least one icon does.
/// </summary>
public sealed class CPImagesScripts : Component
{
    public const int IconSlot = 1;

    public List<Image?> imgs = new();
    public GameObject? row;

    protected override void OnEnable()
    {
        CrossPromotionHander.SetCpImage(imgs, IconSlot);
        row?.SetActive(imgs.Any(i => i != null && i.GameObject.ActiveSelf));
    }
}
