namespace TwistEndings.Game.Core;

/// <summary>
/// The effect clips of <see cref="SoundController"/> by index (the order of its <c>acs</c> list in the
/// game scene). Levels may play any other index from their own data.
/// </summary>
public static class EffectClip
{
    public const int PageSlide = 0;
    public const int Pickup = 1;
    public const int LevelWon = 2;
    public const int LevelFailed = 3;
    public const int ButtonClick = 4;
    public const int Combine = 5;
    public const int Tap = 6;
    public const int Nope = 7;
    public const int Message = 8;
    public const int LockedLevel = 9;
    public const int AllEndingsFound = 10;
}
