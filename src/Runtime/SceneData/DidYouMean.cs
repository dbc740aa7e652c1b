namespace TwistEndings.Runtime.SceneData;

/// <summary>Suggests the nearest known name for a misspelt one (edit distance), for error messages.</summary>
public static class DidYouMean
{
    /// <summary>The closest candidate, or null when none is close enough to be a plausible typo.</summary>
    public static string? Closest(string wrong, IEnumerable<string> candidates)
    {
        string? best = null;
        var bestScore = int.MaxValue;
        var limit = Math.Max(2, wrong.Length / 3);
        foreach (var c in candidates)
        {
            if (c == wrong) continue;
            // the distance is at least the difference in length: a candidate too long or too short is out
            // without the full comparison (which costs both lengths multiplied)
            if (Math.Abs(c.Length - wrong.Length) > Math.Min(limit, bestScore - 1)) continue;
            var d = string.Equals(c, wrong, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(wrong, c);
            if (d > limit || d >= bestScore) continue;
            best = c;
            bestScore = d;
        }
        return best;
    }

    /// <summary>"; did you mean 'X'?" or an empty string.</summary>
    public static string Hint(string wrong, IEnumerable<string> candidates, string prefix = "", string suffix = "")
    {
        var c = Closest(wrong, candidates);
        return c == null ? "" : $"; did you mean '{prefix}{c}{suffix}'?";
    }

    /// <summary>Optimal string alignment distance: insertions, deletions, substitutions and swaps of neighbours cost 1.</summary>
    public static int Distance(string a, string b)
    {
        var n = a.Length;
        var m = b.Length;
        if (n == 0) return m;
        if (m == 0) return n;
        var prev2 = new int[m + 1];
        var prev = new int[m + 1];
        var cur = new int[m + 1];
        for (var j = 0; j <= m; j++) prev[j] = j;
        for (var i = 1; i <= n; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= m; j++)
            {
                var cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                var v = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) v = Math.Min(v, prev2[j - 2] + 1);
                cur[j] = v;
            }
            (prev2, prev, cur) = (prev, cur, prev2);
        }
        return prev[m];
    }
}
