using System.Numerics;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Flow;

/// <summary>
/// The settings panel, which doubles as the pause menu: opened during a level (the gear or Esc) it offers
/// Home beside Back; on the selection, where Home would lead nowhere, Back stands alone in the middle.
/// </summary>
public sealed class SettingsPanel : Component
{
    public GameObject? HomeButton;
    public GameObject? BackButton;

    private (Vector2 Place, Vector2 Size)? _backAlone;

    protected override void OnEnable()
    {
        var gsm = GameSceneManager.instance;
        var inLevel = gsm != null && gsm.selectPanel is { ActiveSelf: false };
        HomeButton?.SetActive(inLevel);
        if (BackButton == null) return;
        var back = BackButton.Transform;
        _backAlone ??= (back.AnchoredPosition, back.SizeDelta);
        if (inLevel && HomeButton != null)
        {
            // Back takes the place mirroring Home's, with Home's size
            var home = HomeButton.Transform;
            back.AnchoredPosition = home.AnchoredPosition with { X = -home.AnchoredPosition.X };
            back.SizeDelta = home.SizeDelta;
        }
        else
        {
            back.AnchoredPosition = _backAlone.Value.Place;
            back.SizeDelta = _backAlone.Value.Size;
        }
    }
}
