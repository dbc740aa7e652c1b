namespace TwistEndings.Game.Core;

/// <summary>
/// The keys of the player's progress in <see cref="CQ"/>'s dictionary. The texts are stored in save files
/// and must never change; a prefix is followed by a level, ending, item or star number ("endislock7").
/// </summary>
public static class ProgressKeys
{
    /// <summary>The unlock frontier: how many levels are open (0 on a new game; 24 opens the finale).</summary>
    public const string NowLockLevel = "nowlockLevel";

    /// <summary>1 once the tutorial was played to its end, 0 while it was left before the end.</summary>
    public const string TutorialLevelComplete = "TutorialLevelComplete";

    /// <summary>Prefix: 1 while a level just opened still wears its "new" badge.</summary>
    public const string LevelNewCheck = "LevelNewCheck";

    /// <summary>Prefix: 1 once the ending with this number was reached.</summary>
    public const string EndingUnlocked = "endislock";

    /// <summary>Prefix: 1 once the item with this number was found.</summary>
    public const string ItemUnlocked = "itemislock";

    /// <summary>Prefix: 1 once the star with this number was won.</summary>
    public const string StarUnlocked = "starislock";
}
