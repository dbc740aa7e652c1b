using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The counter to six: each time its object is shown it counts one more and shows "n/6". At six it
/// shows <see cref="afterthing"/> and <see cref="endThing"/> and performs the completion action on
/// <see cref="endThing"/> directly, not through its node (so there is no outro in between).
/// </summary>
public sealed class TongJiShuZhi : Component
{
    public const int Goal = 6;

    /// <summary>The text that shows the count, "n/6".</summary>
    public Text? tt;
    public int count;
    public GameObject? afterthing;
    public GameObject? endThing;

    protected override void OnEnable()
    {
        count++;
        if (tt.IsAlive()) tt!.Value = count + "/" + Goal;
        if (count != Goal) return;
        if (afterthing.IsAlive()) afterthing!.SetActive(true);
        if (!endThing.IsAlive()) return;
        endThing!.SetActive(true);
        var action = endThing.GetComponent<NodeCompleteAction>();
        if (action == null) Log.Warning($"{this}: '{endThing.Name}' has no completion action to perform");
        else action.Perform();
    }
}
