using TwistEndings.Runtime.HostSystem;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Core;

/// <summary>The game's current language, chosen from the system language at start-up.</summary>
public sealed class GameLanguageManager
{
    public enum SupportedLanguage
    {
        Chinese = 0,
        English = 1,
        Japanese = 2,
        Korean = 3,
        Russian = 4,
        Spanish = 5,
        French = 6,
    }

    private static readonly WorldSlot<SupportedLanguage> CurrentSlot = new(() => SupportedLanguage.English);

    /// <summary>
    /// Required: the language texts are shown in, by the name the game's code reaches it; the runtime draws
    /// them in its font (see <see cref="TextLanguageOf"/>). A view of state the current world owns (each
    /// world starts in English until the game sets it), cleared when that world is disposed.
    /// </summary>
    public static SupportedLanguage CurrentLanguage
    {
        get => CurrentSlot.Value;
        set
        {
            CurrentSlot.Value = value;
            TextLanguages.Current = TextLanguageOf(value);
        }
    }

    /// <summary>The typographic family of a language: which font draws it and how its lines break.</summary>
    public static TextLanguage TextLanguageOf(SupportedLanguage language) => language switch
    {
        SupportedLanguage.Chinese => TextLanguage.Chinese,
        SupportedLanguage.Japanese => TextLanguage.Japanese,
        SupportedLanguage.Korean => TextLanguage.Korean,
        _ => TextLanguage.Latin,
    };

    public GameLanguageManager(SupportedLanguage language) => CurrentLanguage = language;

    /// <summary>Sets the language; texts and per-language pictures read <see cref="CurrentLanguage"/> as they refresh.</summary>
    public void SetCurrentLanguage(SupportedLanguage language) => CurrentLanguage = language;

    /// <summary>Maps a system language name (a culture name such as "zh-TW" or "de-DE") to a game language.</summary>
    public static SupportedLanguage FromCultureName(string? culture) => FromSystemLanguage(SystemLanguages.FromCultureName(culture));

    /// <summary>The game's language for a system language: Chinese in any script, five more, else English.</summary>
    public static SupportedLanguage FromSystemLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => SupportedLanguage.Chinese,
        SystemLanguage.Japanese => SupportedLanguage.Japanese,
        SystemLanguage.Korean => SupportedLanguage.Korean,
        SystemLanguage.Russian => SupportedLanguage.Russian,
        SystemLanguage.Spanish => SupportedLanguage.Spanish,
        SystemLanguage.French => SupportedLanguage.French,
        _ => SupportedLanguage.English,
    };

    /// <summary>
    /// Whether a language setting means something: "auto" or empty (<paramref name="language"/> null), a game
    /// language by name or number ("English", "3"), or a system language by name or locale ("zh-CN", "de",
    /// "German"; languages the game has no texts for read as English). "xx-YY" or "klingon" do not.
    /// </summary>
    public static bool TryParseSetting(string? value, out SupportedLanguage? language)
    {
        language = null;
        if (string.IsNullOrWhiteSpace(value) || value.Trim().Equals("auto", StringComparison.OrdinalIgnoreCase)) return true;
        var t = value.Trim();
        if (Enum.TryParse<SupportedLanguage>(t, ignoreCase: true, out var named) && Enum.IsDefined(named))
        {
            language = named;
            return true;
        }
        if (!SystemLanguages.TryParse(t, out var system) || system == SystemLanguage.Unknown) return false;
        language = FromSystemLanguage(system);
        return true;
    }

    /// <summary>Parses a language setting ("auto", "zh", "English", "3"); null for "auto" or unknown.</summary>
    public static SupportedLanguage? ParseSetting(string? value)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Equals("auto", StringComparison.OrdinalIgnoreCase)) return null;
        if (Enum.TryParse<SupportedLanguage>(value, ignoreCase: true, out var named) && Enum.IsDefined(named)) return named;
        return value.Length <= 6 && value.All(c => char.IsLetter(c) || c == '-' || c == '_') ? FromCultureName(value) : null;
    }
}
