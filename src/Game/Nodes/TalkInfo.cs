/*
 * Holds the pages that TalkManager hands to the speech panel.
 */
using R3;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.SceneData;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>A dialogue: its pages in order.</summary>
[SceneType("TalkInfo")]
public sealed class TalkInfo : TalkInfoBase
{
    /// <summary>
    /// When empty, TalkManager skips the panel and starts the callback directly.
    /// </summary>
    public List<TalkLine> Lines = new();
}
