using System.Globalization;
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// A level's win and fail actions against the ending table ("Data/Endings", where the content has one):
/// the ending has a row, of this level, won or failed as the action is, with the star the action writes.
/// </summary>
public sealed class LevelEndingsRule : ISceneRule
{
    public void CheckScene(SceneCheckContext context)
    {
        var wins = context.Components<CQWin>().Select(w => (Action: (NodeCompleteAction)w, Win: true, w.tujianIndex, w.starIndex));
        var fails = context.Components<CQDie>().Select(d => (Action: (NodeCompleteAction)d, Win: false, d.tujianIndex, d.starIndex));
        var actions = wins.Concat(fails).ToList();
        if (actions.Count == 0 || !context.Store.Exists<EndingCatalog>(EndingCatalog.Path)) return;
        var table = context.Store.Load<EndingCatalog>(EndingCatalog.Path)!;
        var level = LevelOf(context.File);
        foreach (var (action, win, ending, star) in actions)
        {
            var member = nameof(CQWin.tujianIndex);
            var row = table.Find(ending);
            if (row == null)
            {
                context.Report(action, member, $"ending {ending} has no row in {EndingCatalog.Path}");
                continue;
            }
            if (row.Win != win)
                context.Report(action, member, $"ending {ending} is a {(row.Win ? "win" : "fail")} in {EndingCatalog.Path}");
            if (row.Star != star)
                context.Report(action, nameof(CQWin.starIndex), $"ending {ending} carries star {row.Star} in {EndingCatalog.Path}, not {star}");
            if (level != null && row.Level != level)
                context.Report(action, member, $"ending {ending} belongs to level {row.Level} in {EndingCatalog.Path}, not level {level}");
        }
    }

    /// <summary>The level number of a level scene ("Levels/Level12.scene.json"); null for other scenes.</summary>
    public static int? LevelOf(string file)
    {
        var name = Path.GetFileName(file);
        var dot = name.IndexOf('.');
        if (dot >= 0) name = name[..dot];
        return name.StartsWith("Level", StringComparison.Ordinal)
               && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}
