using System.Numerics;
using TwistEndings.Runtime;

namespace TwistEndings.Game.Puzzle;

/// <summary>Turns its object about the vertical axis at 100 degrees a second (the dancer's spin): the picture narrows, mirrors and widens like a turning coin.</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100;

    /// <summary>The rotation (x, about the vertical axis, in the picture's plane), taken on the first frame.</summary>
    public Vector3 angle;

    protected override void Start() => angle = new Vector3(0, Transform.RotationY, Transform.Rotation);

    protected override void Update()
    {
        angle.Y += World.Clock.DeltaTime * DegreesPerSecond;
        Transform.RotationY = angle.Y % 360;
        Transform.Rotation = angle.Z;
    }
}
