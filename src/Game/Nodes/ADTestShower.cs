using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Time;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Stands in for an interstitial advert on a level's fake billboard: no effect.</summary>
public sealed class ADTestShower : NodeCompleteAction
{
    public override string GetTypeName() => "弹出插页广告";

    protected override void OnComplete() => FinishActing = true;
}
