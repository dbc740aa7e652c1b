using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Ads.StandIns;

/// <summary>
/// The desktop's banner advert: a strip along the bottom of the window, labelled as an advert, with a
/// close button. Built from "Templates/AdvertBanner" the first time a banner shows.
/// </summary>
public sealed class AdvertBanner : Component
{
    public Image? Picture;

    /// <summary>The made-up products, shown in turn.</summary>
    public List<Sprite> Products { get; } = new();

    private Action? _onClosed;
    private int _nextProduct;

    public bool IsShowing => GameObject.ActiveSelf;

    public void Show(Action onClosed)
    {
        _onClosed = onClosed;
        if (Picture != null && Products.Count > 0) Picture.Sprite = Products[_nextProduct++ % Products.Count];
        GameObject.SetActive(true);
        Log.Info("Advert stand-in: banner shown");
    }

    /// <summary>Hidden by the game (no notice to it).</summary>
    public void Hide()
    {
        _onClosed = null;
        GameObject.SetActive(false);
    }

    /// <summary>The player's X.</summary>
    public void Close()
    {
        var notice = _onClosed;
        Hide();
        Log.Info("Advert stand-in: the banner was closed");
        notice?.Invoke();
    }
}
