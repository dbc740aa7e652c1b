/*
 * Compares what the running game holds with the item and ending catalogs loaded from the game's
 * own resource store. A row's place in its table is its gallery position, while the number in the
 * row is the index into the CQ picture arrays, so the two must not be mixed up. The gallery test
 * opens each panel by its button and compares its list and cards with the rows.
 */
using TwistEndings.Game.Core;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;
using TwistEndings.TestSupport;

namespace TwistEndings.Game.Tests.Puzzle;

/// <summary>The progress store's picture tables and the galleries' lists come from the item and ending tables.</summary>
public class TableReadTests : IDisposable
{
    private readonly GameTestHost _game = new();
    public void Dispose() => _game.Dispose();

    private ResourceStore Resources => _game.Host.App.Resources;

    [Fact]
    public void The_progress_store_takes_gallery_positions_and_pictures_from_the_two_tables()
    {
        var items = Resources.LoadOrThrow<ItemCatalog>(ItemCatalog.Path).Items;
        var endings = Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Endings;
        var cq = CQ.instance!;

        // Asks for positions 0 to Count - 1 and expects the item numbers in table order, so a
        // reordered table must reorder the gallery too.
        Assert.Equal(items.Select(i => i.Item), Enumerable.Range(0, items.Count).Select(cq.GetItemIndexSpriteIndex));
        // Pictures are stored under the item number, not the row position, and must be the very
        // objects the catalog refers to.
        Assert.All(items, i => Assert.Same(i.Picture, cq.items[i.Item]));
        Assert.All(items, i => Assert.NotNull(i.Picture));
        Assert.Equal(endings.Select(e => e.Ending), Enumerable.Range(0, endings.Count).Select(cq.GetEndIndexSpriteIndex));
        Assert.All(endings, e => Assert.Same(e.Picture, cq.ends[e.Ending]));
    }

    [Theory]
    [InlineData("UICanvas/UIRoot/SelectPanel/ItemsButton", "UICanvas/UIRoot/ItemGallery")]
    [InlineData("UICanvas/UIRoot/SelectPanel/EndingsButton", "UICanvas/UIRoot/EndingGallery")]
    public void Each_gallery_shows_its_table_row_by_row(string button, string gallery)
    {
        _game.Host.Tap(button);
        _game.Host.Step(2);
        var panel = _game.Host.Get(gallery).GetComponentInChildren<GalleryPanel>(includeInactive: true)!;
        // Both branches yield the same tuple shape, with an ending's Title standing as Name, so
        // one comparison serves both galleries.
        var names = panel is ItemPanelManager
            ? Resources.LoadOrThrow<ItemCatalog>(ItemCatalog.Path).Items.Select(i => (i.Name, i.Describe, i.Tip))
            : Resources.LoadOrThrow<EndingCatalog>(EndingCatalog.Path).Endings.Select(e => (Name: e.Title, e.Describe, e.Tip));

        Assert.True(_game.Host.Get(gallery).ActiveInHierarchy);
        // Takes a different language from each of the three fields, so a swapped field or language
        // shows up, and comparing sequences checks the row order as well.
        Assert.Equal(names.Select(n => n.Name.EN_Text + "|" + n.Describe.RUS_Text + "|" + n.Tip.JP_Text),
            panel.ts!.CollectionList.Select(c => c.CollectionName.EN_Text + "|" + c.Describe.RUS_Text + "|" + c.Tip.JP_Text));
        // The grid has one child besides the cards of the rows, hence the 1 taken off.
        Assert.Equal(names.Count(), _game.Host.Get(gallery + "/Card/Grid").ChildCount - 1);
    }
}
