using TwistEndings.Runtime.SceneData;
using static TwistEndings.Game.Core.GameLanguageManager;

namespace TwistEndings.Game.Core;

/// <summary>One text in the game's seven languages.</summary>
[SceneType("MultiLanguageText")]
public sealed class MultiLanguageText
{
    public string CN_Text = "";
    public string EN_Text = "";
    public string JP_Text = "";
    public string KR_Text = "";
    public string RUS_Text = "";
    public string ES_Text = "";
    public string FR_Text = "";

    /// <summary>The text in the current language (English for anything unknown).</summary>
    public string Text => In(CurrentLanguage);

    public string In(SupportedLanguage language) => language switch
    {
        SupportedLanguage.Chinese => CN_Text,
        SupportedLanguage.Japanese => JP_Text,
        SupportedLanguage.Korean => KR_Text,
        SupportedLanguage.Russian => RUS_Text,
        SupportedLanguage.Spanish => ES_Text,
        SupportedLanguage.French => FR_Text,
        _ => EN_Text,
    };

    /// <summary>The languages whose text is empty (for the content checker).</summary>
    public IEnumerable<SupportedLanguage> MissingLanguages() =>
        Enum.GetValues<SupportedLanguage>().Where(l => string.IsNullOrWhiteSpace(In(l)));
}
