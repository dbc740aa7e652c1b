using System.Text;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;

namespace TwistEndings.Tools.Explore;

/// <summary>
/// The level's tap records as part of a state: a tap puzzle (a tune on piano keys) changes nothing shown
/// while it is played, yet the notes recorded so far decide what the next tap does. Records with the same
/// taps are one state however many records hold them, so a level that keeps several records of the same
/// taps (one per tune it listens for) counts each sequence once.
/// </summary>
internal static class TapRecordState
{
    public static void Append(GameObject? root, StringBuilder key)
    {
        if (root == null) return;
        var records = root.GetComponentsInChildren<ClickOrderCheck>(includeInactive: true)
            .Select(r => string.Join(',', r.CurrentOrder))
            .Where(r => r.Length > 0)
            .Distinct()
            .Order(StringComparer.Ordinal);
        foreach (var record in records) key.Append("|taps:").Append(record);
    }
}
