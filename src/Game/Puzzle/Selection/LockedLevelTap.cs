using System.Numerics;
using TwistEndings.Game.Core;
using TwistEndings.Runtime;
using TwistEndings.Runtime.Logging;
using TwistEndings.Runtime.Tweening;
using TwistEndings.Runtime.UI;

namespace TwistEndings.Game.Puzzle;

/// <summary>
/// The lock of a level button (its child 1), shown while the level is locked: it covers the button and takes
/// its taps, which the greyed button itself does not. A tap shakes the button, plays the lock's clack and
/// says what opens the level.
/// </summary>
public sealed class LockedLevelTap : Component, IPointerClickHandler
{
    /// <summary>The lock's clack in the sound controller's effect list.</summary>
    public const int LockClip = EffectClip.LockedLevel;

    public int Level;

    public LockedLevelNotice? Notice;

    private Tween? _shake;

    public void OnPointerClick(PointerEventData e)
    {
        Log.Info($"Level {Level} is locked");
        var button = GameObject.Parent ?? GameObject;
        _shake?.Kill(complete: true);
        _shake = button.Transform.DOShakePosition(0.4f, new Vector3(12, 0, 0), 16, 0);
        SoundController.instance?.PlayEffect(LockClip);
        Notice?.Show(Level);
    }
}
