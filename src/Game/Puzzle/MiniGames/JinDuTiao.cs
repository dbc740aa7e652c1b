using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The progress bar: each time its object is shown the bar fills a tenth more; full, it logs and shows
/// <see cref="afterthing"/>, again at every further showing.
/// </summary>
public sealed class JinDuTiao : Component
{
    public const string FullLog = "00000000000000";
    public const float Step = 0.1f;

    /// <summary>The bar's fill image ("jindu": progress).</summary>
    public Image? jd;
    public GameObject? afterthing;

    protected override void OnEnable()
    {
        if (!jd.IsAlive()) return;
        // ten tenths add up to a hair under or over 1 in floats: snap to whole tenths
        jd!.FillAmount = MathF.Round((jd.FillAmount + Step) * 10) / 10;
        if (jd.FillAmount < 1) return;
        Log.Info(FullLog);
        if (afterthing.IsAlive()) afterthing!.SetActive(true);
    }
}
