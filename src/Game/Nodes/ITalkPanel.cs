using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>What the dialogue service needs from the speech panel on screen.</summary>
public interface ITalkPanel
{
    /// <summary>Shows the dialogue from its first page; calls <paramref name="closed"/> once, after its last page.</summary>
    void Show(TalkInfo talk, Action closed);

    /// <summary>Hides the dialogue at once, without calling its closing action.</summary>
    void Dismiss();
}
