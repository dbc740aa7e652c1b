using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// Empties every listed text, then every listed rich-text label. A label that shows an entry field's
/// text empties the field as well, so the next letter typed starts a new word instead of reappearing
/// after the old one.
/// </summary>
public sealed class ClearTextAction : NodeCompleteAction
{
    public List<Text> text = new();
    public List<Text> tmpText = new();

    public override string GetTypeName() => "密码相关/清空文字";

    protected override void OnComplete()
    {
        foreach (var t in text) Clear(t);
        foreach (var t in tmpText) Clear(t);
        FinishActing = true;
    }

    private static void Clear(Text label)
    {
        if (!label.IsAlive()) return;
        FieldShowing(label)?.Text = "";
        label.Value = "";
    }

    /// <summary>The entry field on the label's object or above it whose text the label shows.</summary>
    private static InputField? FieldShowing(Text label)
    {
        for (var go = label.GameObject; go != null; go = go.Parent)
        {
            var field = go.GetComponent<InputField>();
            if (field != null && ReferenceEquals(field.TextComponent, label)) return field;
        }
        return null;
    }
}
