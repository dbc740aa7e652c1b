using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Every item a level gives or combines has a row in the item table ("Data/Items", where the content has
/// one): the "New item!" card, the bag's pictures and the gallery all read it.
/// </summary>
public sealed class LevelItemsRule : ISceneRule
{
    public void CheckScene(SceneCheckContext context)
    {
        var given = context.Components<CQGetItem>().ToList();
        var bags = context.Components<BagCon>().ToList();
        if (given.Count == 0 && bags.Count == 0) return;
        if (!context.Store.Exists<ItemCatalog>(ItemCatalog.Path)) return;
        var table = context.Store.Load<ItemCatalog>(ItemCatalog.Path)!;
        foreach (var give in given)
            if (table.Find(give.itemIndex) == null)
                context.Report(give, nameof(CQGetItem.itemIndex), $"item {give.itemIndex} has no row in {ItemCatalog.Path}");
        foreach (var bag in bags)
        {
            var n = 0;
            foreach (var recipe in bag.Recipes)
            {
                n++;
                foreach (var item in recipe.Where(i => i != ItemTableRule.NoItem && table.Find(i) == null).Distinct())
                    context.Report(bag, "hecheng" + n, $"item {item} has no row in {ItemCatalog.Path}");
            }
        }
    }
}
