using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.SceneData;

namespace TwistEndings.Game.Core;

/// <summary>The game-wide text table (<c>content/Texts/Game.texts.json</c>) and the keys the code reads from it.</summary>
public static class GameTexts
{
    public const string Table = "Texts/Game";
    public const string LevelNotReady = "level_not_ready";
    public const string Ok = "ok";

    /// <summary>The caption on a level's intro card: "*" is replaced by the level number.</summary>
    public const string LevelCaption = "level_caption";

    /// <summary>The text under the key, or null (with a log line) when the table or the key is missing.</summary>
    public static MultiLanguageText? Get(ResourceStore? resources, string key)
    {
        var table = resources?.Load<TextTable>(Table);
        if (table == null) return null;
        if (table.Contains(key)) return table.Get<MultiLanguageText>(key);
        Log.Error($"No text '{key}' in {table.FileName}");
        return null;
    }
}
