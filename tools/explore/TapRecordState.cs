using System.Text;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;

namespace TwistEndings.Tools.Explore;

/// <summary>
/// The level's tap records as part of a state: a tap puzzle (a tune on piano keys) changes nothing shown
/// while it is played, yet the notes recorded so far decide what the next tap does. Records with the same
/// taps are one state however many records hold them, so a level that keeps several records of the same
/// taps (one per tune it listens for) counts each sequence once. A record that only include/exclude checks
/// read (a packing list) is a set: packing the same things in another order, or one twice, is the same
/// state, which keeps a level of eight things to pack at 256 records instead of tens of thousands.
/// </summary>
internal static class TapRecordState
{
    public static void Append(GameObject? root, StringBuilder key)
    {
        if (root == null) return;
        var readInOrder = root.GetComponentsInChildren<FollowClickOrderCheck>(includeInactive: true)
            .Select(f => f.clickOrderCheck).Where(r => r != null).ToHashSet();
        var records = root.GetComponentsInChildren<ClickOrderCheck>(includeInactive: true)
            .Select(r => OrderMatters(r, readInOrder)
                ? string.Join(',', r.CurrentOrder)
                : "set:" + string.Join(',', r.CurrentOrder.Distinct().Order(StringComparer.Ordinal)))
            .Where(r => r.Length > 0 && r != "set:")
            .Distinct()
            .Order(StringComparer.Ordinal);
        foreach (var record in records) key.Append("|taps:").Append(record);
    }

    /// <summary>
    /// Whether the order of the taps can change what happens: a sliding window drops the oldest tap, a
    /// record on a node is that node's own order check, and a follow check reads the order as it grows.
    /// </summary>
    private static bool OrderMatters(ClickOrderCheck record, HashSet<ClickOrderCheck?> readInOrder) =>
        record.MaxCount != 0 || record.GameObject.GetComponent<NodeController>() != null || readInOrder.Contains(record);
}
