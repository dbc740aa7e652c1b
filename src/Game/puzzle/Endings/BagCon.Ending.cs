using TwistEndings.Runtime;
namespace TwistEndings.Game.Puzzle;

public sealed partial class BagCon
{
    /// <summary>More objects hidden when the level ends, besides the bag bar and the pager's controls.</summary>
    public List<GameObject> HideOnEnding = new();
}
