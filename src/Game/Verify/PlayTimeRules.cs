using System.Globalization;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;

namespace TwistEndings.Game.Verify;

/// <summary>
/// The minors' play-time rules: play only on Fridays, weekends and public holidays (never on make-up
/// working days), from 20:00 to 21:59 local time; adults from their 18th birthday on. The date lists
/// come one year at a time from <see cref="PlayDayCalendar"/> files; a year without one has weekends only.
/// </summary>
public sealed class PlayTimeRules
{
    public const int FirstPlayHour = 20;
    public const int EndPlayHour = 22;

    private readonly Func<int, PlayDayCalendar?> _loadYear;
    private readonly Dictionary<int, PlayDayCalendar?> _years = new();

    public PlayTimeRules(Func<int, PlayDayCalendar?> loadYear) => _loadYear = loadYear;

    /// <summary>The rules with the calendars of the game's content.</summary>
    public static PlayTimeRules FromContent(ResourceStore? store) => new(year =>
    {
        var path = PlayDayCalendar.Folder + year.ToString(CultureInfo.InvariantCulture);
        return store != null && store.Exists<PlayDayCalendar>(path) ? store.Load<PlayDayCalendar>(path) : null;
    });

    /// <summary>The lists of a year, null when the game has none (logged once per year).</summary>
    public PlayDayCalendar? Year(int year)
    {
        if (_years.TryGetValue(year, out var known)) return known;
        PlayDayCalendar? calendar;
        try { calendar = _loadYear(year); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"PlayTimeRules: the play-day lists of {year} could not be read");
            calendar = null;
        }
        if (calendar == null) Log.Warning($"PlayTimeRules: no holiday lists for {year}; only weekends are play days");
        _years[year] = calendar;
        return calendar;
    }

    public bool IsWordDay(DateOnly today)
    {
        var key = today.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        Log.Info(today.DayOfWeek.ToString());
        var lists = Year(today.Year);
        if (lists != null && lists.dates_not_holiDay.Contains(key)) return true;
        if (today.DayOfWeek is DayOfWeek.Friday or DayOfWeek.Saturday or DayOfWeek.Sunday) return false;
        return lists == null || !lists.dates_holiDay.Contains(key);
    }

    public static bool IsPlayHour(DateTime now) => now.Hour is >= FirstPlayHour and < EndPlayHour;

    public bool MayPlayNow(DateTime now) => !IsWordDay(DateOnly.FromDateTime(now)) && IsPlayHour(now);

    /// <summary>An adult from the 18th birthday on; a 29 February birthday is reached on 1 March in other years.</summary>
    public static bool is18Check(string idNumber, DateOnly today)
    {
        var birth = CertificationCheckIDCard.BirthDate(idNumber);
        var years = today.Year - birth.Year;
        if (years != 18) return years > 18;
        return today.Month > birth.Month || (today.Month == birth.Month && today.Day >= birth.Day);
    }
}
