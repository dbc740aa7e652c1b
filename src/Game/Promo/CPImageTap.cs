using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Promo;

/// <summary>Makes a promotion picture tappable for the game it shows, until the picture is disabled.</summary>
public sealed class CPImageTap : Component, IPointerClickHandler
{
    public string? GameName;

    public static void Listen(Image img, string gameName)
    {
        var tap = img.GameObject.GetComponent<CPImageTap>() ?? img.GameObject.AddComponent<CPImageTap>();
        tap.GameName = gameName;
        img.RaycastTarget = true;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (GameName != null) CrossPromotionHander.OnTap(GameName);
    }

    protected override void OnDisable() => GameName = null;
}
