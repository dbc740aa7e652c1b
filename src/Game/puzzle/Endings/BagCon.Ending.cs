using TwistEndings.Runtime;
namespace TwistEndings.Game.Puzzle;

public sealed partial class BagCon
{
    /// <summary>Objects hidden when the level ends: the bag bar and the pager's controls.</summary>
    public List<GameObject> HideOnEnding = new();

    /// <summary>Hides the bag and the pager controls when an ending is reached.</summary>
    public void WinOrDieHidePanel()
    {
        foreach (var o in HideOnEnding)
            if (o.IsAlive()) o.SetActive(false);
    }
}
