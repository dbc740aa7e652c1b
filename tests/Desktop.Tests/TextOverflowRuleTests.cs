/*
 * Runs the text overflow rule through the scene checker on two inputs: a fixture folder whose
 * scene holds texts that spill, and the game's own content, which must give no errors. The
 * fixture's report is worked out once, on first use, and shared by the tests that look up its
 * errors by object id.
 */
using TwistEndings.Game.Boot;
using TwistEndings.Game.Rules;
using TwistEndings.Runtime.Desktop.Rendering;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Desktop.Tests;

/// <summary>The text overflow rule, with the renderer's fonts and line breaking and no window: a broken fixture, and the game's content.</summary>
public class TextOverflowRuleTests
{
    static TextOverflowRuleTests() => TwistGameBoot.RegisterSceneTypes();

    // the fixture has no fonts of its own: it is measured with the game's
    private static readonly TextOverflowRule Rule = new(_ => FontTextMeasurer.ForContent(ContentLocator.Find()));

    /// <summary>
    /// Lazy because static field initialisers run before the static constructor's body: checking
    /// here at once would read the scene before its types are registered.
    /// </summary>
    private static readonly Lazy<SceneCheckReport> Broken = new(() =>
        SceneChecker.CheckAll(Path.Combine(AppContext.BaseDirectory, "TestData", "TextOverflow"), new ISceneRule[] { Rule }));

    [Theory]
    [InlineData("bubble", "the text spills out of its 260 x 80 box in Russian (needs")]
    [InlineData("bubble", "French (needs")]
    [InlineData("sign", "the text spills out of its 120 x 40 box in Russian (needs")]
    [InlineData("plain", "the text spills out of its 300 x 30 box in English (needs")]
    [InlineData("heading", "the text runs under the button 'Gear' in Russian;")]
    public void A_text_that_spills_in_a_language_is_reported_with_what_it_needs(string objectId, string message)
    {
        // Single also proves that a text spilling in several languages gives one error: both
        // "bubble" rows find their language in the same message.
        var error = Assert.Single(Broken.Value.Errors, e => e.ObjectId == objectId);
        Assert.Contains(message, error.Message);
        Assert.Matches(@"^Overflow\.scene\.json:\d+ \(/objects/0/children/\d+/components/0\) object=" + objectId + ": Text: ", error.ToString());
    }

    [Fact]
    public void Languages_that_fit_are_not_named_and_a_text_that_fits_everywhere_is_not_reported()
    {
        // The same message names Russian and French, so this shows that languages are judged one
        // by one.
        var bubble = Broken.Value.Errors.Single(e => e.ObjectId == "bubble").Message;
        Assert.DoesNotContain("English", bubble);
        Assert.DoesNotContain("Chinese", bubble);
        Assert.DoesNotContain("Japanese", Broken.Value.Errors.Single(e => e.ObjectId == "sign").Message);
        Assert.DoesNotContain(Broken.Value.Errors, e => e.ObjectId == "fits");
    }

    [Fact]
    public void No_text_of_the_game_spills_in_any_language()
    {
        // Here the rule passes the checked content root on to the measurer, where the fixture's
        // rule ignores it.
        var report = SceneChecker.CheckAll(ContentLocator.Find(), new ISceneRule[] { new TextOverflowRule(FontTextMeasurer.ForContent) });
        Assert.True(report.Ok, string.Join(Environment.NewLine, report.Errors));
    }
}
