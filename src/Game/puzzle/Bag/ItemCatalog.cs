using TwistEndings.Game.Core;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Puzzle;

/// <summary>One item of the game: its number (the index of its picture in the item table) and its name.</summary>
[SceneType("ItemEntry")]
public sealed class ItemEntry
{
    public int Item;
    public MultiLanguageText Name = new();
}

/// <summary>The names of the game's items, found at "Data/Items"; the "New item!" card reads them.</summary>
[SceneType("ItemCatalog")]
public sealed class ItemCatalog
{
    public const string Path = "Data/Items";

    public List<ItemEntry> Items = new();

    public ItemEntry? Find(int item) => Items.FirstOrDefault(i => i.Item == item);
}
