using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// On a speech bubble (<c>Templates/Level/Bubble</c>): each time the bubble shows, its line is laid out in
/// the current language at the width the bubble gives it, and when it needs more room than the bubble was
/// drawn with the bubble grows taller, upwards, so its tail stays at the speaker and no line spills. A line
/// that fits leaves the bubble exactly as drawn. Without a text measurer (headless) nothing changes.
/// </summary>
public sealed class SpeechBubble : Component
{
    private Vector2? _drawnSize;
    private Vector2 _drawnPos;

    protected override void OnEnable() => Fit();

    public void Fit()
    {
        var measurer = World.Service<ITextHeightMeasurer>();
        var label = GameObject.GetComponentInChildren<Text>(includeInactive: true);
        if (measurer == null || label == null || label.GameObject == GameObject) return;
        // the line is set by the label's own controller when it wakes, which may come after this one
        var line = label.GameObject.GetComponent<MultiLanguageTextController>();
        line?.SetText(line.Text);

        _drawnSize ??= Transform.SizeDelta;
        if (_drawnSize == Transform.SizeDelta) _drawnPos = Transform.AnchoredPosition;
        var drawn = _drawnSize.Value;
        // the text box stretches with the bubble: its height is a share of the bubble's plus a fixed part
        var box = label.Transform;
        var share = box.AnchorMax.Y - box.AnchorMin.Y;
        var textHeight = measurer.HeightOf(label, box.Size.X);
        var needed = share > 0 ? (textHeight - box.SizeDelta.Y) / share : drawn.Y;
        var height = MathF.Max(drawn.Y, MathF.Ceiling(needed));
        Transform.SizeDelta = new Vector2(drawn.X, height);
        Transform.AnchoredPosition = _drawnPos + new Vector2(0, (height - drawn.Y) / 2);
    }
}
