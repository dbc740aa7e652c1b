using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Puzzle;

/// <summary>One ending of one level: its number, the star it lights, whether it is a win, its picture, title, the gallery's text and hint.</summary>
[SceneType("EndingInfo")]
public sealed class EndingInfo
{
    public int Ending;
    public int Level;
    public int Star;
    public bool Win;
    public MultiLanguageText Title = new();
    public Sprite? Picture;
    public MultiLanguageText Describe = new();
    public MultiLanguageText Tip = new();
}

/// <summary>
/// Every ending of the game, found at "Data/Endings", one row each in the ending gallery's order: the
/// result panel, the ending gallery and the progress store's picture tables read it.
/// </summary>
[SceneType("EndingCatalog")]
public sealed class EndingCatalog
{
    public const string Path = "Data/Endings";

    public List<EndingInfo> Endings = new();

    public EndingInfo? Find(int ending) => Endings.FirstOrDefault(e => e.Ending == ending);

    /// <summary>The gallery's entries, position by position.</summary>
    public CollectionListInfo GalleryList() =>
        new() { CollectionList = Endings.Select(e => new CollectionInfo(e.Title, e.Describe, e.Tip)).ToList() };

    public IEnumerable<EndingInfo> OfLevel(int level) => Endings.Where(e => e.Level == level);

    /// <summary>How many of the level's endings the player has reached, and how many it has.</summary>
    public (int Found, int Total) Progress(int level)
    {
        var endings = OfLevel(level).ToList();
        return (endings.Count(e => CQ.checkKeyExist(ProgressKeys.EndingUnlocked + e.Ending)), endings.Count);
    }
}
