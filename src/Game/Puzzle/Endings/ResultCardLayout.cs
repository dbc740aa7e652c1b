using System.Numerics;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Stacks a result card's rows from the top, skipping the hidden ones, and fits the card's height to what
/// shows, so a hidden button (Next on the last level built) leaves no gap. <see cref="Rows"/> are listed top
/// to bottom; rows listed one after another at the same height in the scene data share a line (Home and Retry
/// side by side). A new row (a tip button) joins by being listed.
/// </summary>
public sealed class ResultCardLayout : Component
{
    public List<GameObject> Rows = new();

    /// <summary>Space above the first row and below the last.</summary>
    public float padding = 36;

    /// <summary>Space between two lines.</summary>
    public float spacing = 18;

    private float[]? _dataY;

    /// <summary>The card's height after the last <see cref="Layout"/>.</summary>
    public float Height { get; private set; }

    protected override void Awake() => _dataY = Rows.Select(r => r.IsAlive() ? r.Transform.AnchoredPosition.Y : 0).ToArray();

    public void Layout()
    {
        _dataY ??= Rows.Select(r => r.IsAlive() ? r.Transform.AnchoredPosition.Y : 0).ToArray();
        var lines = new List<(List<GameObject> Members, float Height)>();
        for (var i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            if (!row.IsAlive() || !row.ActiveSelf) continue;
            var sharesLine = i > 0 && lines.Count > 0 && _dataY![i] == _dataY[i - 1] && lines[^1].Members.Contains(Rows[i - 1]);
            if (sharesLine) lines[^1] = (lines[^1].Members.Append(row).ToList(), Math.Max(lines[^1].Height, row.Transform.SizeDelta.Y));
            else lines.Add((new List<GameObject> { row }, row.Transform.SizeDelta.Y));
        }
        Height = 2 * padding + lines.Sum(l => l.Height) + spacing * Math.Max(0, lines.Count - 1);
        Transform.SizeDelta = new Vector2(Transform.SizeDelta.X, Height);
        var top = Height / 2 - padding;
        foreach (var (members, height) in lines)
        {
            var y = top - height / 2;
            foreach (var m in members) m.Transform.AnchoredPosition = new Vector2(m.Transform.AnchoredPosition.X, y);
            top -= height + spacing;
        }
    }
}
