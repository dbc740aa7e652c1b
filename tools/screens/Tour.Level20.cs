using TwistEndings.Game.Flow;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Tools.Screens;

/// <summary>Level 20, Ship in a Bottle: the cabin, the captain's lines, the thunder, the sea raised, and each ending's outro and card.</summary>
internal sealed partial class Tour
{
    private const string Cabin20 = "Content/Cabin/";

    private void Level20Steps()
    {
        Step("l20-01-cabin", 3.5, () => { Language(_language); OpenLevel20(null, 0); });
        Step("l20-02-captain-line", 0.6, () => Tap(Cabin20 + "Tide/Sea/Ship/Captain"));
        Step("l20-03-thunder", 0.15, () => Tap(Cabin20 + "StormCloud"));
        Step("l20-04-sea-at-the-flag", 2.6, () => Tilt(0.5f));
        Step("l20-05-cant-reach", 0.6, () => Tap(Cabin20 + "CorkHit"));
        Step("l20-06-safe-harbour", 4.7, () => _app.World.Timers.After(2.3, () => Tap(Cabin20 + "Tide/Sea/Ship/Bell")));
        Step("l20-07-win-card", 2.0, () => { });
        Step("l20-08-shipwreck", 5.2, () => OpenLevel20(Cabin20 + "Tide/Sea/Ship/Bell", 0));
        Step("l20-09-fail-card", 2.4, () => { });
        Step("l20-10-sea-at-the-neck", 3.2, () => OpenLevel20(null, 1));
        Step("l20-11-message-in-a-bottle", 3.4, () => Tap(Cabin20 + "CorkHit"));
        Step("l20-12-win-card", 2.6, () => { });
        Step("l20-13-tip", 0.6, () =>
        {
            Find("UICanvas/UIRoot/WinOrDie")?.SetActive(false);
            GameSceneManager.instance!.lm!.nowlevel = 20;
            Tips()?.GameObject.SetActive(true);
            Find("UICanvas/UIRoot/TipPanel/PromptPanel")?.SetActive(false);
            Tips()?.RewardCallBackWithTip();
        });
        Step("l20-14-walkthrough", 0.6, () => Tips()?.RewardCallBackWithStrategy());
    }

    /// <summary>Sets the tilt slider as a player's drag leaves it: <paramref name="along"/> of the way up.</summary>
    private void Tilt(float along)
    {
        var slider = Level(Cabin20 + "TiltSlider")?.GetComponent<Slider>();
        if (slider != null) slider.Value = slider.MinValue + (slider.MaxValue - slider.MinValue) * along;
    }

    /// <summary>Opens level 20 afresh with the sea <paramref name="along"/> of the way up and, once its intro card has gone, taps <paramref name="then"/>.</summary>
    private void OpenLevel20(string? then, float along)
    {
        Popup()?.GetComponent<UiPanel>()?.Close();
        Tips()?.GameObject.SetActive(false); // the tour before leaves its tip panel open
        GameSceneManager.instance!.winOrDieRoot?.SetActive(false);
        GameSceneManager.instance.lm!.LoadLevel(20);
        _app.World.Timers.After(0.5, () => Tilt(along));
        if (then != null) _app.World.Timers.After(2.8, () => Tap(then));
    }
}
