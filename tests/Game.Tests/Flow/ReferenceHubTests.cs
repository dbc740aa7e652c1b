/*
 * Tests the scene's reference hub by building a headless scene in code and watching the hub's
 * static events. Each test makes its own HubScene, subscribes, then calls Host.Step(), because the
 * hub publishes its references and raises OnReferenceLinked during that first frame. Panels are
 * then toggled or destroyed and the recorded events compared. Since the references and events are
 * static, they outlive a scene, and HubScene resets them before building and again after
 * disposing.
 */
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Flow;

/// <summary>A hub wired to four panels, a camera, four areas and the fail panel's tip button, built in code.</summary>
public sealed class HubScene : IDisposable
{
    public HubScene()
    {
        GameSceneReferenceHandler.ResetForNewRun();
        Host = new HeadlessHost(contentRoot: TestPaths.Content);
        var w = Host.World;
        // Success, fail and settings start inactive and the start panel active, so a test's first
        // SetActive is a real change of state: an opening for the three, a closing for the start
        // panel.
        Success = new GameObject(w, "Win", active: false);
        Fail = new GameObject(w, "Die", active: false);
        Start = new GameObject(w, "SelectPanel");
        Settings = new GameObject(w, "SettingsPanel", active: false);
        // Parented to the fail panel, so destroying that panel takes the button with it; the tip
        // button test relies on this.
        TipButton = new GameObject(w, "Tip", Fail).AddComponent<Button>();
        Camera = new GameObject(w, "SceneCamera").AddComponent<Camera>();
        Area = new GameObject(w, "Feed").Transform;
        Hub = new GameObject(w, "Hub").AddComponent<GameSceneReferenceHandler>();
        Hub.successPanel = Success;
        Hub.failPanel = Fail;
        Hub.startPanel = Start;
        Hub.settingPanel = Settings;
        Hub.systemCam = Camera;
        // One transform fills all four area slots, so a test can tell that Banner was published
        // but not which slot it came from.
        Hub.banner = Hub.buad_feedOnFail = Hub.buad_feedOnSuccess = Hub.feedOnSetting = Area;
        Hub.tipButtonOnLevelFail = TipButton;
    }

    public HeadlessHost Host { get; }
    public GameObject Success { get; }
    public GameObject Fail { get; }
    public GameObject Start { get; }
    public GameObject Settings { get; }
    public Button TipButton { get; }
    public Camera Camera { get; }
    public RectTransform Area { get; }
    public GameSceneReferenceHandler Hub { get; }

    public void Dispose()
    {
        // The host is torn down before the statics are reset, so nothing the old scene does on its
        // way out can leave values behind for the next one.
        Host.Dispose();
        GameSceneReferenceHandler.ResetForNewRun();
    }
}

public class ReferenceHubTests
{
    [Fact]
    public void On_its_first_frame_the_hub_publishes_its_references_then_raises_linked()
    {
        using var s = new HubScene();
        var seenAtLink = new List<object?>();
        // The values are read inside the handler, which proves that they were already set when the
        // event fired and not merely by the end of the frame.
        GameSceneReferenceHandler.OnReferenceLinked += () => seenAtLink.AddRange(new object?[]
        {
            GameSceneReferenceHandler.Instance, GameSceneReferenceHandler.LevelSuccessPanel, GameSceneReferenceHandler.LevelFailPanel,
            GameSceneReferenceHandler.StartPanel, GameSceneReferenceHandler.SystemCam, GameSceneReferenceHandler.Banner,
            GameSceneReferenceHandler.TipButtonOnLevelFail,
        });
        s.Host.Step();

        Assert.Equal(new object?[] { s.Hub, s.Success, s.Fail, s.Start, s.Camera, s.Area, s.TipButton }, seenAtLink);
        Assert.True(s.Host.Logs.Contains("GameSceneReferenceHandler.start..."));
    }

    [Fact]
    public void Panels_raise_their_events_the_start_panel_only_once()
    {
        using var s = new HubScene();
        var events = new List<string>();
        GameSceneReferenceHandler.OnLevelFailPanelClose += () => events.Add("failClose");
        GameSceneReferenceHandler.OnLevelSuccessPanelClose += () => events.Add("successClose");
        GameSceneReferenceHandler.OnStartPanelClose += () => events.Add("startClose");
        GameSceneReferenceHandler.OnLevelFailTipButtonClick += () => events.Add("tip");
        s.Host.Step();

        // Two rounds separate repeatable events from the single one: tip and failClose come in
        // both, startClose in the first only, although the start panel is hidden twice.
        for (var i = 0; i < 2; i++)
        {
            s.Fail.SetActive(true);
            s.TipButton.OnClick.Invoke();
            s.Fail.SetActive(false);
            s.Start.SetActive(false);
            s.Start.SetActive(true);
        }
        s.Success.SetActive(true);
        s.Success.SetActive(false);

        Assert.Equal(new[] { "tip", "failClose", "startClose", "tip", "failClose", "successClose" }, events);
    }

    [Fact]
    public void A_settings_listener_added_while_linking_hears_the_first_activation()
    {
        using var s = new HubScene();
        var events = new List<string>();
        GameSceneReferenceHandler.OnReferenceLinked += () =>
        {
            GameSceneReferenceHandler.OnSettingPanelEnable += () => events.Add("enable");
            GameSceneReferenceHandler.OnSettingPanelDisable += () => events.Add("disable");
        };
        s.Host.Step();
        s.Settings.SetActive(true);
        s.Settings.SetActive(false);

        Assert.Equal(new[] { "enable", "disable" }, events);
    }

    [Fact]
    public void The_tip_button_stops_raising_when_the_fail_panel_is_destroyed()
    {
        using var s = new HubScene();
        var clicks = 0;
        GameSceneReferenceHandler.OnLevelFailTipButtonClick += () => clicks++;
        s.Host.Step();
        s.TipButton.OnClick.Invoke();
        // The step after this lets the destruction take effect. The button can still be reached
        // from C#, so invoking it once more shows that the hub no longer listens: the count stays
        // at 1.
        GameObject.Destroy(s.Fail);
        s.Host.Step();
        s.TipButton.OnClick.Invoke();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Destroying_the_panels_is_not_closing_them()
    {
        using var s = new HubScene();
        var events = 0;
        GameSceneReferenceHandler.OnStartPanelClose += () => events++;
        GameSceneReferenceHandler.OnLevelSuccessPanelClose += () => events++;
        s.Host.Step();
        // Opened first so that both panels are active when destroyed; a hidden panel would have
        // nothing to close and the test would prove little.
        s.Success.SetActive(true);
        GameObject.Destroy(s.Start);
        GameObject.Destroy(s.Success);
        s.Host.Step();

        Assert.Equal(0, events);
    }
}
