using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>The dialogue service of the game scene.</summary>
public interface ITalkManager
{
    /// <summary>Shows the dialogue and, when it is over, starts <paramref name="cb"/> if one is given.</summary>
    void ShowTalk(TalkInfoBase talkInfo, Observable<Unit>? cb);
}
