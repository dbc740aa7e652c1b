/*
 * Checks CertificationCheckIDCard.IsIDCard against a table of numbers with expected results, and
 * IsIDCard18 once on its own. IdNumbers builds most of the 18-character rows and works out the
 * check character itself, so the game's answer is compared with an independent calculation. The
 * 15-digit rows are written out in full, as that form carries no check character.
 */
using TwistEndings.Game.Verify;

namespace TwistEndings.Game.Tests.Verify;

/// <summary>Identity number validation: the 18-character form with its check character and the 15-digit form.</summary>
public class CertificationCheckIDCardTests
{
    /// <summary>
    /// Comes out as 110101199001011237: the weighted sum of the first 17 digits is 126, 126 mod 11
    /// is 5, and 12 - 5 gives the final 7.
    /// </summary>
    private static readonly string Valid = IdNumbers.Of(1990, 1, 1);
    /// <summary>
    /// Holds only 17 digits; the rows that use it append their own 18th character.
    /// </summary>
    private static readonly string Ten = IdNumbers.WithCheckTen();

    /// <summary>
    /// Of() gives even an impossible date or province a matching check character, so a missing date
    /// or province rule would let that row through. The row starting with 0 recomputes its check
    /// for the same reason. In the 15-digit form the year has two digits and means 19xx: 000229 is
    /// 29 February 1900, no real day because 1900 divides by 100 but not by 400.
    /// </summary>
    public static TheoryData<string, bool, string> Numbers => new()
    {
        { Valid, true, "a valid 18-character number" },
        { IdNumbers.Of(2000, 2, 29), true, "29 February of a leap year" },
        { IdNumbers.Of(1990, 12, 31, region: "910000"), true, "the last province code (91)" },
        { IdNumbers.Of(1990, 12, 31, region: "710000"), true, "Taiwan (71)" },
        { Ten + "X", true, "check ten as X" },
        { Ten + "x", true, "check ten as x" },
        { Ten + "0", false, "check ten written as a digit" },
        { IdNumbers.WrongCheck(Valid), false, "a wrong check character" },
        { "0" + Valid[1..17] + IdNumbers.Check("0" + Valid[1..17]), false, "starts with 0" },
        { IdNumbers.Of(1990, 1, 1, region: "100101"), false, "province 10 is not a province" },
        { IdNumbers.Of(1990, 1, 1, region: "920101"), false, "province 92 is not a province" },
        { IdNumbers.Of(1990, 1, 1, region: "200101"), false, "province 20 is not a province" },
        { IdNumbers.Of(1990, 2, 30), false, "30 February" },
        { IdNumbers.Of(2001, 2, 29), false, "29 February of a common year" },
        { IdNumbers.Of(1990, 13, 1), false, "month 13" },
        { IdNumbers.Of(1990, 0, 10), false, "month 0" },
        { IdNumbers.Of(1990, 4, 31), false, "31 April" },
        { Valid[..16] + "A" + Valid[17], false, "a letter among the first 17" },
        { Valid[..17] + "Y", false, "a letter other than x as the 18th" },
        { Valid[..16], false, "16 characters" },
        { Valid[..17], false, "17 characters" },
        { " " + Valid, false, "a space before" },
        { Valid + " ", false, "a space after" },
        { " " + Valid[..16] + " ", false, "18 characters with spaces around" },
        { "", false, "empty" },
        { "110101900101123", true, "15 digits, 1 January 1990" },
        { "110101000301123", true, "15 digits, 1 March 1900" },
        { "110101960229123", true, "15 digits, 29 February 1996" },
        { "110101000229123", false, "15 digits, 29 February 1900 (no leap year)" },
        { "110101900230123", false, "15 digits, 30 February" },
        { "100101900101123", false, "15 digits, province 10" },
        { "010101900101123", false, "15 digits starting with 0" },
        { "11010190010112X", false, "15 characters ending in X" },
        { " 11010190010112", false, "15 characters with a space" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_are_accepted_only_when_valid(string number, bool valid, string what)
    {
        // The description serves as the assertion message, so a failure names the row in words.
        Assert.True(valid == CertificationCheckIDCard.IsIDCard(number), what);
    }

    [Fact]
    public void A_space_padded_number_has_the_right_length_but_fails_the_check()
    {
        // 17 real characters and a space keep the length at 18; the check character is then wrong
        var padded = Valid[..17] + " ";
        Assert.Equal(18, padded.Length);
        Assert.False(CertificationCheckIDCard.IsIDCard18(padded));
    }
}
