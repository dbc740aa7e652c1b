using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.HostSystem;

namespace TwistEndings.Game.Flow;

/// <summary>
/// The rating prompt shown after levels 5, 10 and 15. "Rate" ticks its checkpoint (so it never asks
/// again) and opens the store page when one is set; "Later" only closes it.
/// </summary>
public sealed class RatingPrompt : Component
{
    public Checkpoint? PJ;
    public string StoreLink = "";
    [Inject(Optional = true)] public AppServices? _app;

    public void Rate()
    {
        PJ?.Check(0);
        if (!string.IsNullOrEmpty(StoreLink)) _app?.OpenLink(StoreLink);
        GameObject.SetActive(false);
    }

    public void Later() => GameObject.SetActive(false);
}
