namespace TwistEndings.Runtime.HostSystem;

/// <summary>The device's language, as a game maps it to its own languages. Values are fixed for good.</summary>
public enum SystemLanguage
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
    Hindi = 43,
}

/// <summary>Turns locale names ("zh-CN", "zh_TW.UTF-8", "zh-Hant-HK", "pt-BR") into a <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguages
{
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian, ["sh"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese, ["hi"] = SystemLanguage.Hindi,
    };

    private static readonly HashSet<string> TraditionalRegions = new(StringComparer.OrdinalIgnoreCase) { "TW", "HK", "MO" };

    /// <summary>
    /// The language of a locale name in BCP 47 ("zh-Hant-TW") or POSIX form ("zh_CN.UTF-8@pinyin").
    /// Chinese is told apart by script first, then region; a bare "zh" is <see cref="SystemLanguage.Chinese"/>.
    /// Empty, "C", "POSIX" and unknown languages give <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static SystemLanguage FromCultureName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return SystemLanguage.Unknown;
        var s = name.Trim();
        var cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        var parts = s.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return SystemLanguage.Unknown;
        var lang = parts[0];
        if (lang.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var p in parts.Skip(1))
            {
                // "Hant"/"Hans" scripts, and the old Windows names zh-CHT / zh-CHS
                if (p.Equals("Hant", StringComparison.OrdinalIgnoreCase) || p.Equals("CHT", StringComparison.OrdinalIgnoreCase))
                    return SystemLanguage.ChineseTraditional;
                if (p.Equals("Hans", StringComparison.OrdinalIgnoreCase) || p.Equals("CHS", StringComparison.OrdinalIgnoreCase))
                    return SystemLanguage.ChineseSimplified;
            }
            foreach (var p in parts.Skip(1))
            {
                if (TraditionalRegions.Contains(p)) return SystemLanguage.ChineseTraditional;
                if (p.Length == 2) return SystemLanguage.ChineseSimplified;
            }
            return SystemLanguage.Chinese;
        }
        return ByCode.TryGetValue(lang, out var found) ? found : SystemLanguage.Unknown;
    }

    /// <summary>A setting or flag value: a language name ("Japanese") or a locale name ("ja-JP").</summary>
    public static bool TryParse(string? text, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        if (!char.IsDigit(t[0]) && t[0] != '-' && !t.Contains(',') && Enum.TryParse(t, ignoreCase: true, out language)) return true;
        language = FromCultureName(t);
        return language != SystemLanguage.Unknown;
    }

    /// <summary>
    /// The operating system's language: the UI culture, or on Unix without culture data the locale
    /// variables (LC_ALL, LC_MESSAGES, LANG) in the order the C library reads them.
    /// </summary>
    public static SystemLanguage Detect(string? uiCultureName, Func<string, string?> environment)
    {
        var fromCulture = FromCultureName(uiCultureName);
        if (fromCulture != SystemLanguage.Unknown) return fromCulture;
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrEmpty(value)) continue;
            return FromCultureName(value); // the first one set decides, even "C"
        }
        return SystemLanguage.Unknown;
    }
}
