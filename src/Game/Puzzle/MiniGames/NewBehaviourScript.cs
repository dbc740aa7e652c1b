using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>An inert part of a decoration: it does nothing.</summary>
public sealed class NewBehaviourScript : Component
{
}
