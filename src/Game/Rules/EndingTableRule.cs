using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The ending table: every ending once, a picture, rows level by level (the gallery's order), and each
/// star one of the stars its level's popup lights (a level that lists none, the finale, may use any).
/// </summary>
public sealed class EndingTableRule : ISceneRule
{
    public void CheckAsset(AssetCheckContext context)
    {
        if (context.Asset is not EndingCatalog table) return;
        var seen = new HashSet<int>();
        var level = int.MinValue;
        foreach (var row in table.Endings)
        {
            if (!seen.Add(row.Ending))
                context.Report(nameof(EndingCatalog.Endings), $"ending {row.Ending} has more than one row");
            if (row.Picture == null)
                context.Report(nameof(EndingCatalog.Endings), $"ending {row.Ending} has no picture");
            if (row.Level < level)
                context.Report(nameof(EndingCatalog.Endings), $"ending {row.Ending} of level {row.Level} comes after level {level}'s: the gallery shows endings level by level");
            level = Math.Max(level, row.Level);
            var stars = SelectPageManager.StarsOf(row.Level);
            if (stars.Length > 0 && !stars.Contains(row.Star))
                context.Report(nameof(EndingCatalog.Endings), $"ending {row.Ending} carries star {row.Star}, which level {row.Level} does not light (its stars: {string.Join(", ", stars)})");
        }
    }
}
