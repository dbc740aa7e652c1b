using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Game.Tests.Flow;

/// <summary>The game panel of the shipped game scene: its caption and the settings and tip buttons.</summary>
public class GamePanelTests : IDisposable
{
    private readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    private const string Panel = "UICanvas/UIRoot/GamePanel/";
    private GameObject Settings => _game.Host.Get("UICanvas/UIRoot/SettingsPanel");

    private void SwitchMenu(bool on)
    {
        var script = new GameObject(_game.World, "LevelScript").AddComponent<DisableMenuClickEvent>();
        script.EnableOrDisable = on;
        _game.Run(script.GetObservable());
        GameObject.Destroy(script.GameObject);
    }

    private void TapSettings()
    {
        _game.Host.Tap(Panel + "SetBtn");
        _game.Host.Step(2);
    }

    [Fact]
    public void A_level_script_switches_the_settings_and_tip_buttons_off_and_on_again()
    {
        _game.Scene.ShowGamePanel();
        _game.Host.Step();
        TapSettings();
        Assert.True(Settings.ActiveSelf); // the settings button works
        Settings.SetActive(false);

        SwitchMenu(false);
        Assert.False(_game.Host.Logs.Contains("Command failed"));
        TapSettings();
        Assert.False(Settings.ActiveSelf);
        var tip = _game.Host.Get(Panel + "TipBtn");
        _game.Host.Tap(tip);
        _game.Host.Step(2);
        Assert.False(_game.World.Tweens().IsTweening(tip.Transform)); // no wobble either

        SwitchMenu(true);
        TapSettings();
        Assert.True(Settings.ActiveSelf);
        Settings.SetActive(false);
        _game.Host.Tap(tip);
        _game.Host.Step(2);
        Assert.True(_game.World.Tweens().IsTweening(tip.Transform));
    }
}
