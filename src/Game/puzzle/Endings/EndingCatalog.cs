using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Puzzle;

/// <summary>One ending of one level: its number, whether it is a win, its title and picture.</summary>
[SceneType("EndingInfo")]
public sealed class EndingInfo
{
    public int Ending;
    public int Level;
    public bool Win;
    public MultiLanguageText Title = new();
    public Sprite? Picture;
}

/// <summary>Every ending of the game, found at "Data/Endings"; the result panel and the gallery read it.</summary>
[SceneType("EndingCatalog")]
public sealed class EndingCatalog
{
    public const string Path = "Data/Endings";

    public List<EndingInfo> Endings = new();

    public EndingInfo? Find(int ending) => Endings.FirstOrDefault(e => e.Ending == ending);

    public IEnumerable<EndingInfo> OfLevel(int level) => Endings.Where(e => e.Level == level);

    /// <summary>How many of the level's endings the player has reached, and how many it has.</summary>
    public (int Found, int Total) Progress(int level)
    {
        var endings = OfLevel(level).ToList();
        return (endings.Count(e => CQ.checkKeyExist(ProgressKeys.EndingUnlocked + e.Ending)), endings.Count);
    }
}
