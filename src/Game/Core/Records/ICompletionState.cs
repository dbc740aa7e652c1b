namespace TwistEndings.Game.Core;

/// <summary>Something that is complete or not (a checkpoint); lets the game scene ask without knowing the scripts.</summary>
public interface ICompletionState
{
    bool IsComplete { get; }
}
