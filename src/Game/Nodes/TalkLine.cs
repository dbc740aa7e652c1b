using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>One page of a dialogue: who speaks (picture and name) and the line.</summary>
public sealed class TalkLine
{
    public Sprite? Speaker;
    public MultiLanguageText? SpeakerName;
    public MultiLanguageText Line = new();
}
