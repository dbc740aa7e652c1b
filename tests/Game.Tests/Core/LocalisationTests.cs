/*
 * Checks how the game picks its language and how texts and objects follow it. A culture name is
 * mapped to a supported language, a MultiLanguageText returns the string for CurrentLanguage, and
 * two controllers apply the choice when their object becomes active, one to a label and one to a
 * set of child objects. The language button also refreshes labels that are already showing.
 * CurrentLanguage is static, so tests set it before activating anything and Dispose puts English
 * back.
 */
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Game.Tests.Core;

public class LocalisationTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: TestPaths.Content);
    public void Dispose()
    {
        // The static language outlives this test, and tests elsewhere that expect English texts
        // would otherwise depend on the order of running.
        CurrentLanguage = SupportedLanguage.English;
        _host.Dispose();
    }

    /// <summary>
    /// The language part decides and the region or script is ignored, so zh-CN, zh-TW and zh-Hant
    /// all give Chinese. A language the game lacks, such as de-DE, and an empty name fall back to
    /// English.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SupportedLanguage.Chinese)]
    [InlineData("zh-TW", SupportedLanguage.Chinese)]
    [InlineData("zh-Hant", SupportedLanguage.Chinese)]
    [InlineData("ja-JP", SupportedLanguage.Japanese)]
    [InlineData("ko-KR", SupportedLanguage.Korean)]
    [InlineData("ru-RU", SupportedLanguage.Russian)]
    [InlineData("es-MX", SupportedLanguage.Spanish)]
    [InlineData("fr-CA", SupportedLanguage.French)]
    [InlineData("de-DE", SupportedLanguage.English)]
    [InlineData("", SupportedLanguage.English)]
    public void The_system_language_maps_to_a_game_language(string culture, SupportedLanguage expected) =>
        Assert.Equal(expected, FromCultureName(culture));

    /// <summary>
    /// Each string is different, so a mix-up between two languages shows as a wrong text.
    /// </summary>
    private static MultiLanguageText Hello() => new()
    {
        CN_Text = "你好", EN_Text = "Hello", JP_Text = "こんにちは", KR_Text = "안녕", RUS_Text = "Привет", ES_Text = "Hola", FR_Text = "Salut",
    };

    /// <summary>
    /// The cast 42 matches no language and stands for a bad value; it must give English rather than
    /// throw or return null.
    /// </summary>
    [Theory]
    [InlineData(SupportedLanguage.Chinese, "你好")]
    [InlineData(SupportedLanguage.Korean, "안녕")]
    [InlineData(SupportedLanguage.English, "Hello")]
    [InlineData((SupportedLanguage)42, "Hello")]
    public void A_text_gives_the_current_language_and_english_for_anything_else(SupportedLanguage lang, string expected)
    {
        CurrentLanguage = lang;
        Assert.Equal(expected, Hello().Text);
    }

    /// <summary>
    /// Builds the object inactive and activates it last, because the controller writes its label on
    /// activation and needs Text by then. The "unchanged" marker tells a label that was never
    /// written from one that was.
    /// </summary>
    private (Text Label, MultiLanguageTextController Controller) Label(GameObject parent, string name, MultiLanguageText? text)
    {
        var go = new GameObject(_host.World, name, parent, active: false);
        var label = go.AddComponent<Text>();
        label.Value = "unchanged";
        var controller = go.AddComponent<MultiLanguageTextController>();
        controller.Text = text;
        go.SetActive(true);
        return (label, controller);
    }

    [Fact]
    public void A_language_button_switches_texts_under_both_canvases_and_leaves_others_until_re_enabled()
    {
        CurrentLanguage = SupportedLanguage.English;
        var world = _host.World;
        var sceneCanvas = new GameObject(world, "SceneCanvas");
        var uiCanvas = new GameObject(world, "UICanvas");
        var elsewhere = new GameObject(world, "Elsewhere");
        var a = Label(sceneCanvas, "A", Hello());
        var b = Label(uiCanvas, "B", Hello());
        // Lies under neither canvas, so the button's refresh passes it by and it keeps the text it
        // got on activation.
        var c = Label(elsewhere, "C", Hello());
        // Has a controller without a text; neither activation nor the switch may clear the label
        // or fail on the null.
        var unset = Label(uiCanvas, "Unset", null);
        Assert.Equal("Hello", a.Label.Value);

        var button = new GameObject(world, "Lang", uiCanvas).AddComponent<ChangeGameLanguage>();
        button.supportedLanguage = SupportedLanguage.Russian;
        button.ChangeGameLanguageOnClicked();
        Assert.Equal("Привет", a.Label.Value);
        Assert.Equal("Привет", b.Label.Value);
        Assert.Equal("Hello", c.Label.Value);
        Assert.Equal("unchanged", unset.Label.Value);
    }

    [Fact]
    public void The_object_controller_shows_only_the_current_language_object_or_none()
    {
        var world = _host.World;
        var root = new GameObject(world, "Root", active: false);
        var controller = root.AddComponent<MultiLanguageObjectController>();
        controller.Chinese = new GameObject(world, "CN", root);
        controller.English = new GameObject(world, "EN", root);
        CurrentLanguage = SupportedLanguage.Chinese;
        // The controller chooses at this moment, so both objects and the language have to be set
        // beforehand.
        root.SetActive(true);
        Assert.True(controller.Chinese.ActiveSelf);
        Assert.False(controller.English.ActiveSelf);

        // The object is turned off and on again because the choice is made on activation.
        root.SetActive(false);
        // Unlike a text, a missing object has no English fallback: both children end up hidden.
        CurrentLanguage = SupportedLanguage.French; // no French object
        root.SetActive(true);
        Assert.False(controller.Chinese.ActiveSelf);
        Assert.False(controller.English.ActiveSelf);
    }
}
