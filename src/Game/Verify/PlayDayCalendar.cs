using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Verify;

/// <summary>
/// One year's exceptions to the weekend rule, at "Data/PlayDays/YYYY": the public holidays (play days)
/// and the make-up working days (no play, even on a weekend), each as "yyyyMMdd".
/// </summary>
[SceneType("PlayDayCalendar")]
public sealed class PlayDayCalendar
{
    public const string Folder = "Data/PlayDays/";

    public List<string> dates_holiDay = new();
    public List<string> dates_not_holiDay = new();
}
