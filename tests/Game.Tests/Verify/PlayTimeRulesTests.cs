/*
 * Tests PlayTimeRules on three questions: whether a date is a working day, whether a minor may
 * play at a local time, and whether an identity number belongs to an adult on a given day. The
 * first two take their holiday and make-up lists from the game's content through ContentRules, so
 * editing the 2022 lists can change these results. The adult test is static and needs only the
 * number and the date.
 */
using TwistEndings.Game.Boot;
using TwistEndings.Game.Verify;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Tests.Verify;

/// <summary>The minors' play days (with the game's own 2022 lists), play hours and the adult test.</summary>
public class PlayTimeRulesTests
{
    /// <summary>
    /// Builds new rules on each call, so what one instance remembers, such as a year already
    /// logged, does not carry over to the next. The content is read last, after the scene types and
    /// the store's scene data are registered.
    /// </summary>
    private static PlayTimeRules ContentRules()
    {
        TwistGameBoot.RegisterSceneTypes();
        var store = new ResourceStore(TestPaths.Content);
        SceneDataResources.Register(store);
        return PlayTimeRules.FromContent(store);
    }

    /// <summary>
    /// The lists win over the weekday in both directions, and Friday counts as a day off like the
    /// weekend. Without lists for the year the weekday alone decides, so Monday 2 January 2023 is a
    /// working day here.
    /// </summary>
    public static TheoryData<string, bool, string> Days => new()
    {
        { "2022-10-08", true, "a Saturday that is a make-up working day" },
        { "2022-10-09", true, "a Sunday that is a make-up working day" },
        { "2022-10-03", false, "a Monday that is a public holiday" },
        { "2022-10-13", true, "a Thursday in neither list" },
        { "2022-10-14", false, "a Friday" },
        { "2022-10-15", false, "a Saturday" },
        { "2022-10-17", true, "a Monday" },
        { "2023-01-02", true, "a Monday of a year without lists" },
        { "2023-01-06", false, "a Friday of a year without lists" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void Working_days_follow_the_weekend_and_the_two_lists(string date, bool working, string what)
    {
        Assert.True(working == ContentRules().IsWordDay(DateOnly.Parse(date)), what);
    }

    [Fact]
    public void A_year_without_lists_is_logged_once()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // One instance has to serve all three calls, because the test is about the second 2031
            // date staying silent.
            var rules = ContentRules();
            rules.IsWordDay(new DateOnly(2031, 3, 3));
            rules.IsWordDay(new DateOnly(2031, 3, 4));
            rules.IsWordDay(new DateOnly(2022, 3, 4));
            Assert.Single(sink.Entries, e => e.Message.Contains("no holiday lists for 2031"));
            Assert.DoesNotContain(sink.Entries, e => e.Message.Contains("no holiday lists for 2022"));
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// The start is inclusive and the end exclusive: 20:00 is allowed and 22:00 is not. The last
    /// three rows keep the hour at 20:30, so only the kind of day decides.
    /// </summary>
    [Theory]
    [InlineData("2022-10-14 19:59", false)]
    [InlineData("2022-10-14 20:00", true)]
    [InlineData("2022-10-14 21:59", true)]
    [InlineData("2022-10-14 22:00", false)]
    [InlineData("2022-10-13 20:30", false)] // Thursday
    [InlineData("2022-10-03 20:30", true)] // holiday
    [InlineData("2022-10-08 20:30", false)] // make-up working Saturday
    public void Minors_play_from_20_to_21_59_on_play_days(string localTime, bool may)
    {
        Assert.Equal(may, ContentRules().MayPlayNow(DateTime.Parse(localTime)));
    }

    /// <summary>
    /// The rows sit on either side of the birthday, by day, by month and by year. Someone born on
    /// 29 February 2004 is still a minor on 28 February 2022 and an adult the next day, 1 March.
    /// </summary>
    public static TheoryData<string, string, bool> Ages => new()
    {
        { IdNumbers.Of(2004, 10, 14), "2022-10-14", true }, // 18th birthday today
        { IdNumbers.Of(2004, 10, 15), "2022-10-14", false }, // tomorrow
        { IdNumbers.Of(2004, 9, 30), "2022-10-14", true }, // last month
        { IdNumbers.Of(2004, 11, 1), "2022-10-14", false }, // next month
        { IdNumbers.Of(2003, 12, 31), "2022-01-01", true }, // 19 this year
        { IdNumbers.Of(2010, 1, 1), "2022-10-14", false },
        { IdNumbers.Of(2004, 2, 29), "2022-02-28", false }, // leap-day birthday: adult from 1 March
        { IdNumbers.Of(2004, 2, 29), "2022-03-01", true },
        { "110101900101123", "2022-10-14", true }, // a 15-digit number: born in the 1900s
    };

    [Theory]
    [MemberData(nameof(Ages))]
    public void Adults_are_18_from_their_birthday_on(string number, string today, bool adult)
    {
        // Guards the test data: a mistyped number would otherwise make the age result meaningless.
        Assert.True(CertificationCheckIDCard.IsIDCard(number));
        Assert.Equal(adult, PlayTimeRules.is18Check(number, DateOnly.Parse(today)));
    }
}
