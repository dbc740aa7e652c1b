using TwistEndings.Runtime;

namespace TwistEndings.Game.Flow;

/// <summary>
/// The settings panel, which doubles as the pause menu: opened during a level (the gear or Esc) it also
/// offers Home; on the selection, where Home would lead nowhere, that button is hidden.
/// </summary>
public sealed class SettingsPanel : Component
{
    public GameObject? HomeButton;

    protected override void OnEnable()
    {
        var gsm = GameSceneManager.instance;
        var inLevel = gsm != null && gsm.selectPanel is { ActiveSelf: false };
        HomeButton?.SetActive(inLevel);
    }
}
