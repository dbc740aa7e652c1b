using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Game.Rules;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Desktop.Rendering;
using TwistEndings.Runtime.Hosting;
using TwistEndings.Runtime.UI;
using TwistEndings.TestSupport;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Desktop.Tests;

/// <summary>
/// The texts the tables fill in at run time (the galleries' names, descriptions and hints, each level's tip
/// and walkthrough), laid out with the game's fonts in the very label that shows them, in every language: each fits its label,
/// and none is shrunk past easy reading.
/// The scene checker measures what the scene files hold; these are only known once a row is shown.
/// </summary>
public sealed class TableTextFitTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly FontTextMeasurer _measurer = FontTextMeasurer.ForContent(ContentLocator.Find());
    private readonly List<string> _spills = new();

    /// <summary>A best-fit label may shrink a long text a little to fit, not down to a whisper.</summary>
    private const float SmallestShrink = 0.75f;

    public void Dispose()
    {
        _measurer.Dispose();
        _game.Dispose();
    }

    private void Fit(GameObject? label, string value, string what, SupportedLanguage language)
    {
        var text = label?.GetComponent<Text>() ?? throw new InvalidOperationException($"no label shows {what}");
        if (string.IsNullOrWhiteSpace(value))
        {
            _spills.Add($"{what} is empty in {language}");
            return;
        }
        var box = text.GameObject.Transform.Size;
        var block = _measurer.Measure(text, value, box, language.ToString());
        if (block.X > box.X + TextOverflowRule.Slack || block.Y > box.Y + TextOverflowRule.Slack)
            _spills.Add($"{what} spills out of {text.GameObject.Path} ({box.X} x {box.Y}) in {language}: needs {MathF.Ceiling(block.X)} x {MathF.Ceiling(block.Y)}");
        var size = _measurer.FittedFontSize(text, value, box, language.ToString());
        if (size < text.FontSize * SmallestShrink)
            _spills.Add($"{what} shrinks to {size:0.#} px of its label's {text.FontSize} in {language}");
    }

    private static GameObject? Child(GameObject? parent, params int[] path)
    {
        foreach (var i in path) parent = parent != null && i < parent.ChildCount ? parent.GetChild(i) : null;
        return parent;
    }

    [Fact]
    public void Every_gallery_entry_and_every_tip_fits_the_label_that_shows_it_readably_in_every_language()
    {
        var galleries = new[] { "ItemGallery", "EndingGallery" }
            .Select(name => _game.Host.Get("UICanvas/UIRoot/" + name).GetComponent<GalleryPanel>()!).ToList();
        foreach (var gallery in galleries) gallery.GameObject.SetActive(true); // a gallery reads its table as it first opens
        var tips = _game.Host.World.FindFirst<CQTipPanelManager>(includeInactive: true)!;
        var tipLabel = Child(tips.root?.Find("tip"), 0);
        var walkthroughLabel = tips.StrategyPanel?.FindDeep("tipText");
        var store = _game.Host.App.Resources;
        var levels = Enumerable.Range(1, 25).Where(l => store.Exists<TipInfo>("Tips/" + l)).ToList();
        Assert.Equal(25, levels.Count);

        var rows = 0;
        foreach (var language in Enum.GetValues<SupportedLanguage>())
        {
            foreach (var gallery in galleries)
            {
                var card = Child(gallery.showRoot, 0);
                var hint = Child(gallery.tipRoot, 0, 1);
                foreach (var row in gallery.ts!.CollectionList)
                {
                    var entry = $"{gallery.GameObject.Name} entry '{row.CollectionName.EN_Text}'";
                    Fit(Child(card, 5, 0), row.CollectionName.In(language), entry + "'s name", language);
                    Fit(Child(card, 1), row.Describe.In(language), entry + "'s description", language);
                    // the hint view shows the bought hint after its heading, as the gallery writes it
                    Fit(hint, gallery.tip!.In(language) + ":\n" + row.Tip.In(language), entry + "'s hint", language);
                    rows++;
                }
            }
            foreach (var level in levels)
            {
                var info = store.Load<TipInfo>("Tips/" + level);
                Fit(tipLabel, info.tips[0].In(language), $"level {level}'s tip", language);
                Fit(walkthroughLabel, info.tips[1].In(language), $"level {level}'s walkthrough", language);
            }
        }

        Assert.Equal(7 * (45 + 69), rows); // every row of both tables was measured, in each language
        Assert.True(_spills.Count == 0, string.Join(Environment.NewLine, _spills));
    }
}
