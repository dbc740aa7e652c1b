namespace TwistEndings.Game.Tests.Verify;

/// <summary>Made-up identity numbers for tests, completed with the check character of the national standard.</summary>
internal static class IdNumbers
{
    /// <summary>
    /// The 18th character of a number whose first 17 digits are given: weights 2^(17-i) mod 11 for the
    /// i-th digit counted from 0, sum mod 11 = r, check = (12 - r) mod 11, "X" for ten. Worked out here
    /// from the rule rather than taken from the game's table.
    /// </summary>
    public static char Check(string first17)
    {
        var sum = 0;
        for (var i = 0; i < 17; i++)
        {
            var weight = 1;
            for (var k = 0; k < 17 - i; k++) weight = weight * 2 % 11;
            sum += (first17[i] - '0') * weight;
        }
        var c = (12 - sum % 11) % 11;
        return c == 10 ? 'X' : (char)('0' + c);
    }

    /// <summary>A valid 18-character number: region 110101 (a real province), the birth date, a made-up sequence.</summary>
    public static string Of(int year, int month, int day, string sequence = "123", string region = "110101")
    {
        var first = $"{region}{year:0000}{month:00}{day:00}{sequence}";
        return first + Check(first);
    }

    /// <summary>The first 17 digits of a number whose check character is ten (the sequence is searched).</summary>
    public static string WithCheckTen()
    {
        for (var seq = 100; seq < 1000; seq++)
        {
            var first = $"32010219880512{seq}";
            if (Check(first) == 'X') return first;
        }
        throw new InvalidOperationException("no sequence gives ten");
    }

    /// <summary>The same number with a different, wrong check character.</summary>
    public static string WrongCheck(string valid)
    {
        var wrong = valid[17] == '0' ? '1' : '0';
        return valid[..17] + wrong;
    }
}
