namespace TwistEndings.Game.Ads;

/// <summary>The distribution channel the game runs on, as the channel SDK reports it (its id modulo 100).</summary>
public enum E_Platform
{
    Other = 0,
    XiaoMi = 14,
    GuangGao = 18,
    Vivo = 19,
    Oppo = 21,
    LeYuan233 = 22,
    Oppo_danji = 23,
}

/// <summary>Reads a channel setting or flag: a channel name ("Vivo", any case) or a raw platform id ("121").</summary>
public static class ChannelSetting
{
    /// <summary>The raw platform id the channel SDK reports for <paramref name="text"/>; false when it names no channel.</summary>
    public static bool TryParse(string? text, out int platformId)
    {
        platformId = 0;
        var t = (text ?? "").Trim();
        if (t.Length == 0) return false;
        if (int.TryParse(t, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out platformId))
            return true;
        foreach (var p in Enum.GetValues<E_Platform>())
        {
            if (!string.Equals(p.ToString(), t, StringComparison.OrdinalIgnoreCase)) continue;
            platformId = (int)p;
            return true;
        }
        return false;
    }
}
