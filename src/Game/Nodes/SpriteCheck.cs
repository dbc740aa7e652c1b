using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>Holds when the picture (<see cref="image"/>, else <see cref="spriteRenderer"/>) shows <see cref="CorrectSprite"/>.</summary>
public sealed class SpriteCheck : Component, INodeCompletionCheck
{
    public Image? image;

    /// <summary>A picture drawn in the scene (on the scene canvas); used when <see cref="image"/> is not set.</summary>
    public Image? spriteRenderer;

    public Sprite? CorrectSprite;

    public bool Check()
    {
        var picture = image ?? spriteRenderer
                      ?? throw new NodeDataException($"SpriteCheck on '{GameObject.Path}': neither image nor spriteRenderer is set");
        return ReferenceEquals(picture.Sprite, CorrectSprite);
    }

    public string GetTypeName() => "密码相关/图片检测";
}
