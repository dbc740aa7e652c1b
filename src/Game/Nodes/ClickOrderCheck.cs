using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Injection;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Nodes;

/// <summary>
/// The record of taps of one tap puzzle (names of the tapped objects, oldest first; a sliding window of
/// the last <see cref="MaxCount"/> taps unless it is 0), and whether it equals <see cref="CorrectOrder"/>.
/// It lives in memory only and starts empty with its level.
/// </summary>
public sealed class ClickOrderCheck : Component, INodeCompletionCheck
{
    public List<GameObject> CorrectOrder = new();
    public int MaxCount;

    /// <summary>The record (run-time state).</summary>
    public List<string> currentOrder = new();

    /// <summary>A copy of the record.</summary>
    public List<string> CurrentOrder => new(currentOrder);

    /// <summary>The record as it is, without a copy (for the checks beside this one).</summary>
    internal IReadOnlyList<string> Record => currentOrder;

    public void AddClick(GameObject go)
    {
        currentOrder.Add(go.Name);
        if (MaxCount != 0 && currentOrder.Count > MaxCount) currentOrder.RemoveAt(0);
    }

    public void Clear() => currentOrder.Clear();

    public bool Check() => currentOrder.Count == CorrectOrder.Count && MatchesPrefix(currentOrder.Count);

    /// <summary>Whether the first <paramref name="n"/> names of the record are the first n of the correct order.</summary>
    internal bool MatchesPrefix(int n)
    {
        if (n > CorrectOrder.Count) return false;
        for (var i = 0; i < n; i++)
        {
            var expected = NodeData.Required(CorrectOrder[i], this, nameof(CorrectOrder));
            if (!string.Equals(currentOrder[i], expected.Name, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    public string GetTypeName() => "点击顺序/物体点击顺序检测";
}
