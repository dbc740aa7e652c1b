using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Puzzle;

/// <summary>One item of the game: its number (what the bag and the progress keys store), picture, name, and the gallery's description and hint.</summary>
[SceneType("ItemEntry")]
public sealed class ItemEntry
{
    public int Item;
    public Sprite? Picture;
    public MultiLanguageText Name = new();
    public MultiLanguageText Describe = new();
    public MultiLanguageText Tip = new();
}

/// <summary>
/// Every item of the game, found at "Data/Items", one row each in the item gallery's order: the "New
/// item!" card, the item gallery and the progress store's picture tables all read it.
/// </summary>
[SceneType("ItemCatalog")]
public sealed class ItemCatalog
{
    public const string Path = "Data/Items";

    public List<ItemEntry> Items = new();

    public ItemEntry? Find(int item) => Items.FirstOrDefault(i => i.Item == item);

    /// <summary>The gallery's entries, position by position.</summary>
    public CollectionListInfo GalleryList() =>
        new() { CollectionList = Items.Select(i => new CollectionInfo(i.Name, i.Describe, i.Tip)).ToList() };
}
