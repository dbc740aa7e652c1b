using System.Globalization;
using TwistEndings.Game.Core;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Tips, one record a level at "Tips/N": the record names its own level and holds the tip and the
/// walkthrough; a built level (a "Data/Levels/N" record) has one, where the content has tips at all.
/// </summary>
public sealed class TipTableRule : ISceneRule
{
    public void CheckAsset(AssetCheckContext context)
    {
        switch (context.Asset)
        {
            case TipInfo tip when NumberAfter(context.ResourcePath, "Tips/") is { } level:
                if (tip.LevelId != level)
                    context.Report(nameof(TipInfo.LevelId), $"is {tip.LevelId}, but this is level {level}'s tip record");
                if (tip.tips.Count != 2)
                    context.Report(nameof(TipInfo.tips), $"holds {tip.tips.Count} text(s): a tip record holds the tip, then the walkthrough");
                break;
            // content without any tip record (a test fixture's) is not held to this
            case SceneInfo when NumberAfter(context.ResourcePath, "Data/Levels/") is { } level
                                && Directory.Exists(Path.Combine(context.Store.ContentRoot, "Tips")):
                var path = "Tips/" + level.ToString(CultureInfo.InvariantCulture);
                if (!context.Store.Exists<TipInfo>(path))
                    context.Report(null, $"level {level} has no tip record ({path}): its tip button would show nothing");
                break;
        }
    }

    private static int? NumberAfter(string path, string prefix) =>
        path.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(path.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
}
