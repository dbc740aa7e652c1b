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

    /// <summary>The language columns of text tables (<c>*.texts.json</c>), in the order of the game's languages.</summary>
    public static readonly string[] TableLanguages = { "zh", "en", "ja", "ko", "ru", "es", "fr" };

    /// <summary>Lets scene and data files name texts by key in their text table ("$tea").</summary>
    public static void RegisterTextTables()
    {
        TextTables.Register(TableLanguages, v => new MultiLanguageText
        {
            CN_Text = v[0], EN_Text = v[1], JP_Text = v[2], KR_Text = v[3], RUS_Text = v[4], ES_Text = v[5], FR_Text = v[6],
        });
        TextTables.UsedByCode(GameTexts.Table, GameTexts.LevelNotReady, GameTexts.Ok, GameTexts.LevelCaption);
    }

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
