using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Input;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Tests.Flow;

/// <summary>Esc on the desktop: a pause menu in a level, a question before quitting on the selection.</summary>
public class EscapeTests : IDisposable
{
    private readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    private GameObject Settings => _game.Host.Get("UICanvas/UIRoot/SettingsPanel");
    private GameObject Message => _game.Host.Get("UICanvas/MessagePanel");
    private string Label(string path) => Message.Find(path)!.GetComponent<Text>()!.Value;

    private void Esc() => _game.Host.PressKey(Key.Escape);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Esc_on_the_selection_asks_before_quitting(bool quit)
    {
        Esc();
        Assert.True(Message.ActiveSelf);
        Assert.Equal("Quit the game?", Label("Card/Text"));
        Assert.Equal(("Quit", "Keep playing"), (Label("Card/Button1/Text"), Label("Card/Button2/Text")));
        Esc(); // a second Esc does not stack another question
        _game.Host.Tap(Message.Find(quit ? "Card/Button1" : "Card/Button2")!);
        _game.Host.Step(2);
        Assert.False(Message.ActiveSelf);
        Assert.Equal(quit, _game.Host.App.QuitRequested);
        Assert.True(_game.Scene.selectPanel!.ActiveSelf);
    }

    [Fact]
    public void Esc_in_a_level_opens_the_settings_as_a_pause_menu_with_home()
    {
        _game.Host.Tap("UICanvas/UIRoot/SelectPanel/SettingsButton");
        Assert.True(Settings.ActiveSelf);
        Assert.False(Settings.Find("Card/Home")!.ActiveSelf); // on the selection Home leads nowhere
        Esc();
        Assert.False(Settings.ActiveSelf);

        _game.Levels.LoadLevel(1);
        _game.Host.Step(2);
        Esc();
        Assert.True(Settings.ActiveSelf);
        Assert.True(Settings.Find("Card/Home")!.ActiveSelf);
        Assert.NotNull(_game.Scene.SceneRoot!.Children.FirstOrDefault(c => !c.IsDestroyed)); // still in the level
        Assert.False(_game.Host.App.QuitRequested);
        _game.Host.Tap(Settings.Find("Card/Back")!);
        Assert.False(Settings.ActiveSelf);
        Assert.True(_game.Scene.gamePanel!.ActiveSelf);
    }

    [Fact]
    public void A_language_switch_inside_a_level_writes_the_level_caption_in_the_new_language()
    {
        _game.Levels.LoadLevel(1);
        _game.Host.Step(2);
        var banner = _game.Host.Get("UICanvas/UIRoot/GamePanel/LevelText");
        var caption = banner.GetChild(0).GetComponent<Text>()!;
        Assert.True(banner.ActiveSelf);
        foreach (var (language, expected) in new[] { ("LangChinese", "关卡 1"), ("LangRussian", "Уровень 1"), ("LangEnglish", "Level 1") })
        {
            _game.Host.Get("UICanvas/UIRoot/SettingsPanel/Card/Languages/" + language)
                .GetComponent<ChangeGameLanguage>()!.ChangeGameLanguageOnClicked();
            _game.Host.Step(2);
            Assert.True(banner.ActiveSelf, language);
            Assert.Equal(expected, caption.Value);
            Assert.True(_game.Host.Get("UICanvas/UIRoot/GamePanel/SetBtn").ActiveSelf);
        }
    }
}
