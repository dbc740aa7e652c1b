namespace TwistEndings.Tools.Explore;

/// <summary>
/// A level with an exit of its own (a sign that leads back to the selection): a move that leaves the level
/// ends the try like an ending does, so the walk starts the level again instead of tapping on behind the
/// selection screen. Leaving is a way out, not a way to an ending: a state from which only the exit is
/// left still counts as a dead end.
/// </summary>
public sealed partial class LevelExplorer
{
    public const string LeftForSelection = "back on the selection";

    /// <summary>Whether the last move left the level for the selection screen (the tutorial's end is judged on its own).</summary>
    private bool LeftTheLevel() => _level != Tutorial && Scene.selectPanel is { ActiveSelf: true };

    private static bool IsEnding(string reached) => reached != LeftForSelection;
}
