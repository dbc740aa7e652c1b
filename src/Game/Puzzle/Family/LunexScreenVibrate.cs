using System.Numerics;
using TwistEndings.Game.Nodes;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Tweening;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// Shakes the scene camera for <see cref="druation"/> seconds (vibrato 10, randomness 90, fading out)
/// and finishes at once, without waiting for the shake.
/// </summary>
public sealed class LunexScreenVibrate : NodeCompleteAction
{
    public const string StartLog = "开始抖动屏幕";
    public const string CameraPath = "SceneCanvas/SceneCamera";

    /// <summary>The shake's length in seconds (the misspelling is the data's name).</summary>
    public float druation = 2;
    public Vector3 strength = new(10, 50, 0);

    public override string GetTypeName() => "沙雕系/抖动屏幕";

    protected override void OnComplete()
    {
        Log.Info(StartLog);
        var camera = World.Find(CameraPath);
        if (camera == null) Log.Warning($"{this}: no \"{CameraPath}\" to shake");
        else camera.Transform.DOShakePosition(druation, strength, vibrato: 10, randomness: 90, snapping: false, fadeOut: true);
        FinishActing = true;
    }
}
