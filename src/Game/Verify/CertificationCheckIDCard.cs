using System.Globalization;

namespace TwistEndings.Game.Verify;

/// <summary>
/// Checks a resident identity number as typed (no trimming): the 18-character form with its MOD 11-2
/// check character, or the older 15-digit form without one. Every failure is a plain false.
/// </summary>
public static class CertificationCheckIDCard
{
    // every province code followed by "x"; a two-digit code is accepted when it occurs here
    private const string Provinces = "11x22x35x44x53x12x23x36x45x54x13x31x37x46x61x14x32x41x50x62x15x33x42x51x63x21x34x43x52x64x65x71x81x82x91";

    private static readonly int[] Weights = { 7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2 };

    /// <summary>
    /// The century a 15-digit number's two-digit year lies in. The short form was issued only until
    /// 1999, to people born in the 1900s, so "000229" is 29 February 1900: not a date.
    /// </summary>
    public const int ShortFormCentury = 1900;

    public static bool IsIDCard(string Id) => Id?.Length switch
    {
        15 => IsIDCard15(Id),
        18 => IsIDCard18(Id),
        _ => false,
    };

    public static bool IsIDCard18(string Id)
    {
        if (Id == null || Id.Length != 18) return false;
        if (!AllDigits(Id, 0, 17) || Id[0] == '0') return false;
        var last = Id[17];
        if (!char.IsAsciiDigit(last) && last is not ('x' or 'X')) return false;
        if (!IsProvince(Id)) return false;
        if (!IsDate(Id.Substring(6, 4), Id.Substring(10, 2), Id.Substring(12, 2))) return false;
        return char.ToLowerInvariant(last) == CheckCharacter(Id.AsSpan(0, 17));
    }

    public static bool IsIDCard15(string Id)
    {
        if (Id == null || Id.Length != 15) return false;
        if (!AllDigits(Id, 0, 15) || Id[0] == '0') return false;
        if (!IsProvince(Id)) return false;
        var year = (ShortFormCentury + int.Parse(Id.AsSpan(6, 2), CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture);
        return IsDate(year, Id.Substring(8, 2), Id.Substring(10, 2));
    }

    /// <summary>The check character of the first 17 digits: '0'..'9' or 'x' for ten.</summary>
    public static char CheckCharacter(ReadOnlySpan<char> first17)
    {
        if (first17.Length != 17) throw new ArgumentException("17 digits are needed", nameof(first17));
        var sum = 0;
        for (var i = 0; i < 17; i++) sum += (first17[i] - '0') * Weights[i];
        var c = (12 - sum % 11) % 11;
        return c == 10 ? 'x' : (char)('0' + c);
    }

    /// <summary>The birth date a valid number carries (a 15-digit one in <see cref="ShortFormCentury"/>).</summary>
    public static DateOnly BirthDate(string Id)
    {
        var (y, m, d) = Id.Length == 15
            ? (ShortFormCentury + int.Parse(Id.AsSpan(6, 2), CultureInfo.InvariantCulture), Id.Substring(8, 2), Id.Substring(10, 2))
            : (int.Parse(Id.AsSpan(6, 4), CultureInfo.InvariantCulture), Id.Substring(10, 2), Id.Substring(12, 2));
        return new DateOnly(y, int.Parse(m, CultureInfo.InvariantCulture), int.Parse(d, CultureInfo.InvariantCulture));
    }

    private static bool AllDigits(string s, int start, int count)
    {
        for (var i = start; i < start + count; i++)
            if (!char.IsAsciiDigit(s[i])) return false;
        return true;
    }

    private static bool IsProvince(string id) => Provinces.Contains(id[..2], StringComparison.Ordinal);

    private static bool IsDate(string year, string month, string day) =>
        int.TryParse(year, NumberStyles.None, CultureInfo.InvariantCulture, out var y)
        && int.TryParse(month, NumberStyles.None, CultureInfo.InvariantCulture, out var m)
        && int.TryParse(day, NumberStyles.None, CultureInfo.InvariantCulture, out var d)
        && y is >= 1 and <= 9999 && m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m);
}
