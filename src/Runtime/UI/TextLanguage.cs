namespace TwistEndings.Runtime.UI;

/// <summary>
/// The typographic family a text is written in: it picks the font that draws the text (Han characters
/// are drawn differently in Chinese, Japanese and Korean) and the rules its lines break by.
/// </summary>
public enum TextLanguage
{
    /// <summary>Follows <see cref="TextLanguages.Current"/>, the language the game is shown in.</summary>
    Default = 0,
    /// <summary>Latin and Cyrillic languages (English, Russian, Spanish, French...).</summary>
    Latin = 1,
    Chinese = 2,
    Japanese = 3,
    Korean = 4,
}

public static class TextLanguages
{
    private static readonly WorldSlot<TextLanguage> CurrentSlot = new(() => TextLanguage.Latin);

    /// <summary>
    /// The language of every text whose <see cref="Text.Language"/> is <see cref="TextLanguage.Default"/>; the
    /// game sets it with its own. Owned by the current world (each world starts in Latin).
    /// </summary>
    public static TextLanguage Current { get => CurrentSlot.Value; set => CurrentSlot.Value = value; }

    /// <summary>The language a text is laid out and drawn in (never <see cref="TextLanguage.Default"/>).</summary>
    public static TextLanguage Resolve(TextLanguage language)
    {
        if (language != TextLanguage.Default) return language;
        return Current == TextLanguage.Default ? TextLanguage.Latin : Current;
    }
}
