using TwistEndings.Game.Boot;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Tests.Core;

/// <summary>Text tables: a scene names its texts by key; the checker reports a missing key, a text short of languages and a text nothing names.</summary>
public class TextTableTests
{
    private static readonly Lazy<SceneCheckReport> Broken = new(() =>
    {
        TwistGameBoot.RegisterSceneTypes();
        return SceneChecker.CheckAll(Path.Combine(AppContext.BaseDirectory, "TestData", "TextsBroken"), wholeContent: true);
    });

    [Theory]
    [InlineData("Levels/Level9.scene.json", 10, "typo", "MultiLanguageTextController.Text: missing text: no key 'teaa' in Texts/Levels/9.texts.json; did you mean 'tea'?")]
    [InlineData("Texts/Levels/8.texts.json", 5, null, "text 'half' has no ja, ko, ru, es, fr: every text needs all 7 languages")]
    [InlineData("Texts/Levels/8.texts.json", 6, null, "text 'extra': unknown language 'de'")]
    [InlineData("Texts/Levels/9.texts.json", 6, null, "unused text 'spare': no file names \"$spare\"")]
    public void The_checker_reports_each_text_problem_at_its_line(string file, int line, string? objectId, string message)
    {
        Assert.Contains(Broken.Value.Errors, e => e.File == file && e.Line == line && e.ObjectId == objectId && e.Message.Contains(message));
    }

    [Fact]
    public void A_used_text_is_not_reported_and_an_unused_one_only_when_the_folder_is_the_whole_content()
    {
        Assert.DoesNotContain(Broken.Value.Errors, e => e.Message.Contains("'tea'") && !e.Message.Contains("teaa"));
        var fixture = SceneChecker.CheckAll(Path.Combine(AppContext.BaseDirectory, "TestData", "TextsBroken"));
        Assert.DoesNotContain(fixture.Errors, e => e.Message.StartsWith("unused text"));
    }

    [Fact]
    public void Every_key_the_game_reads_in_code_is_in_the_game_table_in_all_seven_languages()
    {
        TwistGameBoot.RegisterSceneTypes();
        var store = new ResourceStore(TestPaths.Content);
        SceneDataResources.Register(store);
        var table = store.LoadOrThrow<TextTable>(GameTexts.Table);
        foreach (var key in new[] { GameTexts.LevelNotReady, GameTexts.Ok, GameTexts.LevelCaption })
            Assert.Empty(table.Get<MultiLanguageText>(key).MissingLanguages());
        Assert.Equal("Level *", table.Get<MultiLanguageText>(GameTexts.LevelCaption).EN_Text);
        Assert.Same(table.Get<MultiLanguageText>("ok"), GameTexts.Get(store, GameTexts.Ok));
    }
}
