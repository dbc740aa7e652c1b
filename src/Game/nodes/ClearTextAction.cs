/*
 * Blanks the labels still alive in both lists within one call, once the base class's start delay
 * has passed.
 */
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Empties every listed text, then every listed rich-text label.</summary>
public sealed class ClearTextAction : NodeCompleteAction
{
    public List<Text> text = new();
    public List<Text> tmpText = new();

    public override string GetTypeName() => "密码相关/清空文字";

    protected override void OnComplete()
    {
        foreach (var t in text)
            if (t.IsAlive()) t.Value = "";
        foreach (var t in tmpText)
            if (t.IsAlive()) t.Value = "";
        // Set before returning, so the action's stream completes in the same frame step as the
        // effect.
        FinishActing = true;
    }
}
