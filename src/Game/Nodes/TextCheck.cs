using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Holds when the text (<see cref="text"/>, else the rich-text label <see cref="tmpText"/>) is exactly <see cref="CorrectText"/>.</summary>
public sealed class TextCheck : Component, INodeCompletionCheck
{
    public Text? text;

    /// <summary>A rich-text label; used when <see cref="text"/> is not set.</summary>
    public Text? tmpText;

    public string CorrectText = "";

    public bool Check()
    {
        var label = text ?? tmpText
                    ?? throw new NodeDataException($"TextCheck on '{GameObject.Path}': neither text nor tmpText is set");
        return string.Equals(label.Value, CorrectText ?? "", StringComparison.Ordinal);
    }

    public string GetTypeName() => "密码相关/文字检测";
}
