/*
 * Checks an item catalog in one pass over its rows, reporting bad numbers, repeats and missing
 * pictures independently, so one row can give several findings.
 */
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Puzzle;

/// <summary>The item table: every item once, a real item number (999 means no item), a picture.</summary>
public sealed class ItemTableRule : ISceneRule
{
    /// <summary>
    /// Must stay a constant for the pattern in CheckAsset; LevelItemsRule also skips this number in
    /// recipes.
    /// </summary>
    public const int NoItem = 999;

    public void CheckAsset(AssetCheckContext context)
    {
        if (context.Asset is not ItemCatalog table) return;
        var seen = new HashSet<int>();
        foreach (var row in table.Items)
        {
            if (row.Item is < 0 or NoItem)
                context.Report(nameof(ItemCatalog.Items), $"item {row.Item}: not an item number (0 and up, 999 means no item)");
            // Add returns false for a number already seen, so the second and later rows are
            // reported, not the first.
            if (!seen.Add(row.Item))
                context.Report(nameof(ItemCatalog.Items), $"item {row.Item} has more than one row");
            if (row.Picture == null)
                context.Report(nameof(ItemCatalog.Items), $"item {row.Item} has no picture");
        }
    }
}
