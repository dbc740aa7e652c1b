using System.Text;
using TwistEndings.Game.Puzzle;
using TwistEndings.Runtime;

namespace TwistEndings.Tools.Explore;

public sealed partial class LevelExplorer
{
    /// <summary>
    /// How far each clock hand has turned. A tap on the clock only turns its hand (it hides and shows
    /// it again), so without the turn every tap before evening would look like the same state and the
    /// explorer would never tap on to the evening.
    /// </summary>
    private static void AppendTurnedHands(GameObject root, StringBuilder sb)
    {
        foreach (var clock in root.GetComponentsInChildren<ZhiZhenRotation>())
        {
            if (!clock.ZhiZhen.IsAlive() || !clock.ZhiZhen!.ActiveInHierarchy) continue;
            var degrees = MathF.Round(clock.ZhiZhen.Transform.Rotation) % 360;
            sb.Append("|hand:").Append(degrees < 0 ? degrees + 360 : degrees);
        }
    }
}
