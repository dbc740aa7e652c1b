using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime.UI;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Levels.Tests;

/// <summary>Level 1 answers what the player does: new items are named, useless drops are answered.</summary>
public class Level1FeedbackTests : IDisposable
{
    private readonly LevelPlay _play = new();

    public Level1FeedbackTests()
    {
        _play.CompleteTutorial();
        _play.Enter(1);
    }

    public void Dispose() => _play.Dispose();

    [Fact]
    public void The_new_item_card_names_the_item_in_the_current_language()
    {
        _play.Page(-1);
        _play.Tap("Content/Kitchen/Cupcake");
        var popup = _play.Bag.Popup!;
        _play.Host.RunUntil(() => popup.GameObject.ActiveSelf, 30, "the New item card");
        var name = popup.ItemName!;
        Assert.Equal("Cupcake", name.Value);
        Assert.True(name.GameObject.ActiveInHierarchy);

        _play.SwitchLanguage(SupportedLanguage.Chinese);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("纸杯蛋糕", name.Value);
        _play.SwitchLanguage(SupportedLanguage.Russian);
        Assert.Equal("Капкейк", name.Value);
    }

    [Fact]
    public void Every_item_of_the_item_table_has_a_name()
    {
        var catalog = _play.Host.App.Resources.LoadOrThrow<ItemCatalog>(ItemCatalog.Path);
        for (var item = 0; item < CQ.instance!.items.Length; item++)
        {
            var entry = catalog.Find(item);
            Assert.True(entry != null, $"item {item} has no name");
            Assert.Empty(entry!.Name.MissingLanguages());
        }
    }

    [Fact]
    public void The_scarf_dropped_on_the_hen_makes_the_hen_shake_with_the_nope()
    {
        _play.Page(+1); // the garden
        _play.PickUp("Content/Garden/Scarf");
        var hen = _play.Host.Get(_play.P("Content/Garden/Hen"));
        var rest = hen.Transform.LocalPosition;

        _play.Host.Drag(_play.P("BagCon/Bag/Slots/" + BagCon.SlotOrder[_play.PositionOf(7)]), _play.P("Content/Garden/Hen"));
        _play.Host.Step(3);

        Assert.NotEqual(rest, hen.Transform.LocalPosition);
        Assert.True(_play.Playing(PuzzleSounds.Wrong));
        Assert.Contains(7, _play.Bag.items);
        _play.Host.AdvanceSeconds(1);
        Assert.Equal(rest, hen.Transform.LocalPosition);
    }
}
