using System.Globalization;
using TwistEndings.Game.Core;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The level design's ending table ("All endings" in docs/levels.md beside the content folder) against the
/// ending table, for the levels that are built (a "Data/Levels/N" record): the same endings, stars and
/// results. Levels still to build are not compared; without the design document nothing is.
/// </summary>
public sealed class LevelDocEndingsRule : ISceneRule
{
    public const string DocPath = "../docs/levels.md";

    public void CheckAsset(AssetCheckContext context)
    {
        if (context.Asset is not EndingCatalog table) return;
        var doc = Path.GetFullPath(Path.Combine(context.Store.ContentRoot, DocPath));
        if (!File.Exists(doc)) return;
        var designed = ReadDesign(File.ReadAllLines(doc));
        if (designed.Count == 0)
        {
            context.Report(null, $"{DocPath} has no ending table (a header line \"| level | ending | star | result |\")");
            return;
        }
        var levels = designed.Select(r => r.Level).Concat(table.Endings.Select(e => e.Level)).Distinct().Order();
        foreach (var level in levels)
        {
            if (!context.Store.Exists<SceneInfo>("Data/Levels/" + level.ToString(CultureInfo.InvariantCulture))) continue;
            // the design leaves the star empty for an ending that lights none (the finale's)
            var stars = SelectPageManager.StarsOf(level);
            var built = table.OfLevel(level)
                .Select(e => (e.Ending, Star: stars.Contains(e.Star) ? e.Star : (int?)null, Result: e.Win ? "win" : "fail")).ToHashSet();
            var planned = designed.Where(r => r.Level == level).Select(r => (r.Ending, r.Star, r.Result)).ToHashSet();
            foreach (var row in planned.Except(built))
                context.Report(nameof(EndingCatalog.Endings), $"level {level}: {DocPath} has ending {row.Ending} (star {row.Star?.ToString(CultureInfo.InvariantCulture) ?? "none"}, {row.Result}), the ending table does not");
            foreach (var row in built.Except(planned))
                context.Report(nameof(EndingCatalog.Endings), $"level {level}: ending {row.Ending} (star {row.Star?.ToString(CultureInfo.InvariantCulture) ?? "none"}, {row.Result}) is not in {DocPath}'s ending table");
        }
    }

    /// <summary>The rows of the table whose header line is "| level | ending | star | result |".</summary>
    public static List<(int Level, int Ending, int? Star, string Result)> ReadDesign(IEnumerable<string> lines)
    {
        var rows = new List<(int, int, int?, string)>();
        var inTable = false;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith('|'))
            {
                if (inTable) break;
                continue;
            }
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (!inTable)
            {
                inTable = cells.SequenceEqual(new[] { "level", "ending", "star", "result" });
                continue;
            }
            if (cells.Length < 4 || !int.TryParse(cells[0], CultureInfo.InvariantCulture, out var level)
                                 || !int.TryParse(cells[1], CultureInfo.InvariantCulture, out var ending)) continue;
            int? star = int.TryParse(cells[2], CultureInfo.InvariantCulture, out var s) ? s : null;
            rows.Add((level, ending, star, cells[3]));
        }
        return rows;
    }
}
