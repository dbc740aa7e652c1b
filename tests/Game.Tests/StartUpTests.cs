/*
 * Boots the whole game on a headless host with adverts on and operates it by taps and key presses,
 * finding objects by their scene path. The test framework makes a new StartUpTests object for each
 * test, so each gets a fresh game and disposes of it. Tests that need the in-game screens call
 * ReachGameScene first, which steps the host past the loading screen. ContentTests runs no game:
 * it checks the content files directly.
 */
using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Game.Flow;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Game.Tests;

/// <summary>The real game, started from its content the way the launcher starts it.</summary>
public class StartUpTests : IDisposable
{
    private readonly GameTestHost _game = new(new GameTestOptions { Start = GameStart.Boot, Adverts = true });
    private HeadlessHost _host => _game.Host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The liveness check comes first because the static instance can be missing while the start
    /// screen is still up.
    /// </summary>
    private void ReachGameScene() =>
        _host.RunUntil(() => GameSceneManager.instance.IsAlive() && GameSceneManager.instance!.isStart, 400, "the game scene is up");

    [Fact]
    public void The_loading_bar_fills_for_about_1_8_seconds_then_the_game_scene_shows_the_selection()
    {
        var bar = _host.Get("StartCanvas/BarBack/BarFill").GetComponent<Image>()!;
        _host.Step();
        Assert.Equal("版本号：1.0.0", _host.Get("StartCanvas/Version").GetComponent<Text>()!.Value);
        Assert.Equal(TextLanguage.Chinese, _host.Get("StartCanvas/Version").GetComponent<Text>()!.Language);
        // the start screen speaks the game's language; only the version label is always Chinese
        Assert.Equal("Twist Endings", _host.Get("StartCanvas/Title").GetComponent<Text>()!.Value);
        Assert.Equal("Loading…", _host.Get("StartCanvas/LoadingText").GetComponent<Text>()!.Value);
        // Half of the 1.8 seconds, so the fill should be a little under one half.
        _host.AdvanceSeconds(0.9);
        Assert.InRange(bar.FillAmount, 0.4f, 0.5f);
        var marker = _host.Get("StartCanvas/BarBack/Marker");
        // The marker rides the end of the bar on a track 420 units long: at a fill of 0.45 it
        // stands at 189.
        Assert.Equal(420 * bar.FillAmount, marker.Transform.LocalPosition.X, 1);

        ReachGameScene();
        // This is the lower bound: the scene must not appear before the loading time has passed.
        Assert.True(_host.World.Clock.Time >= 1.8);
        Assert.Null(_host.World.Find("StartCanvas"));
        Assert.True(_host.Get("UICanvas/UIRoot/SelectPanel").ActiveInHierarchy);
        var lines = _host.Logs.Lines.ToList();
        // IndexOf gives -1 for a missing line. The first test catches a missing SaveHandler line,
        // and a missing LevelManager line fails the order comparison, so both must be present.
        Assert.True(lines.IndexOf("SaveHandler Init Done") >= 0 && lines.IndexOf("SaveHandler Init Done") < lines.IndexOf("LevelManager.Initialize"), string.Join("\n", lines));
    }

    [Fact]
    public void Music_plays_at_the_default_volume_and_the_slider_scales_it()
    {
        ReachGameScene();
        var sound = SoundController.instance!;
        Assert.True(sound.BackgroundMusic!.IsPlaying);
        Assert.Equal(0.2f, sound.BackgroundMusicVolume, 3);
        _host.Tap("UICanvas/UIRoot/SelectPanel/SettingsButton");
        var slider = _host.Get("UICanvas/UIRoot/SettingsPanel/Card/MusicSlider");
        var center = _host.ScreenCenterOf(slider);
        _host.TapAt(center); // the middle of the track: half volume
        // The slider scales the default instead of replacing it: 0.2 times one half is 0.1.
        Assert.Equal(0.1f, sound.BackgroundMusicVolume, 2);
    }

    [Fact]
    public void A_language_button_switches_every_visible_text_at_once()
    {
        ReachGameScene();
        // The component is fetched before the switch, so the later check proves that the existing
        // text changed in place.
        var title = _host.Get("UICanvas/UIRoot/SelectPanel/Title").GetComponent<Text>()!;
        Assert.Equal("Twist Endings", title.Value);
        _host.Tap("UICanvas/UIRoot/SelectPanel/SettingsButton");
        // The marker is looked up anew on each call, so the same helper serves before and after
        // the switch.
        bool Marked(string button) => _host.Get($"UICanvas/UIRoot/SettingsPanel/Card/Languages/{button}/Current").ActiveInHierarchy;
        Assert.True(Marked("LangEnglish"));
        Assert.False(Marked("LangChinese"));
        _host.Tap("UICanvas/UIRoot/SettingsPanel/Card/Languages/LangChinese");
        Assert.Equal("反转结局", title.Value);
        // the panel marks the new language, and the texts are drawn in its font
        Assert.True(Marked("LangChinese"));
        Assert.False(Marked("LangEnglish"));
        Assert.Equal(TextLanguage.Chinese, TextLanguages.Current);
        // This label names a language in its own script, so it keeps the Japanese font while the
        // game is in Chinese.
        Assert.Equal(TextLanguage.Japanese, _host.Get("UICanvas/UIRoot/SettingsPanel/Card/Languages/LangJapanese/Text").GetComponent<Text>()!.Language);
        Assert.Equal("设置", _host.Get("UICanvas/UIRoot/SettingsPanel/Card/Title").GetComponent<Text>()!.Value);
        _host.PressKey(Key.Escape);
        Assert.False(_host.Get("UICanvas/UIRoot/SettingsPanel").ActiveSelf);
    }

    [Fact]
    public void A_two_choice_message_can_be_raised_and_answered()
    {
        ReachGameScene();
        _host.PressKey(Key.F2);
        var panel = _host.Get("UICanvas/MessagePanel");
        Assert.True(panel.ActiveInHierarchy);
        _host.Tap("UICanvas/MessagePanel/Card/Button1");
        // One more frame lets the answer take effect before the panel is checked.
        _host.Step();
        Assert.False(panel.ActiveSelf);
        Assert.True(_host.Logs.Contains("Debug message answered: yes"));
    }
}

public class ContentTests
{
    [Fact]
    public void Every_scene_and_data_file_in_content_loads_and_checks_clean()
    {
        // No game is booted here, so the scene types must be registered by hand before the checker
        // reads files that use them.
        TwistGameBoot.RegisterSceneTypes();
        // the whole content: also every file in the one layout and no text that nothing shows
        var report = SceneChecker.CheckAll(TestPaths.Content, wholeContent: true);
        // The errors are joined into the failure message, so one run shows the whole list.
        Assert.True(report.Ok, string.Join(Environment.NewLine, report.Errors));
    }
}
